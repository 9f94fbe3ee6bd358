namespace Fireworks.Tools.SoundGen;

/// <summary>
/// Schroeder-style tail: four damped feedback delays in parallel, then two all-passes to smear
/// them. Fireworks go off outdoors, so the long sizes stand for echoes off buildings and hills.
/// </summary>
internal static class Reverb
{
    private static readonly double[] CombSeconds = [0.0297, 0.0371, 0.0411, 0.0437];
    private static readonly double[] AllPassSeconds = [0.0050, 0.0017];
    private const double AllPassGain = 0.7;

    /// <summary>
    /// Adds the tail to the samples in place. <paramref name="size"/> stretches the delays (1 is a
    /// room, 4 and more a rolling outdoor echo); <paramref name="decaySeconds"/> is the time to fall
    /// by 60 dB; <paramref name="dampingHz"/> dulls each repeat, as air and distance do.
    /// </summary>
    public static void Apply(double[] samples, double size, double decaySeconds, double dampingHz, double wet)
    {
        double[] tail = new double[samples.Length];
        double damping = 1 - Math.Exp(-2 * Math.PI * dampingHz / Clip.SampleRate);
        foreach (double seconds in CombSeconds)
        {
            int delay = (int)Math.Round(seconds * size * Clip.SampleRate);
            double feedback = Math.Pow(10, -3.0 * delay / (Clip.SampleRate * decaySeconds));
            double[] line = new double[delay];
            double dulled = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                double delayed = line[i % delay];
                dulled += damping * (delayed - dulled);
                line[i % delay] = samples[i] + feedback * dulled;
                tail[i] += delayed / CombSeconds.Length;
            }
        }

        foreach (double seconds in AllPassSeconds)
        {
            // Stretched with the echoes, so long tails are smeared too instead of ringing.
            int delay = (int)Math.Round(seconds * size * Clip.SampleRate);
            double[] line = new double[delay];
            for (int i = 0; i < tail.Length; i++)
            {
                double delayed = line[i % delay];
                double output = delayed - AllPassGain * tail[i];
                line[i % delay] = tail[i] + AllPassGain * output;
                tail[i] = output;
            }
        }

        for (int i = 0; i < samples.Length; i++)
            samples[i] += wet * tail[i];
    }
}
