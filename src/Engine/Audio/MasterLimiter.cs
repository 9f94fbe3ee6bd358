namespace Fireworks.Engine.Audio;

/// <summary>
/// The last stage of the mix. Everything is first lowered by <see cref="Headroom"/> (-6 dB), so one
/// close bang plays untouched; only when many sounds stack up (a finale) does the sum reach the
/// <see cref="Ceiling"/>. Then the gain drops at once, on the very frame that would go over, and
/// recovers over <see cref="ReleaseSeconds"/>: the mix never passes full scale, and its peaks stay
/// peaks instead of being bent flat, as a per-sample saturation curve would.
/// </summary>
internal sealed class MasterLimiter
{
    public const float Headroom = 0.5f;
    public const float Ceiling = 0.97f;
    public const float ReleaseSeconds = 0.15f;

    private static readonly float Release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioMixer.SampleRate));

    private float _gain = 1f;

    /// <summary>The gain the limiter applies now, 1 when it is not working.</summary>
    public float Gain => _gain;

    /// <summary>Applies headroom and limiting to one stereo frame, after <paramref name="master"/> (mute and pause fades).</summary>
    public void Apply(ref float left, ref float right, float master)
    {
        float l = left * master * Headroom, r = right * master * Headroom;
        float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
        float allowed = peak > Ceiling ? Ceiling / peak : 1f;
        _gain = allowed < _gain ? allowed : _gain + (allowed - _gain) * Release;
        left = l * _gain;
        right = r * _gain;
    }
}
