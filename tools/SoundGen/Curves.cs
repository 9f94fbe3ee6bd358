namespace Fireworks.Tools.SoundGen;

/// <summary>A value that changes over a layer's own time in seconds: a loudness, a pitch, a cutoff.</summary>
internal delegate double Curve(double seconds);

internal static class Curves
{
    public static Curve Constant(double value) => _ => value;

    /// <summary>Rises smoothly over <paramref name="attack"/>, then dies away exponentially.</summary>
    public static Curve AttackDecay(double attack, double decay) =>
        t => t < attack ? Smooth(t / attack) : Math.Exp(-(t - attack) / decay);

    /// <summary>Fades in over <paramref name="rise"/>, holds, and fades out to reach 0 at <paramref name="end"/>.</summary>
    public static Curve Swell(double rise, double end, double fall) =>
        t => Smooth(t / rise) * Smooth((end - t) / fall);

    /// <summary>Moves geometrically from one value to another over the given time, then holds.</summary>
    public static Curve Sweep(double from, double to, double seconds) =>
        t => from * Math.Pow(to / from, Math.Clamp(t / seconds, 0, 1));

    /// <summary>Starts at one value and settles exponentially towards another.</summary>
    public static Curve Glide(double from, double to, double timeConstant) =>
        t => to + (from - to) * Math.Exp(-t / timeConstant);

    /// <summary>
    /// Irregular wobble around 1: smooth random values <paramref name="rateHz"/> times a second,
    /// scaled by <paramref name="depth"/> and never below 0. Roughens motors, flames and rumbles.
    /// </summary>
    public static Curve Flutter(Rng rng, double rateHz, double depth, double seconds)
    {
        double[] knots = new double[(int)Math.Ceiling(seconds * rateHz) + 2];
        for (int i = 0; i < knots.Length; i++)
            knots[i] = rng.Noise();
        return t =>
        {
            double x = Math.Clamp(t * rateHz, 0, knots.Length - 1.000001);
            int i = (int)x;
            double value = knots[i] + (knots[i + 1] - knots[i]) * Smooth(x - i);
            return Math.Max(0, 1 + depth * value);
        };
    }

    /// <summary>
    /// Regular wobble around 1 whose rate runs from <paramref name="startHz"/> to <paramref name="endHz"/>
    /// over <paramref name="seconds"/>: how a source that spins up sounds as it turns towards and away from us.
    /// </summary>
    public static Curve Spin(double startHz, double endHz, double seconds, double depth) =>
        t =>
        {
            double ramp = Math.Min(t, seconds);
            double turns = startHz * ramp + (endHz - startHz) * ramp * ramp / (2 * seconds) + endHz * (t - ramp);
            return 1 + depth * Math.Sin(2 * Math.PI * turns);
        };

    public static Curve Times(this Curve curve, Curve other) => t => curve(t) * other(t);

    public static Curve Scaled(this Curve curve, double factor) => t => curve(t) * factor;

    /// <summary>Raised-cosine step from 0 to 1 over [0, 1], clamped outside.</summary>
    private static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : 0.5 - 0.5 * Math.Cos(Math.PI * x);
}
