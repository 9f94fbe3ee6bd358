namespace Fireworks.Engine.Hosting;

/// <summary>
/// When a window's next frame is due, to hold its frames to a rate where nothing else does
/// (software OpenGL, a driver that ignores the swap interval). Frames are due on a fixed schedule,
/// counted from the first frame after a start, so a wait that overruns a little is made up by the
/// next; a frame later than a whole interval starts the schedule again from itself. A wait under <see cref="Slack"/> is not worth making: a
/// display whose sync already paces the frames at the rate is never held back.
/// </summary>
public sealed class FrameSchedule
{
    public const double Slack = 0.001;

    private double _due = double.NaN;

    /// <summary>Seconds to wait from <paramref name="now"/> (a frame was just presented) until the next is due at <paramref name="framesPerSecond"/>; 0 for no wait (and for no rate).</summary>
    public double Next(double now, double framesPerSecond)
    {
        if (!(framesPerSecond > 0) || !double.IsFinite(framesPerSecond))
        {
            _due = double.NaN;
            return 0;
        }
        double interval = 1.0 / framesPerSecond;
        // The first frame of a schedule sets it going: the next is due one interval after it.
        if (double.IsNaN(_due))
        {
            _due = now;
            return 0;
        }
        _due += interval;
        double left = _due - now;
        // Late: the next frame goes at once; so late that catching up would rush frames, the schedule starts again here.
        if (-left > interval) _due = now;
        return left < Slack ? 0 : left;
    }

    /// <summary>The wait was cut short (the player did something): the next frame is drawn at once, and the schedule starts from it.</summary>
    public void Restart() => _due = double.NaN;
}
