namespace Fireworks.Tools.SoundGen;

/// <summary>How the pops of a crackle layer sound: the pitch of their ring and how fast they die.</summary>
internal sealed record PopStyle(double LowestToneHz, double HighestToneHz, double ShortestDecay, double LongestDecay);

/// <summary>The building blocks every clip is mixed from. Curves run on the layer's own time.</summary>
internal static class Layers
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>A sine body whose pitch glides: the low boom or "thoomp" under every blast.</summary>
    public static void Thump(Clip clip, double at, double seconds, Curve pitchHz, Curve level)
    {
        double phase = 0;
        clip.Add(at, seconds, t =>
        {
            double sample = Math.Sin(phase) * level(t);
            phase += TwoPi * pitchHz(t) / Clip.SampleRate;
            return sample;
        });
    }

    /// <summary>White noise through a resonant filter whose cutoff and loudness follow curves.</summary>
    public static void Noise(Clip clip, double at, double seconds, FilterMode mode, Curve cutoffHz, double q, Curve level)
    {
        var filter = new StateVariableFilter(q);
        clip.Add(at, seconds, t => filter.Process(clip.Rng.Noise(), cutoffHz(t), mode) * level(t));
    }

    /// <summary>
    /// The leading edge of a bang: an N-shaped pressure spike (a sharp push, then a longer, shallower
    /// pull) followed by a short ring of bright noise.
    /// </summary>
    public static void Crack(Clip clip, double at, double spikeSeconds, double ringSeconds, double brightHz, double gain)
    {
        var filter = new StateVariableFilter(0.707);
        double w = spikeSeconds;
        clip.Add(at, 3 * w + 6 * ringSeconds, t =>
        {
            double spike = t < w ? Math.Sin(Math.PI * t / w)
                : t < 3 * w ? -0.5 * Math.Sin(Math.PI * (t - w) / (2 * w))
                : 0;
            double ring = filter.Process(clip.Rng.Noise(), brightHz, FilterMode.HighPass) * Math.Exp(-t / ringSeconds);
            return gain * (spike + ring);
        });
    }

    /// <summary>
    /// Random tiny pops, each a few-millisecond decaying click with a faint ring, arriving at
    /// <paramref name="popsPerSecond"/> on average. Most pops are soft and a few are loud, as with
    /// real crackling stars and sparks.
    /// </summary>
    public static void Crackle(Clip clip, double at, double seconds, Curve popsPerSecond, Curve level, PopStyle style)
    {
        var rng = clip.Rng;
        double[] pops = new double[clip.Samples.Length];
        int start = (int)Math.Round(at * Clip.SampleRate);
        int end = Math.Min(pops.Length, (int)Math.Round((at + seconds) * Clip.SampleRate));
        for (int i = Math.Max(start, 0); i < end; i++)
        {
            double t = (i - start) / (double)Clip.SampleRate;
            if (rng.NextDouble() >= popsPerSecond(t) / Clip.SampleRate)
                continue;

            double loudness = rng.NextDouble();
            double amplitude = level(t) * (0.1 + 0.9 * loudness * loudness) * (rng.NextDouble() < 0.5 ? -1 : 1);
            double tone = TwoPi * rng.Range(style.LowestToneHz, style.HighestToneHz) / Clip.SampleRate;
            double decaySamples = rng.Range(style.ShortestDecay, style.LongestDecay) * Clip.SampleRate;
            int length = Math.Min(pops.Length - i, (int)(6 * decaySamples) + 1);
            for (int n = 0; n < length; n++)
                pops[i + n] += amplitude * Math.Exp(-n / decaySamples) * (0.7 * rng.Noise() + 0.5 * Math.Sin(tone * n));
        }

        // Keeps each pop's noise in the pop's own register: without the high-pass the clicks carry
        // a dull thud, and without the low-pass falling grit would sizzle like sparks.
        StateVariableFilter.Apply(pops, FilterMode.HighPass, 0.5 * style.LowestToneHz);
        StateVariableFilter.Apply(pops, FilterMode.LowPass, 2 * style.HighestToneHz);
        for (int i = 0; i < pops.Length; i++)
            clip.Samples[i] += pops[i];
    }

    /// <summary>
    /// A whistling tone with a few harmonics and breathy narrow-band noise around it, following
    /// <paramref name="pitchHz"/>. <paramref name="breath"/> sets how airy it is against the tone.
    /// </summary>
    public static void Whistle(Clip clip, double at, double seconds, Curve pitchHz, Curve level, double breath)
    {
        double[] harmonics = [1.0, 0.35, 0.15];
        var air = new StateVariableFilter(8);
        double phase = 0;
        clip.Add(at, seconds, t =>
        {
            double hz = pitchHz(t);
            double tone = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                // Harmonics above the top of the band would fold back as stray low tones.
                if ((h + 1) * hz < 0.45 * Clip.SampleRate)
                    tone += harmonics[h] * Math.Sin((h + 1) * phase);
            }
            double breathNoise = air.Process(clip.Rng.Noise(), hz, FilterMode.BandPass) * breath;
            phase = (phase + TwoPi * hz / Clip.SampleRate) % TwoPi;
            return level(t) * (tone + breathNoise);
        });
    }
}
