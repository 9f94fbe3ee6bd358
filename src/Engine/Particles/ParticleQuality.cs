namespace Fireworks.Engine.Particles;

/// <summary>
/// The player's particle quality: how many particles may be alive at most, whatever the frames
/// would allow. High leaves it to the frame times alone; medium and low hold the sparks, and the
/// smoke in proportion, to a part of that, for a slower machine or a quieter fan.
/// </summary>
public enum ParticleQuality
{
    Low,
    Medium,
    High,
}

public static class ParticleQualities
{
    /// <summary>The most additive particles alive at once at <paramref name="quality"/>; High sets no limit of its own.</summary>
    public static int MostParticles(this ParticleQuality quality) => quality switch
    {
        ParticleQuality.Low => 50_000,
        ParticleQuality.Medium => 150_000,
        _ => int.MaxValue,
    };

    /// <summary>The most smoke puffs alive at once at <paramref name="quality"/>, fewer in the square root of the sparks' share.</summary>
    public static int MostSmoke(this ParticleQuality quality) => quality == ParticleQuality.High
        ? int.MaxValue
        : (int)(ParticleSystem.DefaultAlphaBudget * Math.Sqrt(quality.MostParticles() / (double)ParticleSystem.DefaultBudget));
}
