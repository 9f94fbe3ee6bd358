using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Particles;

/// <summary>A number of particles emitted at once, <see cref="Time"/> seconds into each cycle.</summary>
public sealed class ParticleBurst
{
    [ValueRange(0, 600, "seconds")]
    public float Time;
    [ValueRange(0, 100_000, "particles")]
    public int Count;
}
