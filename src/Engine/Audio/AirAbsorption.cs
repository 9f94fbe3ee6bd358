namespace Fireworks.Engine.Audio;

/// <summary>
/// Air swallows high frequencies more with every metre, so a far bang thuds and a near one cracks.
/// A voice is played through a two-pole low-pass whose cutoff falls with distance:
/// <code>cutoff(d) = 20 kHz / (1 + d / 25 m)</code>
/// 10 m 14 kHz, 100 m 4 kHz, 300 m 1.5 kHz. Within <see cref="NearField"/> nothing is filtered.
/// </summary>
public static class AirAbsorption
{
    public const float NearField = 2f;
    private const float TopHz = 20000f;
    private const float HalvingMetres = 25f;

    public static float CutoffHz(float distance) => TopHz / (1f + Math.Max(0f, distance) / HalvingMetres);

    /// <summary>The per-sample smoothing coefficient of each pole at the mixer's rate: 1 passes everything.</summary>
    public static float Coefficient(float distance)
    {
        if (!(distance > NearField)) return 1f; // also NaN: a sound that cannot be placed is not muffled
        return 1f - MathF.Exp(-2f * MathF.PI * CutoffHz(distance) / AudioMixer.SampleRate);
    }
}
