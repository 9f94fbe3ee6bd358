using Fireworks.Engine.Input;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

// Running ahead: many steps at once, unseen and unheard, to bring a show to a later moment.
public sealed partial class World
{
    private int _runAheadSteps;
    private Func<bool>? _runAheadUntil;

    /// <summary>
    /// True during the steps of a run ahead (<see cref="RunAhead"/>): no input is read and no
    /// pointer events are sent, no sound starts, and particles are made only in the last
    /// <see cref="RunAheadSeenSeconds"/> (their emitters still run their cycles), so each step
    /// costs little more than its behaviours.
    /// </summary>
    public bool IsRunningAhead { get; private set; }

    /// <summary>Seconds of the run ahead still to come, during one.</summary>
    public double RunAheadLeft { get; private set; }

    /// <summary>The particles of the last this many seconds of a run ahead are made, so the sky at its end shows what burns then.</summary>
    public const double RunAheadSeenSeconds = 6;

    /// <summary>
    /// Runs <paramref name="seconds"/> of fixed steps at once, or until <paramref name="until"/>
    /// holds after a step: now, or after the step that asks for it. The game's clock moves on by
    /// as much, at its own pace even while the game is paused; nothing of the steps is drawn.
    /// </summary>
    public void RunAhead(double seconds, Func<bool>? until = null)
    {
        _runAheadSteps = Math.Max(0, (int)Math.Round(seconds / FixedStepClock.StepSeconds));
        _runAheadUntil = until;
        if (!InFrame) RunPendingRunAhead();
    }

    private void RunPendingRunAhead()
    {
        if (_runAheadSteps == 0 || IsRunningAhead) return;
        int steps = _runAheadSteps;
        var until = _runAheadUntil;
        _runAheadSteps = 0;
        _runAheadUntil = null;
        // Held buttons stay held, but nothing is pressed again step after step.
        var frame = Input.Frame;
        Input.Apply(new InputFrame { PrimaryHeld = Input.PrimaryHeld, PointerPosition = Input.PointerPosition, ScreenWidth = frame.ScreenWidth, ScreenHeight = frame.ScreenHeight });
        IsRunningAhead = true;
        // At the game's own pace, even while it is paused.
        float scale = Time.TimeScale;
        Time.TimeScale = 1f;
        try
        {
            for (int i = 0; i < steps; i++)
            {
                RunAheadLeft = (steps - i) * (double)FixedStepClock.StepSeconds;
                Step(FixedStepClock.StepSeconds);
                if (until != null && until()) break;
            }
        }
        finally
        {
            Time.TimeScale = scale;
            IsRunningAhead = false;
            RunAheadLeft = 0;
        }
    }
}
