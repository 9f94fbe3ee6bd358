namespace Fireworks.Tools.SoundGen;

/// <summary>Whole-clip finishing steps: saturation, DC removal, edge fades, seamless loops, normalising.</summary>
internal static class Mastering
{
    /// <summary>
    /// Peak-normalises, then drives the clip through a tanh curve. The loud start of a blast
    /// flattens and thickens, the way a close explosion overloads ears and microphones.
    /// </summary>
    public static void Saturate(double[] samples, double drive)
    {
        Normalise(samples, 1);
        double scale = 1 / Math.Tanh(drive);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Tanh(drive * samples[i]) * scale;
    }

    /// <summary>Removes DC and sub-audible rumble that would only waste a speaker's travel.</summary>
    public static void RemoveDc(double[] samples) => StateVariableFilter.Apply(samples, FilterMode.HighPass, 25);

    /// <summary>Raised-cosine fades at both ends so the clip starts and stops without a click.</summary>
    public static void FadeEdges(double[] samples, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(samples.Length, (int)(fadeInSeconds * Clip.SampleRate));
        int fadeOut = Math.Min(samples.Length, (int)(fadeOutSeconds * Clip.SampleRate));
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
    }

    /// <summary>
    /// Turns a steady texture into a seamless loop <paramref name="crossfadeSeconds"/> shorter:
    /// the surplus end is cross-faded into the start, so the last sample runs on into the first.
    /// The loop is then turned to begin at its gentlest zero crossing, so starting it, or letting
    /// it play out to its end, does not click either.
    /// </summary>
    public static double[] Loop(double[] samples, double crossfadeSeconds)
    {
        int overlap = (int)(crossfadeSeconds * Clip.SampleRate);
        int length = samples.Length - overlap;
        double[] loop = samples[..length];
        for (int i = 0; i < overlap; i++)
        {
            // Equal-power fade: the two ends are unrelated noise, so their powers add.
            double x = 0.5 * Math.PI * i / overlap;
            loop[i] = samples[i] * Math.Sin(x) + samples[length + i] * Math.Cos(x);
        }

        int start = QuietZeroCrossing(loop);
        return [.. loop[start..], .. loop[..start]];
    }

    public static void Normalise(double[] samples, double peak)
    {
        double max = samples.Max(Math.Abs);
        if (max == 0)
            return;
        for (int i = 0; i < samples.Length; i++)
            samples[i] *= peak / max;
    }

    /// <summary>The index of the sign change whose two samples are closest to zero.</summary>
    private static int QuietZeroCrossing(double[] loop)
    {
        int best = 0;
        double bestStep = double.MaxValue;
        for (int i = 1; i < loop.Length; i++)
        {
            double step = Math.Abs(loop[i - 1]) + Math.Abs(loop[i]);
            if (Math.Sign(loop[i - 1]) != Math.Sign(loop[i]) && step < bestStep)
            {
                bestStep = step;
                best = i;
            }
        }
        return best;
    }
}
