/*
 * Drives the timeline panel with taps, keys and the wheel in a headless world, then checks the
 * cues, draw commands and files that come of it. Open starts a PlayerDriver, opens a show on the
 * stage and presses the toggle key; the tests then work through the ShowStage, ShowTimeline and
 * ShowFiles singletons. PanelRect, ClickRow and ChoiceRows turn panel units into screen pixels
 * from one set of layout constants. Pointer positions count y upward from the bottom of the
 * screen, while Collect and its draw commands count y downward from the top.
 */
using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.UI;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;
using Fireworks.Game.Timeline;

namespace Fireworks.Game.Tests.Timeline;

/// <summary>
/// The timeline panel driven as a player does, headless: Ctrl+Z and Ctrl+Y (not the letters alone)
/// undo and redo, and not while a dialog over it has the keys, a show with more fireworks than the panel has lanes for scrolls to every one of
/// them, what the panel writes stays inside it, clear of its buttons, at 800x600 and 1280x720;
/// Music lists the tracks of the shows and music folders and the one clicked plays and is saved
/// (and "No music" takes it off); Fill lays the placed fireworks over the music in one edit that
/// Ctrl+Z takes back to the same show file; Export CSV writes the show's firing script into the
/// shows folder without replacing one, and Import CSV opens a script from there as the show.
/// </summary>
public sealed class TimelinePanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests don't see one another's
    /// files, and Dispose removes the folder with all that was written into it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-timeline-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Twenty seconds of clicks at 120 beats a minute, written as a WAV file at <paramref name="path"/>.</summary>
    private static string Clicks(string path)
    {
        // The nested folders in a test's path may not exist yet; CreateDirectory makes the whole
        // chain and does nothing when it is there.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Tools.SoundGen.BeatTracks.Clicks("clicks", 2, Tools.SoundGen.BeatSection.Steady(40, 120)).WriteWav(path);
        return path;
    }

    /// <summary>
    /// Measures in panel units, for a panel 260 units high. They must match what the panel draws,
    /// or clicks land on the wrong lane. Lanes start 58 units down and leave 202 units, room for 11
    /// whole rows of 17.
    /// </summary>
    private const float LanesTop = 24f + 34f, LaneHeight = 17f, LabelWidth = 120f, PanelHeight = 260f;

    /// <summary>A night show of <paramref name="count"/> Peony Rockets in a row, with no cues, and the timeline open over it.</summary>
    private static PlayerDriver Open(int count, int width = 1280, int height = 720, string? music = null, int[]? ids = null, ulong seed = 1)
    {
        var player = new PlayerDriver(seed, width: width, height: height);
        player.Wait(1);
        var show = new Show { Night = true, Music = music };
        // The ids repeat when there are fewer of them than fireworks. x starts at -30 and grows by
        // 2, so the third firework stands at -26, a number the CSV test expects.
        for (int i = 0; i < count; i++) show.Fireworks.Add(new ShowFirework(ids != null ? ids[i % ids.Length] : 1, new Vector3(-30 + 2 * i, 1, 6), Vector3.Zero));
        ShowStage.Instance!.Open(show, enterGame: true);
        player.Wait(2);
        player.Keys(ShowTimeline.ToggleKey);
        Assert.True(ShowTimeline.Instance!.IsOpen);
        return player;
    }

    private static UiRect PanelRect(PlayerDriver player)
    {
        var panel = ShowTimeline.Instance!.panel!;
        Assert.True(player.World.GetSystem<PointerSystem>()!.Layout.TryGetRect(panel, out var rect));
        return rect;
    }

    /// <summary>Clicks the panel's <paramref name="row"/>th lane row from the top, <paramref name="across"/> of the way along its track.</summary>
    private static void ClickRow(PlayerDriver player, int row, float across = 0.5f)
    {
        var rect = PanelRect(player);
        // Pixels per panel unit: a panel drawn 520 pixels high gives 2. Row 0 is hit in its
        // middle, 66.5 units below the top edge, and the offset is subtracted because y grows
        // upward here.
        float s = rect.Height / PanelHeight;
        float x = rect.X + LabelWidth * s + (rect.Width - LabelWidth * s) * across;
        player.Tap(new Vector2(x, rect.Top - (LanesTop + (row + 0.5f) * LaneHeight) * s));
    }

    [Fact]
    public void CtrlZAndCtrlYUndoAndRedoTheLettersAloneDoNot()
    {
        using var player = Open(2);
        var timeline = ShowTimeline.Instance!;
        timeline.Add(0, 2f);
        timeline.Add(1, 4f);
        // Without Ctrl the letter has to leave both cues alone.
        player.Keys("Z");
        Assert.Equal(2, timeline.Cues.Count);
        player.Shortcut("Z");
        Assert.Equal(new[] { 0 }, timeline.Cues.Select(c => c.Firework));
        player.Keys("Y");
        Assert.Single(timeline.Cues);
        player.Shortcut("Y");
        Assert.Equal(2, timeline.Cues.Count);
        // This undo leaves one cue again, and Ctrl+Shift+Z then has to act as a redo to bring the
        // second back.
        player.Shortcut("Z");
        player.Shortcut("Z", shift: true);
        Assert.Equal(2, timeline.Cues.Count);
    }

    [Fact]
    public void ADialogOverThePanelHasTheKeys()
    {
        using var player = Open(2);
        var timeline = ShowTimeline.Instance!;
        timeline.Add(0, 2f);
        Game.Flow.QuestionDialog.Instance!.Ask("Clear the site?", "Clear", () => { });
        player.Wait(1);
        // Space, undo and the toggle key are sent while the question is up; the time scale, the
        // cue and the open panel must all stay as they were.
        player.Keys("Space");
        player.Shortcut("Z");
        player.Keys(ShowTimeline.ToggleKey);
        Assert.Equal(1f, player.World.Time.TimeScale);
        Assert.Single(timeline.Cues);
        Assert.True(timeline.IsOpen);
        player.Keys("Escape");
        Assert.False(Game.Flow.QuestionDialog.Instance.Asking);
        // With the dialog gone the same shortcut works, which shows that it was held back before
        // and that the edit was still there to undo.
        player.Shortcut("Z");
        Assert.Empty(timeline.Cues);
    }

    [Fact]
    public void EveryLaneOfABigShowCanBeScrolledToAndTakesItsOwnCue()
    {
        using var player = Open(30);
        var timeline = ShowTimeline.Instance!;
        // A click on a lane adds a cue for the firework shown there, so the cues record what stood
        // in the row at each scroll position: 0 at first, 11 after a page of 11 rows, 14 after the
        // wheel moves 3 more.
        ClickRow(player, 0);
        player.Keys("PageDown");
        ClickRow(player, 0);
        var rect = PanelRect(player);
        float s = rect.Height / PanelHeight;
        player.Wheel(new Vector2(rect.X + 20 * s, rect.Top - (LanesTop + 20) * s), -3f);
        ClickRow(player, 0);
        // Past the end it stops at the last page, so the last row is the last firework.
        for (int i = 0; i < 4; i++) player.Keys("PageDown");
        // (int)(202 / 17) - 1 is 10, the last whole row. Four pages on from 14 would pass the end,
        // so the scroll stops with firework 19 on top and 29 in this row.
        ClickRow(player, (int)((PanelHeight - LanesTop) / LaneHeight) - 1);
        Assert.Equal(new[] { 0, 11, 14, 29 }, timeline.Cues.Select(c => c.Firework).Order());
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void WhatThePanelWritesStaysInsideItAndClearOfItsButtons(int width, int height)
    {
        using var player = Open(30, width, height);
        player.WaitSeconds(0.5f);
        var panel = ShowTimeline.Instance!.panel!;
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        var rect = PanelRect(player);
        var commands = new List<UiDrawCommand>();
        // Collect is called directly to get the commands, with the panel's rectangle turned from y
        // up to y down: its top edge becomes height - rect.Top. The buttons below are turned the
        // same way so that the two can be compared.
        panel.GetComponent<TimelinePanel>()!.Collect(new Vector4(rect.X, height - rect.Top, rect.Width, rect.Height), 1f, commands);
        // A child counts as a button when it carries a Selectable. One without a layout rectangle
        // becomes an empty box at the origin, which text at an x of 0 or more can't overlap.
        var buttons = panel.Children.Where(c => c.GetComponent<Selectable>() != null)
            .Select(c => layout.TryGetRect(c, out var r) ? new Vector4(r.X, height - r.Top, r.Width, r.Height) : default).ToList();
        var metrics = player.World.FontMetrics;
        var texts = commands.Where(c => c.Kind == UiDrawKind.Text).ToList();
        // Guards the loop below, which would pass if no text were drawn at all.
        Assert.Contains(texts, t => t.Text!.Contains("no music"));
        foreach (var text in texts)
        {
            // The width of the words themselves, as their box may be wider. In these rectangles Z
            // is the width and W the height.
            float drawn = metrics.MeasureWidth(text.Text, text.FontSize);
            Assert.True(drawn <= text.Rect.Z + 0.01f, $"\"{text.Text}\" is {drawn:0.#} px wide in a box of {text.Rect.Z:0.#}");
            Assert.True(text.Rect.X >= rect.X - 0.01f && text.Rect.X + drawn <= rect.Right + 0.01f, $"\"{text.Text}\" runs past the panel's edge");
            foreach (var b in buttons)
                Assert.False(text.Rect.X < b.X + b.Z && b.X < text.Rect.X + drawn && text.Rect.Y < b.Y + b.W && b.Y < text.Rect.Y + text.Rect.W,
                    $"\"{text.Text}\" is written under a button");
        }
    }

    [Fact]
    public void MusicListsTheTracksOfTheShowsAndMusicFoldersAndTheOneClickedPlaysAndIsSaved()
    {
        // One track lies under the shows folder and the other in a subfolder of the music folder;
        // the text file beside them must not be listed.
        string song = Clicks(Path.Combine(_folder, "shows", "music", "song.wav"));
        Clicks(Path.Combine(_folder, "Music", "Album", "other.wav"));
        File.WriteAllText(Path.Combine(_folder, "Music", "notes.txt"), "not music");
        using var player = Open(2);
        var files = ShowFiles.Instance!;
        files.Folder = Path.Combine(_folder, "shows");
        var panel = ShowTimeline.Instance!.panel!.GetComponent<TimelinePanel>()!;
        panel.MusicFolder = Path.Combine(_folder, "Music");
        player.TapUi("Canvas/GamePanel/Timeline/Music");
        Assert.True(panel.Choosing);
        // While no track is set the list has no "No music" row, so row 0 is the song.
        var rows = ChoiceRows(player);
        Assert.Equal(new[] { "song.wav", "other.wav" }, rows);
        ClickRow(player, 0);
        Assert.False(panel.Choosing);
        var stage = ShowStage.Instance!;
        Assert.Equal(song, stage.Music);
        Assert.NotNull(stage.WaitForMusicAnalysis());
        // The track is saved relative to the shows folder with a forward slash, although the stage
        // holds its full path.
        Assert.Contains("\"music\": {\"track\": \"music/song.wav\"}", File.ReadAllText(files.Save()!));

        player.TapUi("Canvas/GamePanel/Timeline/Music");
        Assert.Equal(new[] { "No music", "song.wav", "other.wav" }, ChoiceRows(player));
        player.Keys("Escape");
        Assert.False(panel.Choosing);
        Assert.True(ShowTimeline.Instance!.IsOpen);
        player.TapUi("Canvas/GamePanel/Timeline/Music");
        // Enter takes the first row of the freshly opened list, here "No music", and the saved
        // file then leaves the music entry out altogether.
        player.Keys("Enter");
        Assert.Null(stage.Music);
        Assert.DoesNotContain("music", File.ReadAllText(files.Save()!));
    }

    /// <summary>The first words of each row of the list the panel shows.</summary>
    private static List<string> ChoiceRows(PlayerDriver player)
    {
        var rect = PanelRect(player);
        var commands = new List<UiDrawCommand>();
        ShowTimeline.Instance!.panel!.GetComponent<TimelinePanel>()!.Collect(new Vector4(rect.X, player.Screen.Y - rect.Top, rect.Width, rect.Height), 1f, commands);
        float s = rect.Height / PanelHeight, lanesTop = player.Screen.Y - rect.Top + LanesTop * s;
        // Keeps one text per row: it must start at or below the top of the lanes, with half a
        // pixel for rounding, and within 10 units of the left edge. The order is that of the draw
        // commands.
        return commands.Where(c => c.Kind == UiDrawKind.Text && c.Rect.Y >= lanesTop - 0.5f && c.Rect.X < rect.X + 10 * s).Select(c => c.Text!).ToList();
    }

    [Fact]
    public void FillLaysTheFireworksOverTheMusicInOneEditThatCtrlZTakesBack()
    {
        string song = Clicks(Path.Combine(_folder, "song.wav"));
        // Runs one whole session and disposes its player on return, so the two runs with seed 4
        // each have their own world.
        List<TimelineCue> Filled(ulong seed, out string before, out string after, out string undone)
        {
            // Peony Rocket, Golden Palm, Comet Cake, Gold Fountain, 3-inch shell, and a rocket a fuse lights.
            using var player = Open(6, music: song, ids: new[] { 1, 18, 36, 31, 39, 2 }, seed: seed);
            var stage = ShowStage.Instance!;
            var timeline = ShowTimeline.Instance!;
            // The fuse from firework 0 lights firework 5, so Fill must give it no cue; cues are
            // expected for 0 to 4.
            FuseLinks.Instance!.Link(stage.FireworkAt(0)!, stage.FireworkAt(5)!, 1f);
            // An earlier cue gives the undo something to restore. Fill must replace it, as
            // firework 2 ends up with one cue.
            timeline.Add(2, 1f);
            Assert.NotNull(stage.WaitForMusicAnalysis());
            before = ShowWriter.Write(stage.Capture());
            player.TapUi("Canvas/GamePanel/Timeline/Fill");
            after = ShowWriter.Write(stage.Capture());
            // Read before the undo and returned after it, so this list must keep the filled cues
            // when the timeline changes.
            var cues = timeline.Cues;
            var beats = stage.MusicAnalysis!.Beats;
            foreach (var cue in cues)
            {
                double broke = cue.At + timeline.RiseOf(cue.Firework);
                // At 120 beats a minute the beats are 0.5 s apart and a half beat lies 0.25 s from
                // its neighbours. With beats at 4 and 4.5 s, a cue at 2.25 s with a rise of 2 s
                // breaks at 4.25 s and passes.
                Assert.Contains(beats, b => Math.Abs(b - broke) < 1e-3 || Math.Abs(b - broke) < 0.26 && Math.Abs(b - broke) > 0.24);
            }
            player.Shortcut("Z");
            undone = ShowWriter.Write(stage.Capture());
            return cues;
        }
        var cues = Filled(4, out string before, out string after, out string undone);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, cues.Select(c => c.Firework).Order());
        Assert.NotEqual(before, after);
        Assert.Equal(before, undone);
        Assert.Equal(cues, Filled(4, out _, out _, out _));
    }

    [Fact]
    public void ExportCsvWritesTheShowsScriptAndImportCsvOpensAScriptAsTheShow()
    {
        string folder = Path.Combine(_folder, "shows");
        using var player = Open(3, ids: new[] { 1, 18, 36 });
        var files = ShowFiles.Instance!;
        var messages = new StringWriter();
        (files.Folder, files.Messages) = (folder, messages);
        var timeline = ShowTimeline.Instance!;
        timeline.Add(0, 1f);
        timeline.Add(2, 3f);
        player.TapUi("Canvas/GamePanel/Timeline/ExportScript");
        player.TapUi("Canvas/GamePanel/Timeline/ExportScript");
        var script = File.ReadAllLines(Path.Combine(folder, "show.csv"));
        Assert.Equal(FiringScript.Header, script[0]);
        // Firework 1 has no cue and so no row in the script.
        Assert.Equal(new[] { "1,-30,1,6,Peony Rocket,0", "3,-26,1,6,Golden Comet Cake,0" }, script.Skip(1).Select(l => string.Join(',', l.Split(',').Take(6))));
        Assert.Equal(script, File.ReadAllLines(Path.Combine(folder, "show-2.csv")));

        // The header is shorter than the exported one, with no y column, and the third line names
        // an effect that the catalogue lacks.
        File.WriteAllText(Path.Combine(folder, "hand.csv"), "time,x,z,effect\n0.5,2,4,Golden Palm\n1,0,0,Blue Peony\n2,-2,4,Peony Rocket\n");
        player.TapUi("Canvas/GamePanel/Timeline/ImportScript");
        Assert.Equal(new[] { "hand.csv", "show-2.csv", "show.csv" }, ChoiceRows(player));
        ClickRow(player, 0);
        var stage = ShowStage.Instance!;
        Assert.Equal(new[] { 18, 1 }, stage.Capture().Fireworks.Select(f => f.Id));
        // Cue indexes count the fireworks that were kept: the row at 2 s is the third in the
        // script but points at firework 1, because the unknown effect before it is left out.
        Assert.Equal(new[] { (0.5f, 0), (2f, 1) }, stage.Capture().Timeline.Select(c => (c.At, c.Firework)));
        Assert.Equal($"{Path.Combine(folder, "hand.csv")}:3: effect \"Blue Peony\": no firework of that name in the catalogue; the row is left out\n", messages.ToString());
        // The import starts with an empty undo history, so the two cues added earlier can't be
        // undone into the new show.
        Assert.False(timeline.CanUndo);
        Assert.Null(files.CurrentPath);
    }
}
