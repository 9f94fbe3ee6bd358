using System.Diagnostics;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// Input sent through the X server, as fast as a program can send it: a click whose press and
/// release come within a few milliseconds, and tapped keys, reach the game and act, each once.
/// The game is ready once an F12 tap has saved a screenshot (its frame loop starts after the scene loads).
/// The settings it remembers go to a folder of the test's own.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-x11-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly string Ready = """
        shots() { ls screenshots 2>/dev/null | wc -l; }
        w=$(xdotool search --sync --name '^Fireworks$' | head -1)
        for i in $(seq 1 240); do [ "$(shots)" -gt 0 ] && break; xdotool key --window "$w" F12; sleep 0.5; done
        sleep 1
        """;

    [SkippableFact]
    public void AClickOfAFewMillisecondsPicksAFirework()
    {
        Skip.IfNot(AppProcess.HasXvfb && AppProcess.FindOnPath("xdotool") is not null, "xvfb-run or xdotool is not installed");
        var (x, y) = FirstCellCentre();
        // In the game screen the first Escape goes back to the menu and the game runs on; in the menu it quits.
        var output = RunScript($"""
            {Ready}
            xdotool mousemove --window "$w" {x} {y} click 1
            sleep 1.5
            xdotool key --window "$w" Escape
            sleep 2
            kill -0 "$pid" 2>/dev/null && echo "running after the first Escape"
            xdotool key --window "$w" Escape
            """);
        Assert.Contains("running after the first Escape", output);
        Assert.Contains("exit 0", output);
    }

    [SkippableFact]
    public void EachTappedKeyActsOnce()
    {
        Skip.IfNot(AppProcess.HasXvfb && AppProcess.FindOnPath("xdotool") is not null, "xvfb-run or xdotool is not installed");
        var output = RunScript($"""
            {Ready}
            before=$(shots)
            # Each tap waits for the last one's picture: taps within one drawn frame would make one picture of it.
            for tap in 1 2 3; do
              xdotool key --window "$w" F12
              for i in $(seq 1 100); do [ "$(shots)" -ge $((before + tap)) ] && break; sleep 0.2; done
            done
            sleep 1
            echo "new screenshots: $(( $(shots) - before ))"
            xdotool key --window "$w" M
            sleep 1
            xdotool key --window "$w" Escape
            """);
        Assert.Contains("new screenshots: 3", output);
        Assert.Contains("exit 0", output);
        // Muted with M, and remembered for the next start.
        Assert.True(PlayerSettings.Load(Path.Combine(_dir, "config", "fireworks", "settings.json"), TextWriter.Null).Muted, output);
    }

    /// <summary>Where the menu's first cell shows in a 1280 x 720 window, in window pixels from the top-left.</summary>
    private static (int x, int y) FirstCellCentre()
    {
        using var player = new PlayerDriver(width: 1280, height: 720);
        player.Wait(2);
        var layout = player.World.GetSystem<Engine.Pointer.PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(UIController.Instance!.ui_pyroList[0].SceneObject, out var cell));
        return ((int)cell.Center.X, 720 - (int)cell.Center.Y);
    }

    /// <summary>Starts the game in a fresh X server, runs <paramref name="actions"/> against it, waits for it to end; what both printed.</summary>
    private string RunScript(string actions)
    {
        var script = Path.Combine(_dir, "drive.sh");
        File.WriteAllText(script, $"""
            cd "{_dir}"
            export XDG_CONFIG_HOME="{_dir}/config"
            dotnet "{AppProcess.App}" > game.txt 2>&1 &
            pid=$!
            {actions}
            for i in $(seq 1 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.2; done
            kill "$pid" 2>/dev/null && echo "the game did not end"
            wait "$pid"; echo "exit $?"
            cat game.txt
            """.Replace("\r", ""));
        var psi = new ProcessStartInfo(AppProcess.FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 1280x720x24\" bash \"{script}\"")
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
