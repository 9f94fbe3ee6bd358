using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Turns the audio sources of a world into voices of the <see cref="Mixer"/>, once per frame after
/// the behaviours: a new Play starts a voice (replacing the source's earlier one), Stop and
/// destruction end it, volume, pitch and position steer it, and a one-shot voice that has played
/// out marks its source finished. The listener is the main camera (the world origin without one).
/// <para>
/// Sound travels: a voice with any 3D part is heard after its distance over
/// <see cref="SpeedOfSound"/>, so a burst high above is seen before it is heard. Everything a
/// source does reaches the listener with that delay: its start, a replacing Play and its Stop or
/// destruction, so a sound plays as long as the game let it play. The source itself reports
/// <see cref="AudioSource.IsPlaying"/> from the moment of Play. On the way, air takes the highs
/// (<see cref="AirAbsorption"/>) in proportion to the sound's 3D part.
/// </para>
/// <para>
/// Near sounds (<see cref="AudioSource.Near"/>) are heard at the main camera's
/// <see cref="AudioListener.Focus"/>, where the player's view is, instead of at the camera.
/// </para>
/// <para>
/// The 3D part is placed between the speakers by its bearing (<see cref="StereoPan"/>) and, where
/// the world has a <see cref="VenueEcho"/>, sends a share to the venue's echoes: the square root
/// of its distance gain, so the echoes fade more slowly with distance than the sound itself, as
/// they come from all round (a far bang is heard wetter than a near one).
/// </para>
/// A time scale of 0 (the game's pause) freezes every voice where it is; mute only silences.
/// The player's volumes scale every source by its channel's setting and the mix by the master's.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    /// <summary>Metres per second; scene units are metres.</summary>
    public const float SpeedOfSound = 343f;

    private const int NoVoice = -1;

    // The sources with something to hear: a voice, a new Play or a one-shot. In the order the
    // sources joined the world, so voices start and steer in the same order whoever plays first.
    private readonly List<TrackedSource> _sources = new();
    private long _joined;
    private IAudioDevice _device;
    private float _masterVolume = 1f, _effectsVolume = 1f, _musicVolume = 1f;
    private VenueEcho? _venue;
    private VenueEcho? _venueHeard;

    public AudioSystem() : this(new SilentAudioDevice()) { }

    public AudioSystem(IAudioDevice device)
    {
        _device = device;
        device.Connect(Mixer);
    }

    public FramePhase Phase => FramePhase.Simulation;

    public AudioMixer Mixer { get; } = new();

    public IAudioDevice Device => _device;

    public bool Muted { get => Mixer.Muted; set => Mixer.Muted = value; }

    /// <summary>The player's volume of the whole mix, 0 to 1 as a volume slider reads (see <see cref="Gain"/>).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Level(value);
            Mixer.Volume = Gain(_masterVolume);
        }
    }

    /// <summary>The player's volume of the sources on <see cref="AudioChannel.Effects"/>, 0 to 1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => _effectsVolume = Level(value); }

    /// <summary>The player's volume of the show's <see cref="Music"/> and of the sources on <see cref="AudioChannel.Music"/>, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Level(value);
            Music.Volume = Gain(_musicVolume);
        }
    }

    /// <summary>The show's music: a track streamed into the mix, heard at the listener.</summary>
    public MusicPlayer Music => Mixer.Music;

    /// <summary>
    /// The gain a volume setting stands for: its square, so the slider's middle is about 12 dB down
    /// and equal steps of it sound about equally large, as the ear judges loudness.
    /// </summary>
    public static float Gain(float volume) => volume * volume;

    private static float Level(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;

    /// <summary>Delay 3D sounds by their travel time (on by default).</summary>
    public bool SoundDelay { get; set; } = true;

    /// <summary>Sends the mix to <paramref name="device"/> from now on; the earlier device stops pulling. The caller keeps ownership of both.</summary>
    public void UseDevice(IAudioDevice device)
    {
        if (ReferenceEquals(device, _device)) return;
        _device.Connect(null);
        _device = device;
        device.Connect(Mixer);
    }

    /// <summary>The venue whose echoes the world's sounds take from now on, while its object is active (the last one to join wins).</summary>
    internal void UseVenue(VenueEcho venue) => _venue = venue;

    /// <summary>A source joins the world: it is numbered for the order in which sources are followed.</summary>
    internal void Join(AudioSource source) => source.JoinOrder = _joined++;

    /// <summary>
    /// The source was told to play (<paramref name="heardPlays"/> is its play count before that) or
    /// given a one-shot: it is followed from the next run until it has no voice left. A crowd of
    /// silent sources costs nothing a step.
    /// </summary>
    internal void Watch(AudioSource source, int heardPlays)
    {
        if (source.Watched) return;
        source.Watched = true;
        int at = _sources.Count;
        while (at > 0 && _sources[at - 1].Source.JoinOrder > source.JoinOrder) at--;
        _sources.Insert(at, new TrackedSource { Source = source, HeardPlays = heardPlays, Voice = NoVoice });
    }

    public void Run(World world)
    {
        if (world.IsRunningAhead)
        {
            PassUnheard();
            return;
        }
        var camera = world.MainCamera;
        var listener = camera != null ? camera.Transform.Position : Vector3.Zero;
        var listenerRight = camera != null ? camera.Transform.Right : Vector3.UnitX;
        var ears = camera != null ? camera.GetComponent<AudioListener>() : null;
        var focus = ears != null && ears.Focus is { } spot && float.IsFinite(spot.X + spot.Y + spot.Z) ? spot : listener;
        Mixer.Paused = world.Time.TimeScale <= 0f;
        var venue = _venue != null && _venue.SceneObject.ActiveInHierarchy ? _venue : null;
        if (!ReferenceEquals(venue, _venueHeard))
        {
            _venueHeard = venue;
            Mixer.UseEcho(venue != null ? new EchoBus(venue) : null);
        }
        bool echoes = venue != null;

        var sources = CollectionsMarshal.AsSpan(_sources);
        int kept = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            ref var t = ref sources[i];
            if (t.Source == null)
            {
                Mixer.Stop(t.Voice, t.TravelFrames);
                continue;
            }
            Follow(ref t, t.Source.Near ? focus : listener, listenerRight, echoes);
            sources[kept++] = t;
        }
        _sources.RemoveRange(kept, _sources.Count - kept);

        _device.Update(world.Time.UnscaledDeltaTime);

        // A source whose voice has ended (or that started none) is no longer followed until it plays again.
        sources = CollectionsMarshal.AsSpan(_sources);
        kept = 0;
        for (int i = 0; i < sources.Length; i++)
        {
            ref var t = ref sources[i];
            if (t.Voice != NoVoice && !Mixer.IsAlive(t.Voice))
            {
                t.Voice = NoVoice;
                t.Source.MarkFinished();
            }
            if (t.Voice == NoVoice) t.Source.Watched = false;
            else sources[kept++] = t;
        }
        _sources.RemoveRange(kept, _sources.Count - kept);
    }

    /// <summary>A step of a run ahead: what was played meanwhile is over before it is heard, and the voices of before stop.</summary>
    private void PassUnheard()
    {
        foreach (ref var t in CollectionsMarshal.AsSpan(_sources))
        {
            Mixer.Stop(t.Voice, 0);
            if (t.Source == null) continue;
            t.Source.PendingOneShots.Clear();
            if (!t.Source.Loop) t.Source.MarkFinished();
            t.Source.Watched = false;
        }
        _sources.Clear();
    }

    private void Follow(ref TrackedSource t, Vector3 listener, Vector3 listenerRight, bool echoes)
    {
        var s = t.Source;
        float volume = float.IsFinite(s.Volume) ? Math.Clamp(s.Volume, 0f, 1f) : 0f;
        float blend = float.IsFinite(s.SpatialBlend) ? Math.Clamp(s.SpatialBlend, 0f, 1f) : 0f;
        var toSource = s.Transform.Position - listener;
        float distance = toSource.Length();
        float setting = Gain(s.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);
        float falloff = AudioAttenuation.Gain(distance, s.MinDistance, s.MaxDistance);
        float gain = setting * volume * (1f - blend + blend * falloff);
        float pan = blend * StereoPan.Side(toSource, listenerRight);
        var (left, right) = StereoPan.Gains(pan);
        left *= gain;
        right *= gain;
        float lag = StereoPan.Lag(pan);
        float send = echoes ? setting * volume * blend * MathF.Sqrt(falloff) : 0f;
        t.TravelFrames = SoundDelay && blend > 0f && float.IsFinite(distance)
            ? (long)(distance / SpeedOfSound * AudioMixer.SampleRate)
            : 0;
        float lowPass = AirAbsorption.Coefficient(blend * distance);

        foreach (var clip in s.PendingOneShots)
            Mixer.Start(clip, false, left, right, s.Pitch, t.TravelFrames, lowPass, lag, send);
        s.PendingOneShots.Clear();

        if (s.PlayCount != t.HeardPlays)
        {
            t.HeardPlays = s.PlayCount;
            // The new sound takes over when it is heard, not before.
            Mixer.Stop(t.Voice, t.TravelFrames);
            t.Voice = s.IsPlaying ? Mixer.Start(s.Clip, s.Loop, left, right, s.Pitch, t.TravelFrames, lowPass, lag, send) : NoVoice;
        }
        else if (t.Voice != NoVoice && !s.IsPlaying)
        {
            Mixer.Stop(t.Voice, t.TravelFrames);
            t.Voice = NoVoice;
        }
        else if (t.Voice != NoVoice)
        {
            Mixer.Steer(t.Voice, left, right, s.Pitch, s.Loop, lowPass, lag, send);
        }
    }

    private struct TrackedSource
    {
        public AudioSource Source;
        public int HeardPlays;
        public int Voice;
        public long TravelFrames;
    }
}
