namespace Fireworks.Engine.Audio;

/// <summary>
/// Equal-power panning of a mono voice: the sum of both channels' power stays the same as a sound
/// moves around the listener. Centre gives 1 on each channel, so a 2D sound plays at its own level.
/// </summary>
public static class StereoPan
{
    /// <param name="pan">-1 hard left, 0 centre, +1 hard right.</param>
    public static (float left, float right) Gains(float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float angle = (p + 1f) * MathF.PI / 4f;
        const float sqrt2 = 1.41421356f;
        return (MathF.Cos(angle) * sqrt2, MathF.Sin(angle) * sqrt2);
    }
}
