using System.Numerics;

namespace Fireworks.Engine.Particles;

/// <summary>
/// One pool of live particles as a renderer reads it between steps (see
/// <see cref="ParticleSystem.Drawn"/>): a plane per quantity, one value a particle, in the order
/// the particles lie in the pool, and the emitter's settings with its colour and size over life.
/// It only reads: the particles change only in the particle system's step.
/// </summary>
public readonly struct DrawnParticles
{
    private readonly ParticlePool _pool;

    internal DrawnParticles(ParticlePool pool) => _pool = pool;

    /// <summary>The pool itself, for the engine's own checks of the simulation.</summary>
    internal ParticlePool Pool => _pool;

    public EmitterSettings Settings => _pool.Settings;

    public int Count => _pool.Count;

    /// <summary>Positions and velocities are in the emitter's space, turned into the world's by <see cref="ToWorld"/>.</summary>
    public bool LocalSpace => _pool.LocalSpace;

    /// <summary>The emitter's pose this step (rotation and translation), for a local-space pool.</summary>
    public Matrix4x4 ToWorld => _pool.ToWorld;

    public ReadOnlySpan<float> X => _pool.PX.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Y => _pool.PY.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Z => _pool.PZ.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> VelocityX => _pool.VX.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> VelocityY => _pool.VY.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> VelocityZ => _pool.VZ.AsSpan(0, _pool.Count);

    /// <summary>Seconds lived, and the seconds each has to live: age / life is where it is in its life.</summary>
    public ReadOnlySpan<float> Age => _pool.Age.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Life => _pool.Life.AsSpan(0, _pool.Count);

    /// <summary>Size at birth, before <see cref="SizeOverLife"/>.</summary>
    public ReadOnlySpan<float> Size => _pool.Size.AsSpan(0, _pool.Count);

    /// <summary>Turn in radians.</summary>
    public ReadOnlySpan<float> Rotation => _pool.Rotation.AsSpan(0, _pool.Count);

    /// <summary>Colour at birth, before <see cref="ColorOverLife"/>.</summary>
    public ReadOnlySpan<float> Red => _pool.R.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Green => _pool.G.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Blue => _pool.B.AsSpan(0, _pool.Count);
    public ReadOnlySpan<float> Alpha => _pool.A.AsSpan(0, _pool.Count);

    /// <summary>Colour multipliers (r, g, b, a) over life, at <see cref="LastLifeStep"/> + 1 even steps of age / life.</summary>
    public ReadOnlySpan<Vector4> ColorOverLife => _pool.ColorLut;

    /// <summary>Size factors over life, at the same steps.</summary>
    public ReadOnlySpan<float> SizeOverLife => _pool.SizeLut;

    /// <summary>The step of <see cref="ColorOverLife"/> and <see cref="SizeOverLife"/> at the end of a life.</summary>
    public static int LastLifeStep => ParticlePool.LutLast;

    /// <summary>Whether particle <paramref name="i"/> shows now: always, unless its emitter blinks and it is in the dark part of its blink.</summary>
    public bool Lit(int i) => _pool.Lit(i);

    /// <summary>How square a tumbling particle shows its face now, 0 (edge on) to 1; 1 when the emitter does not tumble (see <see cref="ParticlePool.Facing"/>).</summary>
    public float Facing(int i) => _pool.Facing(i);
}
