/*
 * Checks that what InputRecorder writes, InputReplay gives back frame for frame, and pins down the
 * file between them: a header line, then one JSON line per step. Most tests pull a ScriptedInput
 * through a recorder into a temporary folder, dispose the recorder so that the file takes its
 * place at the path, and then open a replay on it. Others write the text by hand through FileWith,
 * to try the older version and files that must be refused. Several also list the folder, so a
 * stray file beside the recording fails them.
 */
using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Tests.Files;

namespace Fireworks.Engine.Tests.Input;

public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so no two share a folder. The
    /// assertions that list its files depend on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-input-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FileWith(string content)
    {
        var path = Path.Combine(_dir, $"{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void ARecordedSessionReplaysToTheSameFrames()
    {
        // Thirds and sevenths of a pixel, keys, typed text, shift, control, a resize, a pinch and real touches: all must survive the file.
        var script = new ScriptedInput(1334, 750)
            .DragTo(100, 200).PressAt(100, 200).DragTo(new Vector2(150, 201), frames: 3).Shift(true).DragTo(161.5f, 190, 7)
            .Release().Shift(false).Wheel(-1).Wait(8).Keys("F11", "M").Control(true).Keys("Z").Wait(2).Control(false).Keys("Y").Type("Nuit \"d'été\" ?").Keys("Backspace").Screen(800, 600).Wheel(0.25f).Wait(3)
            .Touches(new Touch(0, new Vector2(1, 2), new Vector2(0.1f, -0.3f), TouchPhase.Canceled), new Touch(3, new Vector2(9, 9), Vector2.Zero, TouchPhase.Stationary));
        var path = Path.Combine(_dir, "session.jsonl");
        var live = new List<InputFrame>();
        // The recorder sits outside the touch emulation, so it records the touches made from the
        // mouse, and live holds what a game would have been given. The block must close before the
        // replay opens the file.
        using (var recorder = new InputRecorder(new MouseTouchEmulation(script), path))
            for (int i = 0; i < script.Frames.Count; i++) live.Add(recorder.Next(1 / 60f));

        var replay = new InputReplay(path);
        Assert.Equal((1334, 750), (replay.ScreenWidth, replay.ScreenHeight));
        Assert.Equal(live.Count, replay.Frames.Count);
        // Asked with 1/30 s though recorded at 1/60 s: each call gives the next recorded frame,
        // whatever time is passed.
        for (int i = 0; i < live.Count; i++) Assert.Equal(live[i], replay.Next(1 / 30f));
        // Shows that the session did hold two fingers made from the mouse; otherwise the frames
        // could match without a pinch among them.
        Assert.Contains(live, f => f.Touches.Length == 2 && f.TouchesFromMouse);

        // After the end: empty frames where the pointer and screen last were.
        var after = replay.Next(1 / 60f);
        Assert.Equal(new InputFrame { PointerPosition = live[^1].PointerPosition, ScreenWidth = 800, ScreenHeight = 600 }, after);
    }

    [Fact]
    public void ARecordingKeepsTheSeedAndTheStartSettingsItBeganWith()
    {
        var path = Path.Combine(_dir, "start.jsonl");
        var start = new RecordingStart(42, new Dictionary<string, string> { ["view"] = "wide" });
        using (var recorder = new InputRecorder(new ScriptedInput(800, 600).Tap(5, 5), path, start))
            recorder.Next(1 / 60f);
        var replay = new InputReplay(path);
        Assert.Equal(42ul, replay.Seed);
        Assert.Equal("wide", replay.Start["view"]);
        Assert.Equal((800, 600), (replay.ScreenWidth, replay.ScreenHeight));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(700)]
    public void AFullDiskEndsTheRecordingAtItsLastWholeStepWithOneLine(int room)
    {
        var path = Path.Combine(_dir, "full.jsonl");
        File.WriteAllText(path, "an older recording");
        var notices = new StringWriter();
        var script = new ScriptedInput().DragTo(10, 10).PressAt(10, 10).DragTo(300, 200, frames: 100).Release();
        var live = new List<InputFrame>();
        // The loop asks for every scripted frame, so the recorder must go on handing input through
        // after the disk is full. The notice is expected once, not once per lost step.
        using (var recorder = new InputRecorder(script, path, notices: notices, store: new FullStore(room)))
            for (int i = 0; i < script.Frames.Count; i++) live.Add(recorder.Next(1 / 60f));

        var line = Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the disk is full", line);
        // The header line for a 1280 by 720 screen is 61 bytes with its newline. Room for 0 or 40
        // holds no header; 700 leaves 639 bytes, enough for some of the steps.
        if (room < 61)
        {
            // Not even the header fitted: the file there stays.
            Assert.Equal("an older recording", File.ReadAllText(path));
            return;
        }
        var replay = new InputReplay(path);
        Assert.InRange(replay.Frames.Count, 1, live.Count - 1);
        Assert.Equal(live.Take(replay.Frames.Count), replay.Frames);
        Assert.True(new FileInfo(path).Length <= room);
        Assert.Equal(new[] { "full.jsonl" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("new.jsonl", false, null)]
    [InlineData("old.jsonl", false, "already exists (add --force to replace it)")]
    [InlineData("old.jsonl", true, null)]
    [InlineData("missing/new.jsonl", false, "is in no folder that exists ('{1}')")]
    [InlineData("", false, "is a folder")]
    public void ARecordingPathIsCheckedBeforeAnythingIsWritten(string name, bool replace, string? problem)
    {
        File.WriteAllText(Path.Combine(_dir, "old.jsonl"), "a good recording");
        var path = Path.Combine(_dir, name);
        var expected = problem is null ? null : string.Format(problem, path, Path.GetDirectoryName(path));
        Assert.Equal(expected, InputRecorder.CheckPath(path, replace));
        // Folders are listed too, so a "missing" folder made by the check would be caught along
        // with any trial file.
        Assert.Equal(new[] { "old.jsonl" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ARecordingReplacesTheOldFileOnlyWhenItEnds()
    {
        var path = Path.Combine(_dir, "take.jsonl");
        File.WriteAllText(path, "a good recording");
        // Held without a using block because the old file has to be read while the recording is
        // still open.
        var recorder = new InputRecorder(new ScriptedInput().Tap(1, 1), path);
        for (int i = 0; i < 3; i++) recorder.Next(1 / 60f);
        Assert.Equal("a good recording", File.ReadAllText(path));

        recorder.Dispose();
        Assert.Equal(3, new InputReplay(path).Frames.Count);
        Assert.Equal(new[] { "take.jsonl" }, Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AReplayEndsOnceAndThenHandsOverToThePlayer()
    {
        var path = Path.Combine(_dir, "two.jsonl");
        using (var recorder = new InputRecorder(new ScriptedInput().PressAt(5, 5).Release(), path))
            for (int i = 0; i < 2; i++) recorder.Next(1 / 60f);
        var player = new ScriptedInput().DragTo(1, 1).DragTo(2, 2).DragTo(3, 3).DragTo(4, 4);
        var replay = new InputReplay(path) { Then = player };
        int ended = 0;
        replay.Ended += () => ended++;

        // Calls 1 and 2 come from the file, 3 and 4 from the player. The player is read during the
        // replay as well, so (1, 1) and (2, 2) are used up and call 3 gives (3, 3).
        var steps = Enumerable.Range(0, 4).Select(_ => replay.Next(1 / 60f)).ToList();
        Assert.Equal(new[] { true, false }, steps.Take(2).Select(f => f.PrimaryHeld));
        Assert.Equal(new Vector2(5, 5), steps[1].PointerPosition);
        // Calls go on past the end, so an event raised on each of them would count 2.
        Assert.Equal(1, ended);
        // The player's moves during the replay are dropped; afterwards they are the input.
        Assert.Equal(new[] { new Vector2(3, 3), new Vector2(4, 4) }, steps.Skip(2).Select(f => f.PointerPosition));
    }

    [Fact]
    public void ARecordingMadeFrameByFrameIsRefusedWithAClearLine()
    {
        var path = FileWith(Header + "{\"dt\":0.016666668}\n{\"dt\":0.031}\n");
        var e = Assert.Throws<InvalidDataException>(() => new InputReplay(path));
        Assert.Equal($"{path}:3: dt: expected steps of 1/60 s, got 0.031 s (a recording made frame by frame by an older version of the game; record it again)", e.Message);
    }

    [Fact]
    public void TheFileStartsWithAHeaderAndHasALineOfEventsPerStep()
    {
        var path = Path.Combine(_dir, "short.jsonl");
        using (var recorder = new InputRecorder(new ScriptedInput(640, 480).DragTo(5, 6).PressAt(5, 6).DragTo(7, 6).Release().Keys("M").Control(true).Keys("Z").Control(false).Wait().Type("a?").Wheel(-1).Wait().Screen(800, 600).Wait(), path))
            for (int i = 0; i < 11; i++) recorder.Next(1 / 60f);
        // A line holds only what changed in its step: an idle one is {}, and ctrl is written when
        // it goes down and again when it comes up. Control and Screen take no step of their own;
        // they show in the next one, so 11 steps give 11 lines after the header.
        Assert.Equal(new[]
        {
            "{\"format\":\"fireworks-input\",\"version\":2,\"screen\":[640,480]}",
            "{\"move\":[5,6]}",
            "{\"press\":[5,6]}",
            "{\"move\":[7,6]}",
            "{\"release\":[7,6]}",
            "{\"keys\":[\"M\"]}",
            "{\"keys\":[\"Z\"],\"ctrl\":true}",
            "{\"ctrl\":false}",
            "{\"text\":\"a?\"}",
            "{\"wheel\":[0,-1]}",
            "{}",
            "{\"screen\":[800,600]}",
        }, File.ReadAllLines(path));
    }

    [Fact]
    public void AFileOfTheFirstVersionStillReplays()
    {
        // In version 1 a line gives the whole state, not events: the pointer is repeated, and a
        // line with no "held" means the button is up.
        var path = FileWith(Header + "{\"dt\":0.016666668,\"held\":true,\"pointer\":[3,4]}\n{\"pointer\":[3,4],\"keys\":[\"M\"]}\n");
        var replay = new InputReplay(path);
        Assert.Equal(new[] { true, false }, replay.Frames.Select(f => f.PrimaryHeld));
        Assert.Equal(new[] { "M" }, replay.Frames[1].KeysPressed);
        Assert.All(replay.Frames, f => Assert.Equal(new Vector2(3, 4), f.PointerPosition));
    }

    private const string Header = "{\"format\":\"fireworks-input\",\"version\":1,\"screen\":[1280,720]}\n";
    private const string Steps = "{\"format\":\"fireworks-input\",\"version\":2,\"screen\":[1280,720]}\n";

    [Theory]
    [InlineData("", ":1: expected a header line")]
    [InlineData("not json\n", ":1: expected the header object")]
    [InlineData("{\"format\":\"something-else\",\"version\":1,\"screen\":[1,1]}\n", ":1: expected \"format\": \"fireworks-input\", got \"something-else\"")]
    [InlineData("{\"format\":\"fireworks-input\",\"version\":3,\"screen\":[1,1]}\n", ":1: expected \"version\": 2 (or 1), got 3")]
    [InlineData(Steps + "{\"press\":[1,1],\"release\":[1,1]}\n", ":2: expected at most one of move, press and release in a step")]
    [InlineData(Steps + "{}\n{\"move\":[1]}\n", ":3: move: expected two numbers [x, y]")]
    [InlineData(Steps + "{\"jump\":true}\n", ":2: expected a step object")]
    [InlineData(Header + "{\"held\":true}\n{\"pointer\":[1,2,3]}\n", ":3: pointer: expected two numbers [x, y]")]
    [InlineData(Header + "{\"touches\":[{\"id\":0,\"phase\":\"Wiggled\"}]}\n", ":2: expected a frame object")]
    [InlineData(Header + "{\"held\":true,\"jump\":true}\n", ":2: expected a frame object")]
    [InlineData(Header + "{\"screen\":[0,720]}\n", ":2: screen: expected two whole numbers [width, height] from 1 to 7680")]
    [InlineData(Header + "{\"screen\":[100000,100000]}\n", ":2: screen: expected two whole numbers [width, height] from 1 to 7680")]
    [InlineData(Header + "{\"held\":tru\n", ":2: expected a frame object")]
    public void ABadFileNamesTheFileTheLineAndWhatWasExpected(string content, string message)
    {
        var path = FileWith(content);
        var e = Assert.Throws<InvalidDataException>(() => new InputReplay(path));
        Assert.StartsWith(path + ":", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMissingFileIsAnIOErrorNamingIt()
    {
        var path = Path.Combine(_dir, "nowhere.jsonl");
        // Assert.Throws wants exactly IOException, so a FileNotFoundException let through would
        // fail. It must come from the constructor, before any frame is asked for.
        var e = Assert.Throws<IOException>(() => new InputReplay(path));
        Assert.Contains(path, e.Message);
    }
}
