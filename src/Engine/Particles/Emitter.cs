using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Particles;

/// <summary>
/// A particle effect on a scene object. Playing plays its child emitters too; stopping ends
/// emission and lets live particles finish. The simulation itself belongs to the particle system.
/// </summary>
public sealed class Emitter : Component
{
    /// <summary>Starts playing as soon as it is created (off unless a template says so).</summary>
    public bool PlayOnCreate;

    /// <summary>Start rotation of new particles, radians.</summary>
    public float StartRotation;

    /// <summary>Start colour of new particles.</summary>
    public ParticleColor StartColor = ParticleColor.Of(Rendering.Color.White);

    public bool IsPlaying { get; private set; }

    /// <summary>Counts Play calls, so the particle system can tell a restart.</summary>
    public int PlayCount { get; private set; }

    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        PlayCount++;
        if (withChildren) ForChildren(e => e.Play(false));
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (withChildren) ForChildren(e => e.Stop(false));
    }

    /// <summary>Called by the particle system when a non-looping emitter has run its duration.</summary>
    public void MarkFinished() => IsPlaying = false;

    private void ForChildren(Action<Emitter> action)
    {
        foreach (var e in SceneObject.GetComponentsInChildren<Emitter>(includeInactive: true))
            if (!ReferenceEquals(e, this)) action(e);
    }
}
