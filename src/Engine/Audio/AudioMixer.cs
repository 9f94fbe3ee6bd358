using Fireworks.Engine.Audio.Music;

namespace Fireworks.Engine.Audio;

/// <summary>
/// Mixes up to <see cref="MaxVoices"/> mono voices into interleaved stereo frames. The game thread
/// starts, steers and stops voices; a device pulls frames through <see cref="Render"/>, possibly on
/// its own audio thread, so every entry point takes the one lock (held for microseconds by the
/// game thread, for one block's mix by the device). Mixing allocates nothing.
/// Gains move at most from 0 to 1 in <see cref="FadeFrames"/>, so stops, mute, pause and volume
/// jumps never click; only a stolen voice, the quietest of all, is cut off where it is.
/// Each voice passes its own air-absorption low-pass (see <see cref="AirAbsorption"/>), reaches
/// the ear turned away a little later (<see cref="StereoPan.Lag"/>) and sends a share of itself to
/// the venue's echoes when there are any (<see cref="EchoBus"/>); the sum passes the
/// <see cref="MasterLimiter"/>, the <see cref="Music"/> with it.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 64;

    /// <summary>5 ms: the fade of a stop and the fastest any gain may change.</summary>
    public const int FadeFrames = SampleRate / 200;

    /// <summary>Handle of a voice that was never started (no clip, or quieter than all 64 playing).</summary>
    internal const int Dropped = -2;

    private const int SlotBits = 6;
    private const int SlotMask = (1 << SlotBits) - 1;
    private const float Slew = 1f / FadeFrames;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Lock _gate = new();
    private readonly MasterLimiter _limiter = new();
    private EchoBus? _echo;
    // What the voices send to the echoes in the block being mixed, one mono frame each.
    private float[] _sent = new float[4096];
    private float _master = 1f;
    private volatile bool _muted;
    private volatile float _volume = 1f;
    private volatile bool _paused;

    /// <summary>The show's music track, mixed in with the voices before the limiter.</summary>
    public MusicPlayer Music { get; } = new();

    /// <summary>Silences the output; voices go on playing and end on time.</summary>
    public bool Muted { get => _muted; set => _muted = value; }

    /// <summary>The gain of the whole mix, 0 to 1, before the limiter; it glides there like every gain.</summary>
    public float Volume { get => _volume; set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }

    /// <summary>Fades out and freezes every voice where it is, waiting sounds included.</summary>
    public bool Paused { get => _paused; set => _paused = value; }

    /// <summary>Voices started and not yet ended, those still on their way included.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (ref readonly var v in _voices.AsSpan()) if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Starts a clip with the given channel gains and playback rate, heard after
    /// <paramref name="delayFrames"/>. With all voices busy the quietest one gives way, unless the new
    /// voice is quieter still; then it is dropped. <paramref name="lowPass"/> is the voice's
    /// <see cref="AirAbsorption.Coefficient"/> (1: unfiltered), <paramref name="lag"/> the frames by
    /// which one ear hears it later (<see cref="StereoPan.Lag"/>), <paramref name="send"/> its share
    /// sent to the venue's echoes.
    /// </summary>
    internal int Start(AudioClip? clip, bool loop, float left, float right, float pitch, long delayFrames, float lowPass = 1f, float lag = 0f, float send = 0f)
    {
        if (clip is null || clip.Samples is not { Length: > 0 } || clip.SampleRate <= 0) return Dropped;
        lock (_gate)
        {
            int slot = FreeOrQuietestSlot(Math.Max(left, right));
            if (slot < 0) return Dropped;
            ref var v = ref _voices[slot];
            v = new Voice
            {
                Active = true,
                Generation = (v.Generation + 1) & (int.MaxValue >> SlotBits),
                Samples = clip.Samples,
                Loop = loop,
                RateRatio = (double)clip.SampleRate / SampleRate,
                Step = StepFor(pitch, (double)clip.SampleRate / SampleRate),
                StartDelay = Math.Max(0, delayFrames),
                StopDelay = -1,
                GainLeft = left,
                GainRight = right,
                TargetLeft = left,
                TargetRight = right,
                LowPass = LowPassOf(lowPass),
                Lag = LagOf(lag),
                TargetLag = LagOf(lag),
                Send = SendOf(send),
                TargetSend = SendOf(send),
            };
            return (v.Generation << SlotBits) | slot;
        }
    }

    /// <summary>New gains, pitch, looping, air absorption, lag and send for a playing voice; gains glide there within a few ms.</summary>
    internal void Steer(int handle, float left, float right, float pitch, bool loop, float lowPass = 1f, float lag = 0f, float send = 0f)
    {
        lock (_gate)
        {
            if (!IsAliveLocked(handle)) return;
            ref var v = ref _voices[handle & SlotMask];
            v.TargetLeft = left;
            v.TargetRight = right;
            v.Step = StepFor(pitch, v.RateRatio);
            v.Loop = loop;
            v.LowPass = LowPassOf(lowPass);
            v.TargetLag = LagOf(lag);
            v.TargetSend = SendOf(send);
        }
    }

    /// <summary>Plays the echoes of <paramref name="echo"/> from now on (none: no echoes); echoes of the earlier venue end at once.</summary>
    internal void UseEcho(EchoBus? echo)
    {
        lock (_gate) _echo = echo;
    }

    /// <summary>Fades the voice out once <paramref name="delayFrames"/> have passed; a voice that would not be heard before then is dropped now.</summary>
    internal void Stop(int handle, long delayFrames)
    {
        lock (_gate)
        {
            if (!IsAliveLocked(handle)) return;
            ref var v = ref _voices[handle & SlotMask];
            if (v.StartDelay > 0 && delayFrames <= v.StartDelay) End(ref v);
            else if (v.StopDelay < 0 || delayFrames < v.StopDelay) v.StopDelay = delayFrames;
        }
    }

    internal bool IsAlive(int handle)
    {
        lock (_gate) return IsAliveLocked(handle);
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        bool paused = _paused;
        // The music reads its file outside the gate, so the game thread never waits for the disk.
        Music.Render(stereo, paused);
        lock (_gate)
        {
            int frames = stereo.Length / 2;
            if (paused && _master == 0f)
            {
                stereo.Clear();
                return;
            }
            var echo = _echo;
            if (echo != null && _sent.Length < frames) _sent = new float[frames];
            var sent = echo != null ? _sent.AsSpan(0, frames) : Span<float>.Empty;
            sent.Clear();
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Active) MixVoice(ref _voices[i], stereo, sent, frames);
            echo?.Process(sent, stereo, frames);
            ApplyMaster(stereo, frames, paused || _muted ? 0f : _volume);
        }
    }

    private int FreeOrQuietestSlot(float loudness)
    {
        int quietest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) return i;
            if (quietest < 0 || _voices[i].Loudness < _voices[quietest].Loudness) quietest = i;
        }
        return loudness < _voices[quietest].Loudness ? -1 : quietest;
    }

    private bool IsAliveLocked(int handle) =>
        handle >= 0 && _voices[handle & SlotMask].Active && _voices[handle & SlotMask].Generation == handle >> SlotBits;

    /// <summary>Clip samples per output frame; pitch is the playback rate (2 = an octave up, twice as fast).</summary>
    private static long StepFor(float pitch, double rateRatio) =>
        (long)((float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 16f) : 1f) * rateRatio * (1L << Voice.FractionBits));

    private static float LowPassOf(float coefficient) => float.IsFinite(coefficient) ? Math.Clamp(coefficient, 0f, 1f) : 1f;

    private static float LagOf(float frames)
    {
        const float most = StereoPan.MostLagSeconds * SampleRate;
        return float.IsFinite(frames) ? Math.Clamp(frames, -most, most) : 0f;
    }

    private static float SendOf(float send) => float.IsFinite(send) ? Math.Clamp(send, 0f, 1f) : 0f;

    private static void End(ref Voice v)
    {
        v.Active = false;
        v.Samples = null!;
    }

    private static void MixVoice(ref Voice v, Span<float> stereo, Span<float> sent, int frames)
    {
        int first = 0;
        if (v.StartDelay > 0)
        {
            long wait = Math.Min(v.StartDelay, frames);
            v.StartDelay -= wait;
            if (v.StopDelay > 0) v.StopDelay = Math.Max(0, v.StopDelay - wait);
            if (v.StartDelay > 0) return;
            first = (int)wait;
        }
        if (v.StopDelay >= 0)
        {
            if (v.StopDelay <= frames - first) { v.Stopping = true; v.StopDelay = -1; }
            else v.StopDelay -= frames - first;
        }
        if (v.Stopping) v.TargetLeft = v.TargetRight = v.TargetSend = 0f;
        // Without echoes a send has nothing to click in: it takes its target at once.
        if (sent.IsEmpty) v.Send = v.TargetSend;

        int remaining = frames - first;
        float distance = Math.Max(Math.Abs(v.TargetLeft - v.GainLeft), Math.Abs(v.TargetRight - v.GainRight));
        if (distance > 0f)
        {
            int needed = Math.Max(1, (int)MathF.Ceiling(distance / Slew));
            int ramp = Math.Min(needed, remaining);
            float dl = (v.TargetLeft - v.GainLeft) / needed, dr = (v.TargetRight - v.GainRight) / needed;
            if (!MixFrames(ref v, stereo, sent, first, ramp, dl, dr)) { End(ref v); return; }
            if (ramp == needed) { v.GainLeft = v.TargetLeft; v.GainRight = v.TargetRight; }
            first += ramp;
            remaining -= ramp;
        }
        if (v.Stopping && v.GainLeft == 0f && v.GainRight == 0f && v.Send == 0f) { End(ref v); return; }
        if (remaining > 0 && !MixFrames(ref v, stereo, sent, first, remaining, 0f, 0f)) End(ref v);
    }

    /// <summary>How far a voice's lag may move in one output frame: a moving source bends its pitch by at most half a percent.</summary>
    private const float LagSlew = 0.005f;

    /// <summary>
    /// Adds <paramref name="count"/> frames of the voice from frame <paramref name="first"/> to
    /// <paramref name="stereo"/>, and its send to <paramref name="sent"/> (empty: no echoes); false
    /// when a one-shot clip ran out. The nearer ear hears the clip at the cursor, the other
    /// <see cref="Voice.Lag"/> frames earlier in the clip, each through its own low-pass.
    /// </summary>
    private static bool MixFrames(ref Voice v, Span<float> stereo, Span<float> sent, int first, int count, float dl, float dr)
    {
        float[] s = v.Samples;
        long length = (long)s.Length << Voice.FractionBits;
        bool loop = v.Loop;
        long cursor = v.Cursor, step = v.Step;
        float gl = v.GainLeft, gr = v.GainRight;
        float a = v.LowPass, z1 = v.LowPass1, z2 = v.LowPass2, w1 = v.LaggedLowPass1, w2 = v.LaggedLowPass2;
        float lag = v.Lag, targetLag = v.TargetLag;
        float send = v.Send, targetSend = v.TargetSend;
        bool filtered = a < 1f;
        bool alive = true;
        int end = first + count;
        for (int f = first; f < end; f++)
        {
            if (cursor >= length)
            {
                if (!loop) { alive = false; break; }
                cursor %= length;
            }
            int i = (int)(cursor >> Voice.FractionBits);
            float s0 = s[i];
            float s1 = i + 1 < s.Length ? s[i + 1] : loop ? s[0] : 0f;
            float x = s0 + (s1 - s0) * ((uint)cursor * Voice.FractionScale);
            if (filtered)
            {
                z1 += a * (x - z1);
                z2 += a * (z1 - z2);
                x = z2;
            }
            float late = x;
            if (lag != targetLag) lag = MoveTowards(lag, targetLag, LagSlew);
            if (lag != 0f)
            {
                late = SampleAt(s, cursor - (long)(MathF.Abs(lag) * step), length, loop);
                if (filtered)
                {
                    w1 += a * (late - w1);
                    w2 += a * (w1 - w2);
                    late = w2;
                }
            }
            stereo[2 * f] += (lag < 0f ? late : x) * gl;
            stereo[2 * f + 1] += (lag > 0f ? late : x) * gr;
            if (!sent.IsEmpty)
            {
                if (send != targetSend) send = MoveTowards(send, targetSend, Slew);
                sent[f] += x * send;
            }
            gl += dl;
            gr += dr;
            cursor += step;
        }
        v.Cursor = cursor;
        v.GainLeft = gl;
        v.GainRight = gr;
        v.LowPass1 = z1;
        v.LowPass2 = z2;
        v.LaggedLowPass1 = w1;
        v.LaggedLowPass2 = w2;
        v.Lag = lag;
        v.Send = send;
        return alive;
    }

    /// <summary>The clip at a fixed-point position, between samples by a straight line; silence before the start and after the end of a one-shot.</summary>
    private static float SampleAt(float[] s, long position, long length, bool loop)
    {
        if (position < 0)
        {
            if (!loop) return 0f;
            position += length;
            if (position < 0) return 0f;
        }
        int i = (int)(position >> Voice.FractionBits);
        float s0 = s[i];
        float s1 = i + 1 < s.Length ? s[i + 1] : loop ? s[0] : 0f;
        return s0 + (s1 - s0) * ((uint)position * Voice.FractionScale);
    }

    private static float MoveTowards(float value, float target, float most) =>
        value < target ? Math.Min(target, value + most) : Math.Max(target, value - most);

    private void ApplyMaster(Span<float> stereo, int frames, float target)
    {
        float g = _master;
        for (int f = 0; f < frames; f++)
        {
            if (g != target) g = g < target ? Math.Min(target, g + Slew) : Math.Max(target, g - Slew);
            _limiter.Apply(ref stereo[2 * f], ref stereo[2 * f + 1], g);
        }
        _master = g;
    }
}
