namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// The music of a show: one track, streamed from its file a block at a time into the mix beside
/// the voices, before the limiter, heard as it is at the listener (no travel time, no 3D part),
/// stereo, resampled to the mixer's rate. The game thread loads, plays from a moment, pauses and
/// follows the show's clock; the thread that renders the mix (the sound card's, or the game's own
/// for the silent device and a recording) does all the reading and seeking, so the game never
/// waits for the disk. Starts, pauses and seeks fade over <see cref="AudioMixer.FadeFrames"/>.
/// </summary>
public sealed class MusicPlayer
{
    /// <summary>How far the track may drift from the show before <see cref="Follow"/> puts it back.</summary>
    public const double FollowTolerance = 0.1;

    private const int BlockFrames = 2048;
    private const float Slew = 1f / AudioMixer.FadeFrames;

    private readonly Lock _requests = new();
    // Asked for by the game thread, taken by the render thread.
    private IMusicStream? _nextStream;
    private bool _streamAsked;
    private double _seekTo = double.NaN;
    private bool _wantPlaying;
    private float _volume = 1f;

    // The render thread's own.
    private IMusicStream? _stream;
    private float[] _block = Array.Empty<float>();
    private long _blockStart;
    private int _blockFrames;
    private double _cursor, _step;
    private float _gain;
    private bool _ended;

    private double _position;
    private volatile bool _playing;
    private volatile string? _failure;
    private double _lead;
    private int _followed;

    /// <summary>0 to 1: the music's own level under the master (the settings' music volume).</summary>
    public float Volume
    {
        get { lock (_requests) return _volume; }
        set { lock (_requests) _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f; }
    }

    /// <summary>A track is loaded and meant to be heard now (it stops by itself at its end).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Seconds into the track that the mix has reached.</summary>
    public double Position => Volatile.Read(ref _position);

    /// <summary>What went wrong reading the track while it played (it stopped there); taken once.</summary>
    public string? TakeFailure() => Interlocked.Exchange(ref _failure, null);

    /// <summary>Plays <paramref name="stream"/> from now on instead of the track before (which is closed); none unloads. The player owns the stream.</summary>
    public void Load(IMusicStream? stream)
    {
        lock (_requests)
        {
            _nextStream?.Dispose();
            _nextStream = stream;
            _streamAsked = true;
            _wantPlaying = false;
            _seekTo = double.NaN;
        }
        _playing = false;
        Volatile.Write(ref _position, 0);
    }

    /// <summary>Plays the track from <paramref name="seconds"/> into it.</summary>
    public void Play(double seconds)
    {
        lock (_requests)
        {
            _seekTo = Math.Max(0, seconds);
            _wantPlaying = true;
        }
        _playing = true;
        _followed = 0;
        _lead = 0;
        Volatile.Write(ref _position, Math.Max(0, seconds));
    }

    /// <summary>Fades out and holds where it is.</summary>
    public void Pause()
    {
        lock (_requests) _wantPlaying = false;
        _playing = false;
    }

    /// <summary>
    /// Keeps the track at <paramref name="seconds"/>, called every step while the show plays: starts
    /// it there when it is not playing, and plays it from there again when it has drifted more than
    /// <see cref="FollowTolerance"/> from where it has been running against the show (the mix runs
    /// a device's buffer ahead, and a stalled game falls behind the sound card).
    /// </summary>
    public void Follow(double seconds)
    {
        if (!_playing)
        {
            Play(seconds);
            return;
        }
        double lead = Position - seconds;
        if (_followed > 0 && Math.Abs(lead - _lead) > FollowTolerance)
        {
            Play(seconds + _lead);
            return;
        }
        _lead = _followed == 0 ? lead : _lead + (lead - _lead) * 0.05;
        _followed++;
    }

