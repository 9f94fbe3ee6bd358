using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Particles;

/// <summary>
/// A particle effect on a scene object. Playing plays its child emitters too; stopping ends
/// emission and lets live particles finish. The simulation itself belongs to the particle system,
/// which the emitter joins when it joins a world. Destroying the emitter's object removes its
/// particles with it.
/// </summary>
public sealed class Emitter : Component
{
    /// <summary>Starts playing (with its children) as soon as it is created (off unless a template says so).</summary>
    public bool PlayOnCreate;

    /// <summary>Start rotation of new particles, radians.</summary>
    public float StartRotation;

    /// <summary>Start colour of new particles.</summary>
    public ParticleColor StartColor = ParticleColor.Of(Rendering.Color.White);

    /// <summary>What the particles do; read when the emitter plays and at every emission.</summary>
    public EmitterSettings Settings = new();

    /// <summary>True while the emitter emits: from Play until Stop or the end of a non-looping cycle.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts Play calls that started the emitter, so the particle system can tell a restart.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Particles of this emitter alive now (sub-emitter particles not included).</summary>
    public int ParticleCount => World is { } w && w.GetSystem<ParticleSystem>() is { } s ? s.ParticleCountOf(this) : 0;

    /// <summary>Playing, or still showing particles.</summary>
    public bool IsAlive => IsPlaying || ParticleCount > 0;

    /// <summary>Starts emission from the beginning of the cycle; an emitter that already plays carries on.</summary>
    public void Play(bool withChildren = true)
    {
        if (!IsPlaying)
        {
            IsPlaying = true;
            PlayCount++;
            if (World is { } w && !IsDestroyed) w.GetOrAddSystem<ParticleSystem>().Wake(this);
        }
        if (withChildren) ForChildren(e => e.Play(false));
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForChildren(e => e.Stop(false));
    }

    /// <summary>Called by the particle system when a non-looping emitter has run its duration.</summary>
    public void MarkFinished() => IsPlaying = false;

    /// <summary>A copy starts idle, whatever its original was doing, and gets a stream of its own when it joins a world.</summary>
    protected override void OnCopied(CloneMap map)
    {
        IsPlaying = false;
        PlayCount = 0;
        Random = null;
    }

    /// <summary>
    /// The emitter's own random stream, given when it joins a world: its owner's next
    /// (<see cref="RandomStream"/>), or else from the world's seed and the order in which emitters
    /// joined it. What it emits never depends on what other emitters drew, or on how many of their
    /// particles the budget let through.
    /// </summary>
    internal GameRandom? Random { get; set; }

    protected override void OnRegistered()
    {
        World!.GetOrAddSystem<ParticleSystem>().Join(this, World);
        if (PlayOnCreate) Play();
    }

    private void ForChildren(Action<Emitter> action)
    {
        foreach (var e in SceneObject.GetComponentsInChildren<Emitter>(includeInactive: true))
            if (!ReferenceEquals(e, this)) action(e);
    }
}
