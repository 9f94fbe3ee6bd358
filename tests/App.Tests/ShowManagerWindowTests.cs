using Fireworks.Engine.Pointer;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// The Open dialog in the real window with sixteen saved shows: the wheel scrolls the list down to
/// the sixteenth, a double click opens it; opened again, Escape closes the dialog and leaves the
/// game screen open (the next Escape goes to the menu, the one after quits). The session, recorded
/// by the game, is played again headless step for step to see which show opened.
/// </summary>
public sealed class ShowManagerWindowTests : IDisposable
{
    private readonly XdoSession _session = new();

    public void Dispose() => _session.Dispose();

    [SkippableFact]
    public void TheOpenDialogScrollsToTheSixteenthShowAndEscapeLeavesTheGameScreenOpen()
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        Directory.CreateDirectory(_session.Shows);
        for (int i = 1; i <= 16; i++)
        {
            string path = Path.Combine(_session.Shows, $"Show {i}.json");
            File.Copy(ShowFolder.Demo()!, path);
            File.SetLastWriteTime(path, new DateTime(2027, 1, 3, 12, 0, 0).AddMinutes(i));
        }
        var (open, list, lastRow) = Places();
        string recording = Path.Combine(_session.Folder, "open.input");
        var output = _session.Run($"--show --record \"{recording}\"", $"""
            xdotool mousemove --window "$w" {open.x} {open.y} click 1; handled
            xdotool mousemove --window "$w" {list.x} {list.y}; handled
            for i in $(seq 1 20); do xdotool click --window "$w" 5; sleep 0.05; done; handled
            xdotool mousemove --window "$w" {lastRow.x} {lastRow.y}; handled
            xdotool click --window "$w" --repeat 2 --delay 150 1; handled
            xdotool mousemove --window "$w" {open.x} {open.y} click 1; handled
            xdotool key --window "$w" Escape; handled
            xdotool key --window "$w" Escape; handled
            kill -0 "$pid" 2>/dev/null && echo "running in the menu"
            xdotool key --window "$w" Escape
            """);
        Assert.Contains("running in the menu", output);
        Assert.Contains("exit 0", output);

        using var player = PlayerDriver.Replaying(recording);
        var files = ShowFiles.Instance!;
        files.Folder = _session.Shows;
        files.Messages = TextWriter.Null;
        Assert.True(ShowLaunch.Open(ShowFolder.Demo()!, "demo", TextWriter.Null));
        string? opened = null;
        player.AfterFrame = () => opened ??= files.CurrentPath == ShowFolder.Demo() ? null : files.CurrentPath;
        while (!player.Replay!.Finished) player.Wait(1);
        Assert.Equal(Path.Combine(_session.Shows, "Show 1.json"), opened);
    }

    /// <summary>In a 1280 x 720 window, in window pixels from the top-left: the Open show button, the list's middle, and the list's fifth (last) row.</summary>
    private ((int x, int y) open, (int x, int y) list, (int x, int y) lastRow) Places()
    {
        using var player = new PlayerDriver(width: 1280, height: 720);
        ShowFiles.Instance!.Folder = _session.Shows;
        Assert.True(ShowLaunch.Open(ShowFolder.Demo()!, "demo", TextWriter.Null));
        player.Wait(5);
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        Assert.True(layout.TryGetRect(player.World.Find("Canvas/GamePanel/ShowTools/OpenShow")!, out var button));
        player.TapUi("Canvas/GamePanel/ShowTools/OpenShow");
        var rows = player.World.Find("Canvas/Dialogs/Shows/Box/Rows")!;
        Assert.True(layout.TryGetRect(rows, out var list));
        Assert.True(layout.TryGetRect(rows.GetComponent<Engine.UI.ListLayout>()!.Rows[4], out var row));
        (int, int) Window(System.Numerics.Vector2 p) => ((int)p.X, 720 - (int)p.Y);
        return (Window(button.Center), Window(list.Center), Window(row.Center));
    }
}