    /// <summary>Adds the music to <paramref name="stereo"/> (left, right, ...); <paramref name="paused"/> holds it where it is, faded out.</summary>
    internal void Render(Span<float> stereo, bool paused)
    {
        bool wantPlaying;
        float volume;
        double seek;
        lock (_requests)
        {
            if (_streamAsked)
            {
                _stream?.Dispose();
                _stream = _nextStream;
                _nextStream = null;
                _streamAsked = false;
                Opened();
            }
            wantPlaying = _wantPlaying;
            volume = _volume;
            seek = _seekTo;
        }
        if (_stream is null) return;
        int frames = stereo.Length / 2;
        int f = 0;
        if (!double.IsNaN(seek))
        {
            // Fade out what plays, then go there.
            f = Mix(stereo, 0, frames, 0f);
            if (_gain > 0f || _stream is null) return;
            lock (_requests) if (_seekTo == seek) _seekTo = double.NaN;
            Seek(_stream, seek);
        }
        if (_ended || _stream is null) return;
        Mix(stereo, f, frames, wantPlaying && !paused ? volume : 0f);
        if (_stream is not null) Volatile.Write(ref _position, _cursor / _stream.SampleRate);
    }

    private void Opened()
    {
        _ended = false;
        _gain = 0f;
        _cursor = 0;
        _blockStart = 0;
        _blockFrames = 0;
        if (_stream is null) return;
        _step = _stream.SampleRate / (double)AudioMixer.SampleRate;
        int size = (BlockFrames + 1) * _stream.Channels;
        if (_block.Length < size) _block = new float[size];
    }

    private void Seek(IMusicStream stream, double seconds)
    {
        long frame = (long)Math.Floor(seconds * stream.SampleRate);
        _ended = frame >= stream.Length;
        try
        {
            stream.Seek(frame);
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            Fail(e);
            return;
        }
        _cursor = seconds * stream.SampleRate;
        _blockStart = frame;
        _blockFrames = 0;
    }

    /// <summary>Mixes from frame <paramref name="from"/> while the gain moves to <paramref name="target"/>; stops early, returning where, once a fade to silence is done.</summary>
    private int Mix(Span<float> stereo, int from, int frames, float target)
    {
        int channels = _stream!.Channels;
        int right = channels > 1 ? 1 : 0;
        for (int f = from; f < frames; f++)
        {
            if (_gain != target) _gain = _gain < target ? Math.Min(target, _gain + Slew) : Math.Max(target, _gain - Slew);
            if (_gain == 0f && target == 0f) return f;
            long i = (long)_cursor;
            if (i + 1 >= _blockStart + _blockFrames && !Fill(i + 1))
            {
                _ended = true;
                _playing = false;
                return f;
            }
            int a = (int)(i - _blockStart) * channels, b = a + channels;
            float t = (float)(_cursor - i);
            stereo[2 * f] += (_block[a] + (_block[b] - _block[a]) * t) * _gain;
            stereo[2 * f + 1] += (_block[a + right] + (_block[b + right] - _block[a + right]) * t) * _gain;
            _cursor += _step;
        }
        return frames;
    }

    /// <summary>Reads on until the block holds frame <paramref name="frame"/> and the one before it; false at the track's end.</summary>
    private bool Fill(long frame)
    {
        var stream = _stream!;
        int channels = stream.Channels;
        while (frame >= _blockStart + _blockFrames)
        {
            // Keep the last frame for the step between blocks (or the first frame twice after a seek).
            int keep = _blockFrames > 0 ? 1 : 0;
            if (keep == 1) _block.AsSpan((_blockFrames - 1) * channels, channels).CopyTo(_block);
            _blockStart += _blockFrames - keep;
            int read;
            try
            {
                read = stream.Read(_block.AsSpan(keep * channels, BlockFrames * channels));
            }
            catch (Exception e) when (IsReadFailure(e))
            {
                Fail(e);
                return false;
            }
            if (read == 0) return false;
            if (keep == 0)
            {
                // After a seek the first frame stands in for the one before it.
                _block.AsSpan(0, read * channels).CopyTo(_block.AsSpan(channels));
                _blockStart--;
                read++;
            }
            _blockFrames = keep + read;
        }
        return true;
    }

    private static bool IsReadFailure(Exception e) => e is IOException or UnauthorizedAccessException or Assets.AssetFormatException;

    /// <summary>A damaged or vanished file stops the music and says so once; nothing is thrown on the mixing thread.</summary>
    private void Fail(Exception e)
    {
        _failure = e.Message;
        _stream?.Dispose();
        _stream = null;
        _ended = true;
        _playing = false;
    }
}
