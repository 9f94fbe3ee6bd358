using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Particles;

public enum ParticleColorMode
{
    Single,
    TwoColors,
    Gradient,
}

/// <summary>A particle's start colour: one colour, a random blend of two, or a random point of a gradient.</summary>
public sealed record ParticleColor(ParticleColorMode Mode, Color A, Color B, ColorGradient? Gradient = null)
{
    /// <summary>White; for loaders that build a value and then set its properties.</summary>
    public ParticleColor()
        : this(ParticleColorMode.Single, Color.White, Color.White)
    {
    }

    public static ParticleColor Of(Color c) => new(ParticleColorMode.Single, c, c);
    public static ParticleColor Between(Color a, Color b) => new(ParticleColorMode.TwoColors, a, b);
    public static ParticleColor FromGradient(ColorGradient g) => new(ParticleColorMode.Gradient, Color.White, Color.White, g);

    /// <summary>The colour for a random draw <paramref name="u"/> in [0, 1].</summary>
    public Color Sample(float u) => Mode switch
    {
        ParticleColorMode.Single => A,
        ParticleColorMode.TwoColors => Color.Lerp(A, B, u),
        _ => Gradient is null ? A : Gradient.Evaluate(u),
    };
}
