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
    private readonly XdoSession _session = new();

    public void Dispose() => _session.Dispose();

    [SkippableFact]
    public void AClickOfAFewMillisecondsPicksAFirework()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        var (x, y) = XdoSession.FirstCellCentre();
        // In the game screen the first Escape goes back to the menu and the game runs on; in the menu it quits.
        var output = _session.Run("", $"""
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
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        var output = _session.Run("", $"""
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
        Assert.True(PlayerSettings.Load(Path.Combine(_session.Folder, "config", "fireworks", "settings.json"), TextWriter.Null).Muted, output);
    }
}
