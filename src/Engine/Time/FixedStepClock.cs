namespace Fireworks.Engine.Time;

/// <summary>
/// Turns the real time between drawn frames into whole simulation steps of <see cref="StepSeconds"/>,
/// so every rule that runs per step means the same at any display rate. Time short of a whole step
/// waits for the next frame; over many frames the steps keep pace with real time.
/// </summary>
public sealed class FixedStepClock
{
    /// <summary>The simulation runs at 60 steps a second.</summary>
    public const float StepSeconds = 1f / 60f;

    /// <summary>
    /// Most steps run before one draw (real time is kept down to 10 drawn frames a second). Past it the
    /// owed time is dropped and the game runs slower than real time: when steps cost more than the
    /// time they cover, running every owed step would make the next frame later still, owing yet more
    /// steps, until the window stops answering.
    /// </summary>
    public const int MaxStepsPerFrame = 6;

    private const double Step = 1.0 / 60.0;

    // A display at 60 Hz reports frames a little over or under a step; taken literally, that jitter
    // alternates 0 and 2 steps a frame, which shows as stutter. Frames this close to whole steps count as whole.
    private const double SnapSeconds = 0.00025;

    private double _owed;

    /// <summary>Real seconds dropped because frames took longer than <see cref="MaxStepsPerFrame"/> steps.</summary>
    public double DroppedSeconds { get; private set; }

    /// <summary>Real time already passed that no step has run for yet: the last step of a frame comes this long before the frame.</summary>
    public double OwedSeconds => _owed;

    /// <summary>How many steps to run for a frame that took <paramref name="realSeconds"/>.</summary>
    public int StepsFor(double realSeconds)
    {
        if (!double.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        double whole = Math.Round(realSeconds / Step);
        if (whole >= 1 && Math.Abs(realSeconds - whole * Step) < SnapSeconds) realSeconds = whole * Step;
        _owed += realSeconds;
        int steps = (int)Math.Floor(_owed / Step + 1e-9);
        if (steps > MaxStepsPerFrame)
        {
            DroppedSeconds += _owed - MaxStepsPerFrame * Step;
            _owed = 0;
            return MaxStepsPerFrame;
        }
        _owed = Math.Max(0, _owed - steps * Step);
        return steps;
    }
}
