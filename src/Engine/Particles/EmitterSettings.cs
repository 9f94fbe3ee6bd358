using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's own axes.</summary>
public enum EmitterShape
{
    /// <summary>From a disc of <see cref="EmitterSettings.ShapeRadius"/>, within <see cref="EmitterSettings.ShapeAngle"/> of +z.</summary>
    Cone,
    /// <summary>From a ball of <see cref="EmitterSettings.ShapeRadius"/>, in every direction.</summary>
    Sphere,
    /// <summary>As the sphere, but only into the half toward +z.</summary>
    Hemisphere,
    /// <summary>From a disc in the x-y plane, outward along the plane (a ring).</summary>
    Circle,
    /// <summary>From anywhere in a box of <see cref="EmitterSettings.ShapeBox"/>, along +z.</summary>
    Box,
}

/// <summary>Whether live particles move with their emitter (local) or stay where they were born (world).</summary>
public enum SimulationSpace
{
    Local,
    World,
}

public enum ParticleBlendMode
{
    /// <summary>Light adds up: sparks, stars, flames. Drawn by the software splatter with bloom.</summary>
    Additive,
    /// <summary>Covers what lies behind: smoke, confetti. Drawn as sorted textured quads.</summary>
    Alpha,
}

public enum ParticleTextureKind
{
    SoftRound,
    Smoke,
    Spark,
}

/// <summary>
/// Everything an emitter's particles do, as plain fields so that templates can set them from data.
/// Ranges are pairs of fields (min, max) drawn with both ends included. The settings are read when
/// the emitter plays and at every emission; start rotation and start colour live on the
/// <see cref="Emitter"/> itself because the game changes them.
/// </summary>
public sealed class EmitterSettings : ICopyOnInstantiate
{
    /// <summary>Seconds of one emission cycle.</summary>
    [ValueRange(0, 600, "seconds")]
    public float Duration = 1f;
    /// <summary>Starts the cycle again when it ends, until stopped.</summary>
    public bool Looping;
    [ValueRange(0, 600, "seconds")]
    public float StartDelayMin;
    [ValueRange(0, 600, "seconds")]
    public float StartDelayMax;

    [ValueRange(0, 600, "seconds")]
    public float LifetimeMin = 1f;
    [ValueRange(0, 600, "seconds")]
    public float LifetimeMax = 1f;
    /// <summary>Start speed in units per second along the shape's direction.</summary>
    [ValueRange(-1000, 1000, "units a second")]
    public float SpeedMin = 5f;
    [ValueRange(-1000, 1000, "units a second")]
    public float SpeedMax = 5f;
    /// <summary>Start diameter in world units.</summary>
    [ValueRange(0, 1000, "world units")]
    public float SizeMin = 0.1f;
    [ValueRange(0, 1000, "world units")]
    public float SizeMax = 0.1f;
    /// <summary>Radians added to the emitter's start rotation.</summary>
    [ValueRange(-100, 100, "radians")]
    public float RotationMin;
    [ValueRange(-100, 100, "radians")]
    public float RotationMax;
    /// <summary>Radians per second.</summary>
    [ValueRange(-1000, 1000, "radians a second")]
    public float AngularVelocityMin;
    [ValueRange(-1000, 1000, "radians a second")]
    public float AngularVelocityMax;

    /// <summary>Multiple of the earth's gravity (9.81 units/s² downward); negative rises.</summary>
    [ValueRange(-100, 100, "times the earth's gravity")]
    public float Gravity;
    /// <summary>Velocity lost per second: v *= exp(-Drag * dt).</summary>
    [ValueRange(0, 100, "a number a second")]
    public float Drag;

    /// <summary>Particles per second while the cycle runs.</summary>
    [ValueRange(0, 100_000, "particles a second")]
    public float RateOverTime;
    public List<ParticleBurst> Bursts = new();

