namespace Fireworks.Engine.Audio;

/// <summary>One clip playing in the mixer. Plain data; the mixer owns all of them.</summary>
internal struct Voice
{
    public const int FractionBits = 32;
    public const float FractionScale = 1f / (1L << FractionBits);

    public bool Active;
    public int Generation;
    public float[] Samples;
    public bool Loop;

    /// <summary>Read position in clip samples, fixed point with 32 fraction bits; advances by <see cref="Step"/> per output frame.</summary>
    public long Cursor;
    public long Step;

    /// <summary>Clip sample rate over the output rate: the step at pitch 1.</summary>
    public double RateRatio;

    /// <summary>Output frames still to wait before the first sample is heard (sound on its way).</summary>
    public long StartDelay;

    /// <summary>Output frames until a requested stop is heard, or -1 when none is pending.</summary>
    public long StopDelay;

    /// <summary>Fading out; the voice ends when its gains reach zero.</summary>
    public bool Stopping;

    public float GainLeft, GainRight;
    public float TargetLeft, TargetRight;

    /// <summary>Air absorption: the coefficient of both low-pass poles (1 passes everything) and their memories.</summary>
    public float LowPass;
    public float LowPass1, LowPass2;

    /// <summary>
    /// How many output frames the ear turned away hears the voice later (see <see cref="StereoPan.Lag"/>):
    /// positive delays the right channel, negative the left. It glides to its target, so a moving
    /// source bends its pitch a hair instead of clicking.
    /// </summary>
    public float Lag, TargetLag;

    /// <summary>The later ear's own low-pass memories: it hears the clip at another moment.</summary>
    public float LaggedLowPass1, LaggedLowPass2;

    /// <summary>Share of the voice sent to the venue's echoes, and where it glides to.</summary>
    public float Send, TargetSend;

    /// <summary>How loud the voice is meant to be, for stealing the quietest first.</summary>
    public float Loudness => Stopping ? -1f : Math.Max(TargetLeft, TargetRight);
}
