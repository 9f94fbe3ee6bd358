using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Particles;

public enum SubEmitterTrigger
{
    /// <summary>Plays the template once where a particle dies: crackle, glitter, a second break.</summary>
    Death,
    /// <summary>Emits the template's rate over time from every live particle along its path: a trail.</summary>
    Trail,
}

/// <summary>
/// Another emitter template (an object template whose root has an <see cref="Emitter"/>) that this
/// emitter's particles start. Only the template's settings and start values are used: no scene
/// object is created, so a thousand crackling stars cost particles, not objects. Its particles live
/// in world space.
/// </summary>
public sealed class SubEmitter
{
    public SubEmitterTrigger Trigger = SubEmitterTrigger.Death;
    public ObjectTemplate? Template;
    /// <summary>Chance in [0, 1] that a dying particle starts the template (death only).</summary>
    [ValueRange(0, 1, "a chance")]
    public float Probability = 1f;
    /// <summary>New particles take the parent particle's current colour instead of the template's start colour.</summary>
    public bool InheritColor;
    /// <summary>Fraction of the parent particle's velocity added to new particles.</summary>
    [ValueRange(-10, 10, "a fraction")]
    public float InheritVelocity;
    /// <summary>Trail only: seconds a parent particle lives before it starts shedding (a time rain's stars crackle only after their delay).</summary>
    [ValueRange(0, 600, "seconds")]
    public float FromAge;

    internal SubEmitter Clone() => (SubEmitter)MemberwiseClone();
}
