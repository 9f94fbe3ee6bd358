using System.Diagnostics;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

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
    /// Shell lines run before the actions: they find the window (in <c>$w</c>) and wait for the game
    /// to answer. Helpers for the actions: <c>shots</c> counts the screenshots; <c>await_shots N
    /// [SECONDS]</c> waits until there are N; <c>handled</c> returns once the game has acted on
    /// everything sent before it (a tap of F12 makes its picture after the step that read it, and
    /// steps read input in order); <c>ended</c> waits for the game to end.
    /// </summary>
    private const string Ready = """
        shots() { ls "$XDG_PICTURES_DIR/Fireworks" 2>/dev/null | wc -l; }
        await_shots() { for i in $(seq 1 $(( ${2:-20} * 10 ))); do [ "$(shots)" -ge "$1" ] && return 0; sleep 0.1; done; return 1; }
        handled() { local n=$(( $(shots) + 1 )); xdotool key --window "$w" F12; await_shots "$n" || echo "no picture for a tap of F12"; }
        ended() { for i in $(seq 1 200); do kill -0 "$pid" 2>/dev/null || return 0; sleep 0.1; done; return 1; }
        w=$(xdotool search --sync --name '^Fireworks$' | head -1)
        # Taps before the frame loop starts are lost: tap again until one makes a picture.
        for i in $(seq 1 40); do xdotool key --window "$w" F12; await_shots 1 3 && break; done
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
            ended
            kill "$pid" 2>/dev/null && echo "the game did not end"
            wait "$pid"; echo "exit $?"
            cat game.txt
            """.Replace("\r", ""));
        using var auth = new XvfbAuth();
        var psi = new ProcessStartInfo(AppProcess.FindOnPath("xvfb-run")!, auth.Arguments(screen, $"bash \"{script}\""))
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

    /// <summary>Where the menu's first cell shows in a 1280 x 720 window, in window pixels from the top-left.</summary>
    public static (int x, int y) FirstCellCentre()
    {
        using var player = new PlayerDriver(width: 1280, height: 720);
        player.Wait(2);
        var layout = player.World.GetSystem<Engine.Pointer.PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(UIController.Instance!.ui_pyroList[0].SceneObject, out var cell));
        return ((int)cell.Center.X, 720 - (int)cell.Center.Y);
    }
}
