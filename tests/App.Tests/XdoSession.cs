using System.Diagnostics;

namespace Fireworks.App.Tests;

/// <summary>
/// The real program in a fresh X server, driven by xdotool as a player's mouse and keyboard drive
/// it, with its settings, saved shows and pictures in a folder of the test's own. A script of
/// actions runs against the window once the game answers (an F12 picture has been saved: the frame
/// loop runs once the scene has loaded); the game is then waited for until it ends.
/// </summary>
public sealed class XdoSession : IDisposable
{
    public XdoSession() => Directory.CreateDirectory(Path.Combine(Folder, "home"));

    public static bool Available => AppProcess.HasXvfb && AppProcess.FindOnPath("xdotool") is not null;

    public string Folder { get; } = Directory.CreateTempSubdirectory("fireworks-xdo-").FullName;

    /// <summary>Where the game keeps its saved shows in this session.</summary>
    public string Shows => Path.Combine(Folder, "data", "fireworks", "shows");

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    /// <summary>
    /// Shell lines that wait for the window (in <c>$w</c>) and for the game to answer; every
    /// xdotool line after them may use <c>$w</c>. Pictures are counted wherever they are saved.
    /// </summary>
    private const string Ready = """
        shots() { find . -name '*.png' | wc -l; }
        w=$(xdotool search --sync --name '^Fireworks$' | head -1)
        for i in $(seq 1 240); do [ "$(shots)" -gt 0 ] && break; xdotool key --window "$w" F12; sleep 0.5; done
        sleep 1
        """;

    /// <summary>Starts the game with <paramref name="arguments"/> in a <paramref name="screen"/> screen, runs <paramref name="actions"/> against it, waits for it to end; what the script and the game printed, with "exit N" for the game's exit code.</summary>
    public string Run(string arguments, string actions, string screen = "1280x720")
    {
        var script = Path.Combine(Folder, "drive.sh");
        File.WriteAllText(script, $"""
            cd "{Folder}"
            export HOME="{Folder}/home" XDG_CONFIG_HOME="{Folder}/config" XDG_DATA_HOME="{Folder}/data" XDG_PICTURES_DIR="{Folder}/pictures"
            dotnet "{AppProcess.App}" {arguments} > game.txt 2>&1 &
            pid=$!
            {Ready}
            {actions}
            for i in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
            kill "$pid" 2>/dev/null && echo "the game did not end"
            wait "$pid"; echo "exit $?"
            cat game.txt
            """.Replace("\r", ""));
        var psi = new ProcessStartInfo(AppProcess.FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 {screen}x24\" bash \"{script}\"")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            return "timed out";
        }
        return stdout.Result + stderr.Result;
    }
}
