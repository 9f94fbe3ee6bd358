using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position. Spatial blend 0 is plain 2D sound, 1 is fully 3D:
/// full volume within <see cref="MinDistance"/>, falling with distance, silent past
/// <see cref="MaxDistance"/> (the curve is <see cref="AudioAttenuation"/>). Volume is clamped to
/// [0, 1]; pitch is the playback rate. Playing again restarts the source's sound; sounds of
/// different sources overlap, and so do the one-shots of <see cref="PlayOneShot"/>. <see cref="IsPlaying"/> and <see cref="Clip"/> follow the game's calls
/// at once, even while the sound is still on its way to the listener (see <see cref="AudioSystem"/>).
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    [ValueRange(0, 10)]
    public float Volume = 1f;
    [ValueRange(0, 10)]
    public float Pitch = 1f;
    [ValueRange(0, 1)]
    public float SpatialBlend;
    [ValueRange(0, 100_000, "world units")]
    public float MinDistance = 1f;
    [ValueRange(0, 100_000, "world units")]
    public float MaxDistance = 500f;
    public bool Loop;
    public bool PlayOnCreate;

    /// <summary>A near sound, heard at the spot the player's view is on rather than at the camera (see <see cref="AudioListener"/>).</summary>
    public bool Near;

    /// <summary>The volume setting this source follows besides its own volume.</summary>
    public AudioChannel Channel = AudioChannel.Effects;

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
        Watch(PlayCount - 1);
    }

    public void Stop() => IsPlaying = false;

    /// <summary>
    /// Plays <paramref name="clip"/> once from this source beside whatever it plays already: a battery
    /// fires tube after tube through one source without cutting off the shot before. Stop does not
    /// end a one-shot; it plays out.
    /// </summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip == null) return;
        PendingOneShots.Add(clip);
        OneShotCount++;
        Watch(PlayCount);
    }

    /// <summary>Counts PlayOneShot calls that had a clip.</summary>
    public int OneShotCount { get; private set; }

    /// <summary>One-shots asked for since the audio system last took them.</summary>
    internal List<AudioClip> PendingOneShots { get; } = new();

    /// <summary>Order in which the source joined its world (the audio system follows sources in that order).</summary>
    internal long JoinOrder { get; set; }

    /// <summary>The audio system follows this source: it has a voice or something new to play.</summary>
    internal bool Watched { get; set; }

    private void Watch(int heardPlays)
    {
        if (!Watched && World is { } world) world.GetOrAddSystem<AudioSystem>().Watch(this, heardPlays);
    }

    /// <summary>Called by the audio system when a non-looping clip has played out (or its voice was taken by a louder sound).</summary>
    public void MarkFinished() => IsPlaying = false;

    /// <summary>A copy is a new source: it plays only when told to (or on creation).</summary>
    protected override void OnCopied(CloneMap map)
    {
        IsPlaying = false;
        PendingOneShots.Clear();
        OneShotCount = 0;
        PlayCount = 0;
        StartedAt = 0;
        Watched = false;
    }

    protected override void OnRegistered()
    {
        if (World is not { } world) return;
        world.GetOrAddSystem<AudioSystem>().Join(this);
        if (PlayOnCreate) Play();
    }
}
