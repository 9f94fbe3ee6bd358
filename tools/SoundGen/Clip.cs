namespace Fireworks.Tools.SoundGen;

/// <summary>A mono clip being built: its samples and the seeded noise source its layers draw from.</summary>
internal sealed class Clip(double seconds, ulong seed)
{
    public const int SampleRate = 44100;

    private const double LayerFadeSeconds = 0.01;

    public double[] Samples { get; } = new double[(int)Math.Round(seconds * SampleRate)];

    public Rng Rng { get; } = new(seed);

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>
    /// Adds sampleAt(t) for every sample from <paramref name="at"/> on, for <paramref name="seconds"/>
    /// or until the clip ends; t is the time since <paramref name="at"/>. Samples are visited in order,
    /// so sampleAt may keep state (oscillator phase, filter memory). The last 10 ms fade out, so a
    /// layer that stops before it has died away does not leave a click.
    /// </summary>
    public void Add(double at, double seconds, Func<double, double> sampleAt)
    {
        int start = (int)Math.Round(at * SampleRate);
        int stop = (int)Math.Round((at + seconds) * SampleRate);
        int fade = Math.Min(stop - start, (int)(LayerFadeSeconds * SampleRate));
        for (int i = Math.Max(start, 0); i < Math.Min(Samples.Length, stop); i++)
        {
            double sample = sampleAt((i - start) / (double)SampleRate);
            int left = stop - i;
            Samples[i] += left < fade ? sample * left / fade : sample;
        }
    }
}
