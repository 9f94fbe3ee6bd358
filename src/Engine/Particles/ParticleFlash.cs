using System.Numerics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Particles;

/// <summary>
/// A point light from a burst: bright at once, fading to nothing over its duration. A source that
/// bursts again before its last flash has faded (a fuse tip, a sparkler, a fountain) keeps one
/// flash lit at its peak instead, held for one cycle at a time, so its light burns steadily rather
/// than pulsing at the cycle's rate.
/// </summary>
public struct ParticleFlash
{
    public Vector3 Position;
    public Color Color;
    public float Peak;
    public float Range;
    public float Age;
    public float Duration;

    /// <summary>Seconds the flash stays at its peak before it fades: a steady source's cycle, 0 for a single burst.</summary>
    public float Hold;

    /// <summary>The steady source that keeps this flash lit; none for a single burst.</summary>
    internal object? Source;

    /// <summary>Current intensity: the peak while held, then a quadratic fade.</summary>
    public readonly float Intensity
    {
        get
        {
            float fading = Age - Hold;
            if (fading <= 0f) return Peak;
            float left = Duration > 0f ? 1f - fading / Duration : 0f;
            return left <= 0f ? 0f : Peak * left * left;
        }
    }

    /// <summary>
    /// Seconds a single burst's light takes to fill the air about it: the sky's glow swells as the
    /// stars catch and spread rather than appearing all at once.
    /// </summary>
    public const float SpreadSeconds = 0.1f;

    /// <summary>
    /// How much of its light has spread through the air about it, 0 to 1: a single burst's rises
    /// fast and eases into its peak over <see cref="SpreadSeconds"/>; a steady source's light has
    /// spread all along (its age starts again each cycle, which must not dim it).
    /// </summary>
    public readonly float Spread
    {
        get
        {
            if (Hold > 0f) return 1f;
            float x = Math.Clamp(Age / SpreadSeconds, 0f, 1f);
            return x * (2f - x);
        }
    }

    /// <summary>Whether it has faded out.</summary>
    public readonly bool Over => Age >= Hold + Duration;
}
