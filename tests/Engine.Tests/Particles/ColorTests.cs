/*
 * Checks the colours and settings that particles start from: blending along a gradient, the ways
 * of choosing a start colour, the lookup tables a pool builds for colour and size over life, and
 * the copying of settings from a template. Most tests evaluate these objects directly; the spread
 * of start colours and the template copy go through a World.
 */
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

public class ColorTests
{
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>
    /// Three colours sit at 0, 0.5 and 1, so 0.25 is halfway from red to green and 0.75 halfway
    /// from green to blue. Outside that range the end colours hold: -1 gives red and 2 gives blue.
    /// </summary>
    public static TheoryData<float, Color> GradientCases => new()
    {
        { -1f, Color.Red },
        { 0f, Color.Red },
        { 0.25f, new Color(0.5f, 0.5f, 0f) },
        { 0.5f, Color.Green },
        { 0.75f, new Color(0f, 0.5f, 0.5f) },
        { 2f, Blue },
    };

    [Theory]
    [MemberData(nameof(GradientCases))]
    public void AGradientBlendsBetweenItsKeys(float t, Color expected)
    {
        Near(expected, new ColorGradient(Color.Red, Color.Green, Blue).Evaluate(t));
    }

    /// <summary>
    /// Compares to four decimals, since blended channels are rounded floats, and includes alpha.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    /// <summary>
    /// At 0.7 the mix of two colours is 0.3 red and 0.7 blue. On the gradient 0.7 lies past the
    /// middle key, (0.7 - 0.5) / 0.5 = 0.4 of the way from green to blue, hence 0.6 and 0.4.
    /// </summary>
    [Fact]
    public void StartColoursComeFromTheirMode()
    {
        Near(Color.Red, ParticleColor.Of(Color.Red).Sample(0.7f));
        Near(new Color(0.3f, 0f, 0.7f), ParticleColor.Between(Color.Red, Blue).Sample(0.7f));
        Near(new Color(0f, 0.6f, 0.4f), ParticleColor.FromGradient(new ColorGradient(Color.Red, Color.Green, Blue)).Sample(0.7f));
    }

    /// <summary>
    /// On a gradient from red to blue, red and blue add up to 1 and green stays 0 for each
    /// particle. With 400 particles, evenly spread draws would almost surely reach both outer
    /// twentieths, so a narrower span means the gradient is not used in full.
    /// </summary>
    [Fact]
    public void GradientStartColoursSpreadOverTheWholeGradient()
    {
        var world = new World();
        var e = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 400 })));
        e.StartColor = ParticleColor.FromGradient(new ColorGradient(Color.Red, Blue));
        e.Play();
        world.Step(Frame);
        var pool = SystemOf(world).PoolOf(e)!;
        float minRed = 1f, maxRed = 0f;
        for (int i = 0; i < pool.Count; i++)
        {
            Assert.Equal(1f, pool.R[i] + pool.B[i], 4);
            Assert.Equal(0f, pool.G[i]);
            minRed = MathF.Min(minRed, pool.R[i]);
            maxRed = MathF.Max(maxRed, pool.R[i]);
        }
        Assert.True(minRed < 0.05f && maxRed > 0.95f, $"red spans {minRed}..{maxRed}");
    }

    [Fact]
    public void ColourAndSizeOverLifeAreSampledIntoTheirTables()
    {
        var pool = new ParticlePool(new EmitterSettings
        {
            ColorOverLife = new ColorGradient(Color.White, new Color(1f, 0.5f, 0f, 0f)),
            SizeOverLife = new Curve(1f, 0.2f),
        });
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), pool.ColorLut[0]);
        Assert.Equal(new System.Numerics.Vector4(1f, 0.5f, 0f, 0f), pool.ColorLut[ParticlePool.LutLast]);
        // Halfway between 1 and 0.2 is 0.6. The margin allows for the integer division, which can
        // land half an entry beside the true middle.
        Assert.InRange(pool.SizeLut[ParticlePool.LutLast / 2], 0.58f, 0.62f);
        Assert.Equal(0.2f, pool.SizeLut[ParticlePool.LutLast], 5);
    }

    /// <summary>
    /// Changes a plain value and one inside the list of bursts: a shallow copy would pass the first
    /// check but share the burst, and editing one firework would alter its template.
    /// </summary>
    [Fact]
    public void ATemplateCopyGetsItsOwnSettings()
    {
        var world = new World();
        var template = Template("t", Still(s => s.Bursts.Add(new ParticleBurst { Count = 1 })));
        var copy = world.Instantiate(template).GetComponent<Emitter>()!;
        copy.Settings.Bursts[0].Count = 9;
        copy.Settings.Gravity = 2f;
        var original = template.Root.GetComponent<Emitter>()!.Settings;
        Assert.Equal(1, original.Bursts[0].Count);
        Assert.Equal(0f, original.Gravity);
    }
}
