namespace Fireworks.Engine.Audio;

/// <summary>
/// Keeps the mixed output inside [-1, 1] when a finale stacks many bursts: samples below the knee
/// pass untouched, louder ones are bent smoothly towards full scale instead of clipping hard.
/// </summary>
public static class SoftLimiter
{
    public const float Knee = 0.8f;

    public static float Apply(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        float bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return x < 0f ? -bent : bent;
    }
}
