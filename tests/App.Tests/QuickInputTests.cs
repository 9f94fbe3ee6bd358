using System.Diagnostics;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// Input sent through the X server, as fast as a program can send it: a click whose press and
/// release come within a few milliseconds, and tapped keys, reach the game and act, each once.
/// The game is ready once an F12 tap has saved a screenshot (its frame loop starts after the scene
/// loads); from then on the script waits for what it looks for, never for a fixed time.
/// The settings it remembers and its pictures folder are the test's own.
/// </summary>
public sealed class QuickInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-x11-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Shell helpers for the actions, after the game's window is found and its frame loop reads keys:
    /// <c>shots</c> counts the screenshots; <c>await_shots N [SECONDS]</c> waits until there are N;
    /// <c>handled</c> returns once the game has acted on everything sent before it (a tap of F12
    /// makes its picture after the step that read it, and steps read input in order); <c>ended</c>
    /// waits for the game to end.
    /// </summary>
    private static readonly string Ready = """
        shots() { ls "$HOME/Pictures/Fireworks" 2>/dev/null | wc -l; }
        await_shots() { for i in $(seq 1 $(( ${2:-20} * 10 ))); do [ "$(shots)" -ge "$1" ] && return 0; sleep 0.1; done; return 1; }
        handled() { local n=$(( $(shots) + 1 )); xdotool key --window "$w" F12; await_shots "$n" || echo "no picture for a tap of F12"; }
        ended() { for i in $(seq 1 200); do kill -0 "$pid" 2>/dev/null || return 0; sleep 0.1; done; return 1; }
        w=$(xdotool search --sync --name '^Fireworks$' | head -1)
        # Taps before the frame loop starts are lost: tap again until one makes a picture.
        for i in $(seq 1 40); do xdotool key --window "$w" F12; await_shots 1 3 && break; done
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
            handled
            xdotool key --window "$w" Escape
            handled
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
              await_shots $((before + tap))
            done
            xdotool key --window "$w" M
            handled
            xdotool key --window "$w" Escape
            ended
            # Counted once the game is over, so a tap that acted twice shows: three taps, and the one that waited for M.
            echo "new screenshots: $(( $(shots) - before ))"
            """);
        Assert.Contains("new screenshots: 4", output);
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
            export XDG_CONFIG_HOME="{_dir}/config" HOME="{_dir}/home"
            dotnet "{AppProcess.App}" > game.txt 2>&1 &
            pid=$!
            {actions}
            ended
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
