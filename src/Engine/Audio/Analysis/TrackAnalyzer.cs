using Fireworks.Engine.Audio.Music;

namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// Analyses a music track as it streams past, block by block, holding only a small envelope: the
/// samples are mixed to mono and brought down to about 11 kHz, and every <see cref="Hop"/> of them
/// (about 6 ms) gives one frame: its peak, its loudness and its spectral flux, the summed rise of
/// the log-magnitude spectrum over a <see cref="BlockSize"/> window (the standard onset measure).
/// <see cref="Finish"/> then finds the onsets, the tempo (<see cref="TempoEstimate"/>) and the
/// beats (<see cref="BeatTracker"/>).
/// </summary>
public sealed class TrackAnalyzer
{
    public const int AnalysisRate = 11025;
    public const int BlockSize = 512;
    public const int Hop = 64;

    /// <summary>
    /// Hops by which a block's spectral flux comes after the hit that caused it: the block ends this
    /// far after the hit when the log spectrum rises most, as the hit comes into the window (found
    /// on the test tracks: clicks then come out about 4 ms early, drums about 1 ms late).
    /// </summary>
    private const int FluxLag = 2;

    /// <summary>Below this loudness (about -54 dB) a frame counts as silence, and no beat is placed in it.</summary>
    private const float SilenceLoudness = 0.002f;

    private readonly int _channels;
    private readonly int _decimation;
    private readonly Spectrum _spectrum = new(BlockSize);
    private readonly float[] _ring = new float[BlockSize];
    private readonly float[] _block = new float[BlockSize];
    private readonly float[] _magnitudes;
    private float[] _lastLog;
    private float[] _logs;
    private readonly List<float> _peaks = new(), _loudness = new(), _flux = new();
    private int _ringAt, _inHop, _inDecimation;
    private float _sum, _peak, _squares;
    private long _frames;

    public TrackAnalyzer(int sampleRate, int channels)
    {
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate), "expected a sample rate of at least 1000 Hz");
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), "expected at least one channel");
        SampleRate = sampleRate;
        _channels = channels;
        _decimation = Math.Max(1, (int)Math.Round(sampleRate / (double)AnalysisRate));
        _magnitudes = new float[_spectrum.Bins];
        _lastLog = new float[_spectrum.Bins];
        _logs = new float[_spectrum.Bins];
    }

    public int SampleRate { get; }

    /// <summary>Reads <paramref name="stream"/> from where it stands to its end, a block at a time, and analyses it.</summary>
    public static TrackAnalysis Read(IMusicStream stream, CancellationToken cancel = default)
    {
        var analyzer = new TrackAnalyzer(stream.SampleRate, stream.Channels);
        var block = new float[8192 * stream.Channels];
        int frames;
        while ((frames = stream.Read(block)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            analyzer.Feed(block.AsSpan(0, frames * stream.Channels));
        }
        return analyzer.Finish();
    }

    /// <summary>Envelope frames a second.</summary>
    public float FrameRate => SampleRate / (float)(_decimation * Hop);

    /// <summary>Takes the next samples, interleaved by channel; a partial frame waits for the rest.</summary>
    public void Feed(ReadOnlySpan<float> interleaved)
    {
        float scale = 1f / _channels;
        for (int i = 0; i + _channels <= interleaved.Length; i += _channels)
        {
            float mono = 0f;
            for (int c = 0; c < _channels; c++) mono += interleaved[i + c];
            mono *= scale;
            _frames++;
            _peak = MathF.Max(_peak, MathF.Abs(mono));
            _sum += mono;
            if (++_inDecimation < _decimation) continue;
            Decimated(_sum / _decimation);
            _sum = 0f;
            _inDecimation = 0;
        }
    }

    private void Decimated(float sample)
    {
        _ring[_ringAt] = sample;
        _ringAt = (_ringAt + 1) % BlockSize;
        _squares += sample * sample;
        if (++_inHop < Hop) return;
        _inHop = 0;
        _peaks.Add(Math.Min(1f, _peak));
        _loudness.Add(MathF.Sqrt(_squares / Hop));
        _peak = _squares = 0f;
        _flux.Add(Flux());
    }

    private float Flux()
    {
        for (int i = 0; i < BlockSize; i++) _block[i] = _ring[(_ringAt + i) % BlockSize];
        _spectrum.Magnitudes(_block, _magnitudes);
        float rise = 0f;
        for (int k = 1; k < _magnitudes.Length; k++)
        {
            float log = MathF.Log(1f + 10f * _magnitudes[k]);
            _logs[k] = log;
            rise += MathF.Max(0f, log - _lastLog[k]);
        }
        (_lastLog, _logs) = (_logs, _lastLog);
        return rise;
    }

    /// <summary>Finds the onsets, tempo and beats of everything fed so far.</summary>
    public TrackAnalysis Finish()
    {
        int n = _peaks.Count;
        var flux = new float[n];
        // Each block's flux belongs to the hop its rise came from.
        for (int i = 0; i < n; i++) flux[i] = i + FluxLag < n ? _flux[i + FluxLag] : 0f;
        float rate = FrameRate;
        var onset = OnsetEnvelope.From(flux, rate);
        var loudness = _loudness.ToArray();
        double period = TempoEstimate.Period(onset, rate);
        var beatFrames = period > 0 ? BeatTracker.Track(onset, period, rate) : Array.Empty<int>();
        var sounding = beatFrames.Where(f => Sounds(loudness, f, period)).ToArray();
        var strength = BeatStrengths(onset, sounding);
        return new TrackAnalysis(
            _frames / (double)SampleRate, rate, _peaks.ToArray(), loudness, onset,
            OnsetEnvelope.Peaks(onset, rate).Select(f => Time(f, rate)).ToArray(),
            period > 0 ? 60.0 * rate / period : 0.0,
            sounding.Select(f => Time(f, rate)).ToArray(), strength);
    }

    private static double Time(double frame, float rate) => (frame + 0.5) / rate;

    /// <summary>Something sounds within half a beat of the frame.</summary>
    private static bool Sounds(float[] loudness, int frame, double period)
    {
        int reach = Math.Max(1, (int)(period / 2));
        for (int i = Math.Max(0, frame - reach); i < Math.Min(loudness.Length, frame + reach); i++)
            if (loudness[i] > SilenceLoudness) return true;
        return false;
    }

    private static float[] BeatStrengths(float[] onset, int[] beats)
    {
        var strength = new float[beats.Length];
        for (int b = 0; b < beats.Length; b++)
            for (int i = Math.Max(0, beats[b] - 2); i <= Math.Min(onset.Length - 1, beats[b] + 2); i++)
                strength[b] = Math.Max(strength[b], onset[i]);
        float top = strength.Length > 0 ? strength.Max() : 0f;
        if (top > 0f) for (int b = 0; b < strength.Length; b++) strength[b] /= top;
        return strength;
    }
}
