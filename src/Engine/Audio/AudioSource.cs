using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position. Spatial blend 0 is plain 2D sound, 1 is fully 3D:
/// full volume within <see cref="MinDistance"/>, falling with distance, silent past
/// <see cref="MaxDistance"/>. <see cref="IsPlaying"/> follows the game's calls at once.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public bool Loop;
    public bool PlayOnCreate;

    public bool IsPlaying { get; private set; }

    /// <summary>Counts Play calls; the mixer starts a voice for each new one.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Game time of the last Play.</summary>
    public double StartedAt { get; private set; }

    public void Play()
    {
        if (Clip is null) return;
        IsPlaying = true;
        PlayCount++;
        StartedAt = World is { } w ? w.Time.PreciseTime : 0;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>Called by the mixer when a non-looping clip has played out.</summary>
    public void MarkFinished() => IsPlaying = false;
}
