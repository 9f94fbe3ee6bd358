using System.Numerics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Particles;

/// <summary>A short point light from a burst: bright at once, fading to nothing over its duration.</summary>
public struct ParticleFlash
{
    public Vector3 Position;
    public Color Color;
    public float Peak;
    public float Range;
    public float Age;
    public float Duration;

    /// <summary>Current intensity: quadratic fade from the peak.</summary>
    public readonly float Intensity
    {
        get
        {
            float left = Duration > 0f ? 1f - Age / Duration : 0f;
            return left <= 0f ? 0f : Peak * left * left;
        }
    }
}
