namespace Fireworks.App.Tests;

/// <summary>
/// The timeline in the real window under Xvfb, driven with xdotool: T opens it on a show whose
/// rocket is lit at 1 s; dragging the rocket's cue ten seconds to the right and saving the show
/// gives a show whose rocket is lit about ten seconds later, and Ctrl+Z, then saving again, gives
/// it back at 1 s.
/// </summary>
public sealed class TimelineWindowTests
{
    [SkippableFact]
    public void DraggingACueOnTheTimelineMovesItInTheShow()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        using var session = new XdoSession();
        string show = Path.Combine(session.Folder, "one-rocket.json");
        File.WriteAllText(show, """
            {"format": "fireworks-show", "version": 2, "night": true,
             "fireworks": [{"id": 1, "position": [0, 1, 4]}], "timeline": [{"at": 1, "light": 0}]}
            """);
        // The panel spans x 20 to 970 and y 440 to 700 of the 1280 x 720 window; its track starts
        // 120 pixels in and shows 30 seconds over 830 pixels. The rocket's lane is the first.
        string output = session.Run($"--show \"{show}\"", """
            xdotool key --window "$w" t; handled
            xdotool mousemove --window "$w" 230 506; handled
            xdotool mousedown 1; handled
            xdotool mousemove --window "$w" 380 506; handled
            xdotool mousemove --window "$w" 507 506; handled
            xdotool mouseup 1; handled
            xdotool mousemove --window "$w" 95 184; handled
            xdotool click 1; handled
            xdotool key --window "$w" Return; handled
            cp data/fireworks/shows/show-1.json dragged.json
            xdotool key --window "$w" ctrl+z; handled
            xdotool click 1; handled
            xdotool key --window "$w" Return; handled
            xdotool key --window "$w" Escape; handled
            xdotool key --window "$w" Escape; handled
            xdotool key --window "$w" Escape
            """);
        string dragged = Path.Combine(session.Folder, "dragged.json"), undone = Path.Combine(session.Shows, "show-1.json");
        Assert.True(File.Exists(dragged) && File.Exists(undone), "the show was not saved:\n" + output);
        float CueOf(string file) => Assert.Single(Game.Shows.ShowReader.Read(Path.GetFileName(file), File.ReadAllBytes(file), _ => true).Show!.Timeline).At;
        Assert.InRange(CueOf(dragged), 10.5f, 11.5f);
        Assert.Equal(1f, CueOf(undone));
    }
}
