namespace Fireworks.Tools.SoundGen;

/// <summary>
/// SplitMix64 generator. Our own rather than System.Random so a clip's seed gives the same
/// samples on every runtime version, which keeps the committed WAV files byte-identical.
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>One sample of white noise, uniform in [-1, 1).</summary>
    public double Noise() => NextDouble() * 2 - 1;
}
