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

    /// <summary>Whether it has faded out.</summary>
    public readonly bool Over => Age >= Hold + Duration;
}
