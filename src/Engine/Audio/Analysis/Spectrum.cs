namespace Fireworks.Engine.Audio.Analysis;

/// <summary>
/// The magnitude spectrum of a block of real samples: a radix-2 FFT of one fixed size, with its
/// twiddles, bit-reversal order and Hann window computed once. Not thread-safe: one per analysis.
/// </summary>
internal sealed class Spectrum
{
    private readonly int _size;
    private readonly float[] _window;
    private readonly float[] _cos, _sin;
    private readonly int[] _reversed;
    private readonly float[] _re, _im;

    /// <param name="size">A power of two: the block length.</param>
    public Spectrum(int size)
    {
        if (size < 4 || (size & (size - 1)) != 0) throw new ArgumentException("the block length must be a power of two", nameof(size));
        _size = size;
        _window = new float[size];
        for (int i = 0; i < size; i++) _window[i] = 0.5f - 0.5f * MathF.Cos(2f * MathF.PI * i / size);
        _cos = new float[size / 2];
        _sin = new float[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            _cos[i] = MathF.Cos(-2f * MathF.PI * i / size);
            _sin[i] = MathF.Sin(-2f * MathF.PI * i / size);
        }
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        _reversed = new int[size];
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _reversed[i] = r;
        }
        _re = new float[size];
        _im = new float[size];
    }

    public int Size => _size;

    /// <summary>Bins from 0 Hz to half the sample rate, inclusive.</summary>
    public int Bins => _size / 2 + 1;

    /// <summary>Windows <paramref name="block"/> (Hann) and writes the magnitude of each bin into <paramref name="magnitudes"/>.</summary>
    public void Magnitudes(ReadOnlySpan<float> block, Span<float> magnitudes)
    {
        for (int i = 0; i < _size; i++)
        {
            _re[_reversed[i]] = block[i] * _window[i];
            _im[_reversed[i]] = 0f;
        }
        for (int half = 1; half < _size; half <<= 1)
        {
            int stride = _size / (2 * half);
            for (int start = 0; start < _size; start += 2 * half)
                for (int k = 0; k < half; k++)
                {
                    float wr = _cos[k * stride], wi = _sin[k * stride];
                    int a = start + k, b = a + half;
                    float tr = _re[b] * wr - _im[b] * wi;
                    float ti = _re[b] * wi + _im[b] * wr;
                    _re[b] = _re[a] - tr;
                    _im[b] = _im[a] - ti;
                    _re[a] += tr;
                    _im[a] += ti;
                }
        }
        for (int k = 0; k < Bins; k++) magnitudes[k] = MathF.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]);
    }
}
