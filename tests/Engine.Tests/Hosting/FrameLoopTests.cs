/*
 * Runs the frame loop on a headless backend at several drawing rates and checks what the world was
 * told in each step. Most tests get their world, loop and backend from Loop, which also adds a
 * StepJournal as a simulation system; RunFor then turns frames until the backend's clock reaches a
 * given time, and the test reads the journal, the world or the backend. Scripted input advances by
 * drawn frame, so one script covers a different number of steps at each rate. Tests that need a
 * watcher, a capture or a recorder build the world and loop themselves.
 */
using Fireworks.Engine.Audio;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.Hosting;

/// <summary>The frame loop on the headless backend: steps per drawn frame, input across steps, the host keys.</summary>
public class FrameLoopTests
{
    /// <summary>Writes down, for every step, what the world's input said.</summary>
    private sealed class StepJournal : IWorldSystem
    {
        public readonly List<string> Steps = new();
        public FramePhase Phase => FramePhase.Simulation;

        public void Run(World world)
        {
            var input = world.Input;
            // The first match wins, so a step that is both pressed and held is written as "press"
            // alone. Keys and wheel follow the word, as in "- Escape" or "- wheel 1".
            string entry = input.PrimaryPressed ? "press" : input.PrimaryReleased ? "release" : input.PrimaryHeld ? "held" : "-";
            if (input.KeysPressed.Count > 0) entry += " " + string.Join("+", input.KeysPressed);
            if (input.WheelDelta.Y != 0f) entry += $" wheel {input.WheelDelta.Y}";
            Steps.Add(entry);
        }

        public int Count(string what) => Steps.Count(s => s.StartsWith(what));
    }

    private static (World world, FrameLoop loop, HeadlessBackend backend, StepJournal journal) Loop(double fps, ScriptedInput script)
    {
        var world = new World();
        var backend = new HeadlessBackend(fps, script);
        var loop = new FrameLoop(backend, world);
        var journal = new StepJournal();
        world.AddSystem(journal);
        return (world, loop, backend, journal);
    }

    private static void RunFor(FrameLoop loop, HeadlessBackend backend, double seconds)
    {
        while (backend.Clock < seconds) loop.RunFrame();
    }

