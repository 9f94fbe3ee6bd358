using System.Numerics;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// The Delete key in the real window: started on a show of two bengal fires, the mouse is moved
/// onto the first and Delete pressed. The session, recorded by the game, is played again headless
/// step for step: the first bengal is gone, the second stands.
/// </summary>
public sealed class SiteWindowTests : IDisposable
{
    private readonly XdoSession _session = new();

    public void Dispose() => _session.Dispose();

    [SkippableFact]
    public void DeleteRemovesTheFireworkUnderThePointer()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        string show = Path.Combine(_session.Folder, "two-bengals.json");
        File.WriteAllText(show, """
            {"format": "fireworks-show", "version": 1, "night": true,
             "camera": {"mode": "View", "position": [0, 3, -9], "rotation": [8, 0, 0]},
             "fireworks": [{"id": 10, "position": [-2.5, 1.325, 0]}, {"id": 10, "position": [2.5, 1.325, 0]}]}
            """);
        var (x, y) = WhereTheFirstShows(show);
        string recording = Path.Combine(_session.Folder, "delete.input");
        var output = _session.Run($"--show \"{show}\" --record \"{recording}\"", $"""
            xdotool mousemove --window "$w" {x} {y}; handled
            xdotool key --window "$w" Delete; handled
            xdotool key --window "$w" Escape; handled
            xdotool key --window "$w" Escape
            """);
        Assert.Contains("exit 0", output);

        using var player = PlayerDriver.Replaying(recording);
        Assert.True(ShowLaunch.Open(show, show, TextWriter.Null));
        // The show is set up in the first step, as in the window.
        player.Wait(1);
        var first = ShowStage.Instance!.Fireworks.First();
        while (!player.Replay!.Finished) player.Wait(1);
        Assert.True(first == null, "the bengal under the pointer is still there:\n" + output);
        Assert.Single(ShowStage.Instance.Fireworks);
    }

    /// <summary>Where the show's first firework shows in a 1280 x 720 window, in window pixels from the top-left.</summary>
    private static (int x, int y) WhereTheFirstShows(string show)
    {
        using var player = new PlayerDriver(width: 1280, height: 720);
        Assert.True(ShowFiles.Instance!.Open(show, show, enterGame: true));
        player.Wait(30);
        var first = ShowStage.Instance!.Fireworks.First();
        var p = player.World.MainCamera!.WorldToScreenPoint(first.Transform.Position + new Vector3(0f, 0.3f, 0f), player.World.Input.ScreenSize);
        return ((int)p.X, 720 - (int)p.Y);
    }
}
