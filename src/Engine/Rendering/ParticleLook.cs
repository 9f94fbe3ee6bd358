using System.Numerics;
using System.Runtime.CompilerServices;
using Fireworks.Engine.Particles;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// How particle light becomes the picture, in one place for both renderers (the CPU splatter and the
/// GPU passes), so both draw the same show: exposure and glow by day and night, the blur levels of
/// the bloom (a narrow and a wide glow, and the sky's haze) and how much of each is added back, a
/// spark's kernel, the light on smoke. The tone map (with its white spill, <see cref="WhiteSpill"/>)
/// is written out in each renderer's own language: keep the GPU's compose shader like the CPU's
/// (<see cref="Software.ParticleSplatter"/>'s tone-map stage).
/// </summary>
public static class ParticleLook
{
    /// <summary>Sparks are tighter and hotter than soft round stars: a smaller kernel, brighter, about as much light.</summary>
    public const float SparkRadius = 0.7f, SparkGain = 1.8f;

    /// <summary>Blur of the quarter-size glow, in quarter pixels: the Gaussian's sigma and radius.</summary>
    public const float QuarterSigma = 2.0f;
    public const int QuarterRadius = 5;

    /// <summary>Blur of the eighth-size glow, in eighth pixels.</summary>
    public const float EighthSigma = 2.5f;
    public const int EighthRadius = 6;

    /// <summary>Blur of the sixteenth-size haze, in sixteenth pixels: the soft light a show spreads over the night sky.</summary>
    public const float HazeSigma = 2.2f;
    public const int HazeRadius = 5;

    /// <summary>Shares of the bloom strength that the narrow (quarter) and wide (eighth) glows and the haze (sixteenth) add back.</summary>
    public const float QuarterShare = 0.6f, EighthShare = 0.4f, HazeShare = 0.3f;

    /// <summary>Scale of all particle light: by day the eye is used to a bright sky, so sparks look less brilliant.</summary>
    public static float Exposure(float nightAmount) => 0.5f + 0.5f * nightAmount;

    /// <summary>How much glow is added back: less by day.</summary>
    public static float BloomStrength(float nightAmount) => 0.45f + 0.45f * nightAmount;

    /// <summary>Share of the light past white that spills into the other channels, and its most.</summary>
    public const float WhiteSpill = 0.1f, WhiteSpillCap = 0.3f;

    /// <summary>How much dense smoke dims the sparks seen through it.</summary>
    public const float SparksThroughSmoke = 0.3f;

    /// <summary>How strongly a flash lights the smoke around it, and the most that all flashes together give.</summary>
    private const float FlashOnSmoke = 0.3f, MostFlashLight = 0.7f;

    /// <summary>How much of a tumbling flake still shows when it is edge on.</summary>
    public const float EdgeOn = 0.15f;

    /// <summary>
    /// A tumbling flake (an alpha particle of an emitter with a TumbleRate) as it turns: edge on it
    /// hides all but <see cref="EdgeOn"/> of itself, face on it shows whole and throws back
    /// <paramref name="glint"/> more light, in a flash as brief as a flake's face is square to the
    /// eye (the eighth power of its facing). <paramref name="facing"/> runs from 0 (edge on) to 1.
    /// </summary>
    public static (float coverage, float extraLight) Tumbled(float facing, float glint)
    {
        float f2 = facing * facing, f4 = f2 * f2;
        return (EdgeOn + (1f - EdgeOn) * facing, glint * f4 * f4);
    }

    /// <summary>
    /// The light at a point of smoke: the sky's and the key light's (<paramref name="sceneLight"/>),
    /// plus every flash within reach in its own colour. The flashes' sum saturates (x / (1 + x) per
    /// channel): in the thick of a finale the cloud glows in the show's colours rather than turning
    /// into a white wall.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 SmokeLightAt(Vector3 p, IReadOnlyList<ParticleFlash> flashes, Vector3 sceneLight)
    {
        var sum = Vector3.Zero;
        // By index: a foreach over the interface would make an enumerator for every puff.
        for (int i = 0; i < flashes.Count; i++)
        {
            var flash = flashes[i];
            float reach = Math.Clamp(1f - Vector3.Distance(p, flash.Position) / MathF.Max(1e-3f, flash.Range), 0f, 1f);
            if (reach <= 0f) continue;
            var c = flash.Color;
            sum += new Vector3(c.R, c.G, c.B) * (flash.Intensity * reach * reach * FlashOnSmoke);
        }
        return sceneLight + sum / (Vector3.One + sum) * MostFlashLight;
    }

    /// <summary>Normalised Gaussian weights from -radius to radius.</summary>
    public static float[] Gaussian(float sigma, int radius)
    {
        var k = new float[radius * 2 + 1];
        float sum = 0f;
        for (int i = -radius; i <= radius; i++) sum += k[i + radius] = MathF.Exp(-i * i / (2f * sigma * sigma));
        for (int i = 0; i < k.Length; i++) k[i] /= sum;
        return k;
    }
}