    public EmitterShape Shape = EmitterShape.Cone;
    /// <summary>Cone half-angle in degrees.</summary>
    [ValueRange(0, 180, "degrees")]
    public float ShapeAngle = 25f;
    [ValueRange(0, 1000, "world units")]
    public float ShapeRadius;
    public Vector3 ShapeBox = Vector3.One;
    public SimulationSpace Space = SimulationSpace.Local;

    /// <summary>
    /// Pattern directions, in the emitter's axes: when given, the particles of an emission take
    /// them in turn instead of the shape's direction (a ring, a heart, the four arms of a split).
    /// A direction's length scales the start speed, so a pattern keeps its shape as it grows.
    /// </summary>
    public List<Vector3> Directions = new();
    /// <summary>Turns per second of the shape about its z axis while the emitter plays (a spinning wheel's jets).</summary>
    [ValueRange(-20, 20, "turns a second")]
    public float ShapeSpin;

    /// <summary>Blinks per second: a particle is lit for <see cref="BlinkOn"/> of each blink and dark for the rest; 0 never blinks. Each particle keeps its own phase.</summary>
    [ValueRange(0, 60, "blinks a second")]
    public float BlinkRate;
    /// <summary>Share of each blink the particle is lit, in (0, 1].</summary>
    [ValueRange(0.05, 1, "a share of the blink")]
    public float BlinkOn = 0.5f;

    /// <summary>
    /// Turns per second of a flat particle (a flake of confetti, a shred of paper) tumbling end over
    /// end, each at a rate and phase of its own: it shows its face, then its edge, twice a turn, and
    /// flashes with <see cref="Glint"/> as its face comes round to the light. 0 does not tumble.
    /// Alpha particles only.
    /// </summary>
    [ValueRange(0, 30, "turns a second")]
    public float TumbleRate;
    /// <summary>Light a tumbling particle throws back as its face turns square to the view, added to what lights it (0 to 4).</summary>
    [ValueRange(0, 4)]
    public float Glint;

    /// <summary>Strength of a random push in units/s² that sends each particle on its own wavering path; 0 flies straight.</summary>
    [ValueRange(0, 200, "units a second squared")]
    public float WanderStrength;
    /// <summary>How often a wandering particle's push turns, per second.</summary>
    [ValueRange(0, 20, "turns a second")]
    public float WanderRate = 2f;

    /// <summary>Multiplies the start colour over the particle's life (t = age / lifetime); none keeps it.</summary>
    public ColorGradient? ColorOverLife;
    /// <summary>Multiplies the start size over the particle's life; none keeps it.</summary>
    public Curve? SizeOverLife;

    /// <summary>Sparks: streak length in seconds of the particle's velocity (0 draws round particles).</summary>
    [ValueRange(0, 10, "seconds")]
    public float Stretch;
    public ParticleBlendMode Blend = ParticleBlendMode.Additive;

    /// <summary>
    /// Light of its own for alpha particles, added to what the scene and the flashes give them: paper
    /// that a cannon's pop leaves glowing still reads at night, where smoke (0) takes only the light around it.
    /// </summary>
    [ValueRange(0, 1)]
    public float Emission;
    public ParticleTextureKind Texture = ParticleTextureKind.SoftRound;

    /// <summary>Emitters started at each particle's death (crackle, glitter, second breaks) or along its path (trails).</summary>
    public List<SubEmitter> SubEmitters = new();

    /// <summary>A burst of this emitter lights its surroundings: peak intensity, colour, seconds and reach.</summary>
    [ValueRange(0, 100)]
    public float FlashIntensity;
    public Color FlashColor = Color.White;
    [ValueRange(0, 60, "seconds")]
    public float FlashDuration = 0.25f;
    [ValueRange(0, 10_000, "world units")]
    public float FlashRange = 40f;

    public object CopyFor(CloneMap map)
    {
        var copy = (EmitterSettings)MemberwiseClone();
        copy.Bursts = Bursts.Select(b => new ParticleBurst { Time = b.Time, Count = b.Count }).ToList();
        copy.SubEmitters = SubEmitters.Select(s => s.Clone()).ToList();
        copy.Directions = new List<Vector3>(Directions);
        return copy;
    }
}
