namespace Fireworks.Engine.Audio;

/// <summary>
/// The venue's echoes as the mixer plays them (see <see cref="VenueEcho"/>). Every voice sends a
/// share of its sound into one line; the bus reads it back at each reflection's delay, dulled and
/// panned, and feeds a tail: four delay lines of unrelated lengths (70 to 150 ms, the spacing of
/// echoes off trees and walls) whose outputs are mixed back into each other through an orthogonal
/// matrix and lose a little, and their highs, on every pass. The tail's lines reach the two
/// channels with different signs, so its echoes come from all round instead of from the middle.
/// Allocates only when made.
/// </summary>
internal sealed class EchoBus
{
    public const float LongestDelaySeconds = 3f;

    private static readonly float[] TailLineSeconds = [0.0713f, 0.0937f, 0.1181f, 0.1493f];

    // Below this the tail is taken as silence: decaying floats would otherwise turn denormal and slow.
    private const float Tiny = 1e-20f;

    private readonly float[] _sent;
    private readonly int _mask;
    private int _write;

    private readonly Reflection[] _reflections;
    private readonly int _tailDelay;
    private readonly float _tailLevel;
    private readonly float[][] _lines = new float[TailLineSeconds.Length][];
    private readonly int[] _lineAt = new int[TailLineSeconds.Length];
    private readonly float[] _lineLoss = new float[TailLineSeconds.Length];
    private readonly float[] _lineDull = new float[TailLineSeconds.Length];
    private readonly float _tailDamping;

    private struct Reflection
    {
        public int Delay;
        public float Left, Right, Damping, Dull;
    }

    public EchoBus(VenueEcho venue)
    {
        const int rate = AudioMixer.SampleRate;
        int longest = (int)(LongestDelaySeconds * rate) + 1;
        int size = 1;
        while (size < longest + 1) size <<= 1;
        _sent = new float[size];
        _mask = size - 1;

        var list = new List<Reflection>();
        foreach (var r in venue.Reflections)
        {
            if (r is null || !(r.Level > 0f)) continue;
            var (left, right) = StereoPan.Gains(r.Pan);
            float level = Math.Min(1f, r.Level);
            list.Add(new Reflection
            {
                Delay = DelayFrames(r.Delay),
                Left = left * level,
                Right = right * level,
                Damping = OnePole(r.DampingHz),
            });
        }
        _reflections = list.ToArray();

        _tailDelay = DelayFrames(venue.TailDelay);
        _tailLevel = float.IsFinite(venue.TailLevel) ? Math.Clamp(venue.TailLevel, 0f, 1f) : 0f;
        float seconds = float.IsFinite(venue.TailSeconds) ? Math.Max(0.01f, venue.TailSeconds) : 0.01f;
        _tailDamping = OnePole(venue.TailDampingHz);
        for (int i = 0; i < _lines.Length; i++)
        {
            int length = (int)(TailLineSeconds[i] * rate);
            _lines[i] = new float[length];
            // Each pass through a line of this length loses its share of 60 dB over the tail's time.
            _lineLoss[i] = MathF.Pow(10f, -3f * length / (rate * seconds));
        }
    }

    /// <summary>Adds the echoes of <paramref name="sent"/> (one mono frame each) to <paramref name="stereo"/> (left, right, ...).</summary>
    public void Process(ReadOnlySpan<float> sent, Span<float> stereo, int frames)
    {
        var reflections = _reflections.AsSpan();
        for (int f = 0; f < frames; f++)
        {
            _sent[_write] = sent[f];
            float left = 0f, right = 0f;
            for (int k = 0; k < reflections.Length; k++)
            {
                ref var r = ref reflections[k];
                r.Dull += r.Damping * (_sent[(_write - r.Delay) & _mask] - r.Dull);
                left += r.Dull * r.Left;
                right += r.Dull * r.Right;
            }
            var (tailLeft, tailRight) = Tail(_sent[(_write - _tailDelay) & _mask] * _tailLevel);
            stereo[2 * f] += left + tailLeft;
            stereo[2 * f + 1] += right + tailRight;
            _write = (_write + 1) & _mask;
        }
    }

    /// <summary>One frame of the tail: reads the four lines, mixes them through a 4 x 4 Hadamard matrix (orthogonal, so the mix itself loses nothing), and writes them back with their loss and the new sound.</summary>
    private (float left, float right) Tail(float input)
    {
        float a = Read(0), b = Read(1), c = Read(2), d = Read(3);
        float ab = a + b, amb = a - b, cd = c + d, cmd = c - d;
        Write(0, input + 0.5f * (ab + cd));
        Write(1, input + 0.5f * (amb + cmd));
        Write(2, input + 0.5f * (ab - cd));
        Write(3, input + 0.5f * (amb - cmd));
        return (0.5f * (a - b + c - d), 0.5f * (a + b - c - d));
    }

    private float Read(int line)
    {
        float y = _lines[line][_lineAt[line]];
        float dull = _lineDull[line] + _tailDamping * (y - _lineDull[line]);
        if (MathF.Abs(dull) < Tiny) dull = 0f;
        _lineDull[line] = dull;
        return dull * _lineLoss[line];
    }

    private void Write(int line, float value)
    {
        var l = _lines[line];
        l[_lineAt[line]] = value;
        _lineAt[line] = _lineAt[line] + 1 == l.Length ? 0 : _lineAt[line] + 1;
    }

    private static int DelayFrames(float seconds) =>
        float.IsFinite(seconds) ? (int)(Math.Clamp(seconds, 0f, LongestDelaySeconds) * AudioMixer.SampleRate) : 0;

    private static float OnePole(float hz)
    {
        float cutoff = float.IsFinite(hz) ? Math.Clamp(hz, 10f, 20000f) : 20000f;
        return 1f - MathF.Exp(-2f * MathF.PI * cutoff / AudioMixer.SampleRate);
    }
}
