namespace Fireworks.Engine.Time;

/// <summary>
/// The clocks of one world, advanced once per step. A step's time is what its caller gives (the
/// frame loop always gives 1/60 s), clamped so that no step can tear effects apart, then scaled by
/// <see cref="TimeScale"/>. Real time ignores the scale.
/// </summary>
public sealed class GameTime
{
    /// <summary>Longest frame the game clock accepts; longer frames are cut to this.</summary>
    public const float MaxFrameTime = 1f / 3f;

    /// <summary>Scaled, clamped duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Clamped duration of the current frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game clock: the sum of scaled frame times.</summary>
    public float Time => (float)PreciseTime;

    /// <summary>The game clock in double precision, for waits that must not drift over a long show.</summary>
    public double PreciseTime { get; private set; }

    /// <summary>Real time since the world started, unaffected by the time scale.</summary>
    public double RealTime { get; private set; }

    /// <summary>1 runs the game, 0 pauses everything that moves with scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Steps run since the world started.</summary>
    public long FrameCount { get; private set; }

    /// <summary>What drawn frames cost, as the frame loop measured them.</summary>
    public DrawTiming Drawing { get; } = new();

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        float clamped = Math.Min(realSeconds, MaxFrameTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * Math.Max(0f, TimeScale);
        PreciseTime += DeltaTime;
        RealTime += realSeconds;
        FrameCount++;
    }
}
