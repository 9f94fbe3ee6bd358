namespace Fireworks.Tools.SoundGen;

internal enum FilterMode
{
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>
/// Resonant two-pole filter in the trapezoidal state-variable form, which stays stable while its
/// cutoff moves every sample; that is what makes the sweeps of whooshes and whistles possible.
/// </summary>
internal sealed class StateVariableFilter(double q)
{
    private double state1;
    private double state2;

    /// <summary>Filters one sample; the band-pass output has unity gain at the cutoff.</summary>
    public double Process(double input, double cutoffHz, FilterMode mode)
    {
        double hz = Math.Clamp(cutoffHz, 10, 0.45 * Clip.SampleRate);
        double g = Math.Tan(Math.PI * hz / Clip.SampleRate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;

        double v3 = input - state2;
        double band = a1 * state1 + a2 * v3;
        double low = state2 + a2 * state1 + a3 * v3;
        state1 = 2 * band - state1;
        state2 = 2 * low - state2;

        return mode switch
        {
            FilterMode.LowPass => low,
            FilterMode.BandPass => k * band,
            _ => input - k * band - low,
        };
    }

    /// <summary>Runs a whole buffer through a fixed filter in place.</summary>
    public static void Apply(double[] samples, FilterMode mode, double cutoffHz, double q = 0.707)
    {
        var filter = new StateVariableFilter(q);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = filter.Process(samples[i], cutoffHz, mode);
    }
}
