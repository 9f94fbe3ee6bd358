using System.Diagnostics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Input;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Hosting;

public sealed class FrameLoopOptions
{
    /// <summary>
    /// One step per drawn frame, whatever the clock says: the picture of a given step is then the
    /// same on any machine (a screenshot after some seconds, a show played into frames).
    /// </summary>
    public bool Lockstep;

    /// <summary>Save the picture here once <see cref="CaptureAfter"/> seconds of game time have run, then end the loop; implies <see cref="Lockstep"/>.</summary>
    public string? CapturePath;
    public float CaptureAfter;

    /// <summary>Thin the particles by what the frames measure (see <see cref="FrameTimeBudget"/>), not a fixed count: for a player's window and the show bench, not for pictures that must be the same on any machine.</summary>
    public bool BudgetByFrameTime;

    /// <summary>Wraps the per-step device input before the world reads it (touch emulation, recording), or replaces it (a replay).</summary>
    public Func<IInputSource, IInputSource>? ComposeInput;
}

/// <summary>
/// The one frame loop: it runs a world on a backend, the raylib window or a headless one alike.
/// Each drawn frame, in this order:
/// <list type="number">
/// <item>the real time since the last frame becomes whole steps of 1/60 s (<see cref="FixedStepClock"/>:
/// none in some frames when the display runs faster, several when it runs slower, at most six);</item>
/// <item>the backend's devices are read once (<see cref="StepInput"/> hands them to the steps,
/// each finding the fingers and the pointer where they were at its own time);</item>
/// <item>each step: the world steps (input, host messages, pointer, triggers, behaviours, timed
/// sequences, particles and audio, destruction: see <see cref="World.Step"/>), then the host keys
/// of that step act (<see cref="HostKeys"/>);</item>
/// <item>the backend draws the latest state once, reading it only, and presents it; what the frame
/// cost goes to the world's <see cref="GameTime.Drawing"/> for whatever adapts to the machine.</item>
/// </list>
/// It ends when the window closes, the game quits or a requested capture is written.
/// </summary>
public sealed class FrameLoop
{
    private readonly IBackend _backend;
    private readonly World _world;
    private readonly FrameLoopOptions _options;
    private readonly StepInput _input;
    private readonly FixedStepClock _clock = new();
    private double _lastClock = double.NaN;
    private readonly FrameTimeBudget _budget = new();

    public FrameLoop(IBackend backend, World world, FrameLoopOptions? options = null)
    {
        _backend = backend;
        _world = world;
        _options = options ?? new FrameLoopOptions();
        _input = new StepInput(backend.Devices);
        InputSystem.Use(world, _options.ComposeInput is { } compose ? compose(_input) : _input);
        world.GetOrAddSystem<AudioSystem>().UseDevice(backend.Audio);
        // The backend's threads: the world steps on them between the draws that use them.
        world.Workers = backend.Workers;
    }

    public HostKeys Keys { get; } = new();

    /// <summary>The requested capture could not be written (<see cref="Run"/> then returns 1).</summary>
    public bool CaptureFailed { get; private set; }

    private bool Lockstep => _options.Lockstep || _options.CapturePath is not null;

    /// <summary>What one drawn frame cost, in milliseconds; <see cref="Captured"/> once the requested capture was attempted.</summary>
    public readonly record struct FrameTimes(int Steps, double StepMs, double DrawMs, double PresentMs, bool? Captured);

    /// <summary>Runs until the window closes, the game quits or the capture is done; returns the exit code.</summary>
    public int Run()
    {
        while (!_backend.CloseRequested && !_world.QuitRequested)
        {
            if (RunFrame().Captured is not { } saved) continue;
            CaptureFailed = !saved;
            return saved ? 0 : 1;
        }
        return _world.QuitRequested ? _world.ExitCode : 0;
    }

    /// <summary>One drawn frame: read the devices, run the steps it is owed, draw; with <paramref name="capturePath"/>, save its picture there.</summary>
    public FrameTimes RunFrame(string? capturePath = null)
    {
        double now = _backend.Clock;
        // The first frame steps once, so nothing is drawn before the world has run.
        double real = double.IsNaN(_lastClock) ? FixedStepClock.StepSeconds : now - _lastClock;
        _lastClock = now;
        int steps = Lockstep ? 1 : _clock.StepsFor(real);
        _input.Read((float)real, steps, Lockstep ? 0 : _clock.OwedSeconds);

        if (capturePath is null && _options.CapturePath is not null && _world.Time.Time + FixedStepClock.StepSeconds >= _options.CaptureAfter)
            capturePath = _options.CapturePath;
        long started = Stopwatch.GetTimestamp();
        int ran = 0;
        while (ran < steps && !_world.QuitRequested)
        {
            _world.Step(FixedStepClock.StepSeconds);
            Keys.Handle(_world, _backend);
            ran++;
        }
        double stepMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;

        _world.Time.Drawing.RecordSteps(real * 1000.0, ran, stepMs, _clock.DroppedSeconds);

        var request = new DrawRequest(Keys.ReadoutVisible, Keys.ScreenshotWanted, capturePath);
        Keys.ScreenshotWanted = false;
        var drawn = _backend.Draw(_world, request);
        _world.Time.Drawing.RecordDraw(drawn.DrawMs, drawn.PresentMs);
        if (_options.BudgetByFrameTime && _options.CapturePath is null && _world.GetSystem<ParticleSystem>() is { } particles)
            _budget.Report(particles, stepMs + drawn.DrawMs + drawn.PresentMs, real * 1000.0);
        return new FrameTimes(ran, stepMs, drawn.DrawMs, drawn.PresentMs, capturePath is null ? null : drawn.Saved);
    }
}
