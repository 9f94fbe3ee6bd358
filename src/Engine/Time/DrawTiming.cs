namespace Fireworks.Engine.Time;

/// <summary>
/// What drawn frames cost on this machine, written by the frame loop, for whatever adapts to it (a
/// budget that thins work by frame time) and for the frame readout. Before each draw the loop sets
/// the current frame's real time and steps; after it, what drawing and presenting took. All zero
/// until a loop runs the world (tests that step it directly).
/// </summary>
public sealed class DrawTiming
{
    /// <summary>Real milliseconds since the frame before, the one being drawn now.</summary>
    public double FrameMs { get; private set; }

    /// <summary><see cref="FrameMs"/> eased over about ten frames.</summary>
    public double SmoothedFrameMs { get; private set; }

    /// <summary>Steps run for the current frame, and what they took together.</summary>
    public int Steps { get; private set; }
    public double StepMs { get; private set; }

    /// <summary>What the last finished draw took on the loop's thread, and presenting it.</summary>
    public double DrawMs { get; private set; }
    public double PresentMs { get; private set; }

    /// <summary>Real seconds game time has fallen behind in all, because frames were too slow for the steps they owed.</summary>
    public double SlowedSeconds { get; private set; }

    public long FramesDrawn { get; private set; }

    public void RecordSteps(double frameMs, int steps, double stepMs, double slowedSeconds)
    {
        FrameMs = frameMs;
        SmoothedFrameMs = FramesDrawn == 0 ? frameMs : SmoothedFrameMs + (frameMs - SmoothedFrameMs) * 0.1;
        Steps = steps;
        StepMs = stepMs;
        SlowedSeconds = slowedSeconds;
    }

    public void RecordDraw(double drawMs, double presentMs)
    {
        DrawMs = drawMs;
        PresentMs = presentMs;
        FramesDrawn++;
    }
}