    [Theory]
    [InlineData(24.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void TheWorldStepsSixtyTimesASecondWhateverTheDrawingRate(double fps)
    {
        var (world, loop, backend, _) = Loop(fps, new ScriptedInput());
        RunFor(loop, backend, 2.0);
        // The first frame steps once; every later one the steps its real time owes.
        double stepped = (backend.FramesDrawn - 1) / fps;
        // At 24 frames a second 48 frames are drawn, so stepped is 47 / 24 s, or 117.5 steps: 117
        // or 118 pass. The spare one leaves room for the first frame's own step.
        Assert.InRange(world.Time.FrameCount, (long)(stepped * 60), (long)(stepped * 60) + 1);
        Assert.Equal(1f / 60f, world.Time.DeltaTime);
        Assert.Equal(Math.Ceiling(2.0 * fps), backend.FramesDrawn);
        Assert.Equal(backend.FramesDrawn, world.Time.Drawing.FramesDrawn);
        Assert.Equal(1000.0 / fps, world.Time.Drawing.FrameMs, 6);
        Assert.InRange(world.Time.Drawing.Steps, (int)(60 / fps), (int)Math.Ceiling(60 / fps));
    }

    [Theory]
    [InlineData(24.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void AClickIsOnePressAndOneReleaseInSeparateStepsAtAnyRate(double fps)
    {
        // One scripted frame per drawn frame: the press and release are a drawn frame apart,
        // which at 144 Hz is less than a step (both reads wait for the same step).
        var script = new ScriptedInput().Wait(3).Tap(100, 100).Wait(3);
        var (_, loop, backend, journal) = Loop(fps, script);
        RunFor(loop, backend, 0.5);
        Assert.Equal(1, journal.Count("press"));
        Assert.Equal(1, journal.Count("release"));
        int pressed = journal.Steps.FindIndex(s => s == "press");
        int released = journal.Steps.FindIndex(s => s == "release");
        Assert.True(released > pressed);
        // Every step between is held: at 24 Hz the press's frame covers two or three steps.
        Assert.All(journal.Steps.Skip(pressed + 1).Take(released - pressed - 1), s => Assert.Equal("held", s));
    }

    [Theory]
    [InlineData(24.0)]
    [InlineData(144.0)]
    public void KeyPressesAndWheelTurnsCountOnceAndNothingIsLost(double fps)
    {
        var script = new ScriptedInput().Wait(2).Keys("Escape").Wheel(1).Wheel(2).Wait(4);
        var (_, loop, backend, journal) = Loop(fps, script);
        RunFor(loop, backend, 0.5);
        Assert.Equal(1, journal.Steps.Count(s => s.Contains("Escape")));
        // The wheel is written last in an entry, so its number follows the last space. Turns are
        // summed because at 144 frames a second both may reach one step as a single "wheel 3".
        float wheel = journal.Steps.Where(s => s.Contains("wheel")).Sum(s => float.Parse(s[(s.LastIndexOf(' ') + 1)..]));
        Assert.Equal(3f, wheel);
    }

    [Theory]
    [InlineData(24.0)]
    [InlineData(144.0)]
    public void HostKeysActOncePerPress(double fps)
    {
        // Each key has a scripted frame of its own. At 24 frames a second that frame covers two or
        // three steps, so a key acting once per step would take more than one screenshot.
        var script = new ScriptedInput().Wait(2).Keys("F11").Keys("M").Keys("F12").Keys("F3").Wait(2);
        var (world, loop, backend, _) = Loop(fps, script);
        RunFor(loop, backend, 0.5);
        Assert.True(backend.Fullscreen);
        Assert.True(world.GetSystem<AudioSystem>()!.Muted);
        Assert.Contains(world.GetSystem<ScreenNotes>()!.Showing, note => note.StartsWith("Sound off"));
        Assert.Equal(1, backend.Screenshots);
        Assert.True(loop.Keys.ReadoutVisible);
    }

    [Fact]
    public void MIsALetterNotMuteWhileANameIsTyped()
    {
        var script = new ScriptedInput().Wait(2).Keys("M").Wait(2);
        var (world, loop, backend, _) = Loop(60, script);
        world.Input.Typing = true;
        RunFor(loop, backend, 0.2);
        Assert.False(world.GetSystem<AudioSystem>()!.Muted);
    }

    [Fact]
    public void TheBackendDrawsTheStateOfTheLastStepOnceAFrame()
    {
        var seen = new List<long>();
        var world = new World();
        var backend = new HeadlessBackend(24, watcher: w => seen.Add(w.Time.FrameCount));
        var loop = new FrameLoop(backend, world);
        // At 24 frames a second the steps owed after the first frame add up to 2.5, 5, 7.5, 10 and
        // 12.5. Only whole steps are taken, and the first frame's one comes on top: 3, 6, 8, 11,
        // 13.
        for (int i = 0; i < 6; i++) loop.RunFrame();
        // The first frame steps once; then 2.5 steps a frame on average.
        Assert.Equal(new long[] { 1, 3, 6, 8, 11, 13 }, seen);
    }

    [Fact]
    public void ACaptureIsTakenInLockstepOnceItsGameTimeIsReached()
    {
        var world = new World();
        var backend = new HeadlessBackend(24);
        // Half a second of game time is 30 steps. At 24 frames a second that would normally take
        // fewer than 30 drawings, so the equal counts below show the lockstep.
        var loop = new FrameLoop(backend, world, new FrameLoopOptions { CapturePath = "shot.png", CaptureAfter = 0.5f });
        int code = loop.Run();
        // The headless backend writes no picture, so the capture fails, after exactly one step per frame.
        Assert.Equal(1, code);
        Assert.True(loop.CaptureFailed);
        Assert.Equal(30, world.Time.FrameCount);
        Assert.Equal(30, backend.FramesDrawn);
    }

    [Fact]
    public void ASessionRecordedAt24FramesASecondReplaysStepForStepAt144()
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("fireworks-loop-").FullName, "session.input");
        var script = new ScriptedInput().Wait(2).Tap(100, 100).Keys("Escape").PressAt(300, 200).DragTo(400, 250, frames: 3).Release().Wheel(1).Wait(3);
        // Plays one session at the given rate and returns its first 40 journal entries. A frame
        // can take several steps and overshoot 40, so the list is cut to compare step for step.
        List<string> Play(double fps, Func<IInputSource, IInputSource> compose, IInputSource devices)
        {
            var world = new World();
            var loop = new FrameLoop(new HeadlessBackend(fps, devices), world, new FrameLoopOptions { ComposeInput = compose });
            var journal = new StepJournal();
            world.AddSystem(journal);
            while (world.Time.FrameCount < 40) loop.RunFrame();
            return journal.Steps.Take(40).ToList();
        }

        InputRecorder? recorder = null;
        var recorded = Play(24, devices => recorder = new InputRecorder(devices, path), script);
        // The recording takes its place at the path only when the recorder is disposed, so this
        // must come before the replay opens it.
        recorder!.Dispose();
        var replayed = Play(144, _ => new InputReplay(path), new ScriptedInput());
        Assert.Equal(recorded, replayed);
        // The tap and the later press. Without this, two journals with no input in them would also
        // be equal.
        Assert.Equal(2, recorded.Count(s => s == "press"));
    }
}
