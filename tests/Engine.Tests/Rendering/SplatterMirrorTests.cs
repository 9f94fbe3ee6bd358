using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Threading;
using static Fireworks.Engine.Tests.Rendering.SplatterTests;

namespace Fireworks.Engine.Tests.Rendering;

/// <summary>The water's reflection of the sparks, added into the particle image by a map of where the water shows.</summary>
public class SplatterMirrorTests
{
    /// <summary>A spark high in the sky, its image drawn once without reflection; the splatter goes on drawing the same frame.</summary>
    private static (ParticleSplatter splatter, Action<MirrorMap?> frame, Vector2 spark, byte[] unmirrored) SparkOverWater(WorkerPool workers)
    {
        var (world, camera) = SplatterTests.Scene();
        var at = new Vector3(0f, 6f, 0f);
        Spark(world, at);
        world.Step(1f / 60f);
        var view = SplatView.Of(camera, W, H);
        var splatter = new ParticleSplatter(workers) { Bloom = false };
        void Frame(MirrorMap? map)
        {
            splatter.Mirror = map;
            splatter.Render(world.GetSystem<ParticleSystem>(), view, null, null);
        }
        Frame(null);
        return (splatter, Frame, PixelOf(camera, at), (byte[])splatter.Pixels.Clone());
    }

    private static int Channel(byte[] pixels, int x, int y, int c) => pixels[(y * W + x) * 4 + c];

    private static bool RowChanged(ParticleSplatter s, int y) => y >= s.ChangedFirstRow && y < s.ChangedFirstRow + s.ChangedRowCount;

    [Fact]
    public void TheWaterMirrorsTheSparksAboveItUntilTheMapIsTakenAway()
    {
        using var workers = new WorkerPool(3);
        var (splatter, frame, spark, unmirrored) = SparkOverWater(workers);
        int sx = (int)spark.X, sy = (int)spark.Y;
        // A stretch of water far below the spark, each pixel mirroring a point around it, through fog that grows to the right.
        const int waterRow = 160;
        var map = new MirrorMap(W, H);
        var weights = new Dictionary<int, float>();
        for (int dx = -6; dx <= 6; dx++)
        {
            weights[dx] = 0.3f - 0.02f * (dx + 6);
            map.Add(sx + dx, waterRow, sx + dx, sy, weights[dx]);
        }
        frame(map);
        int lit = 0;
        foreach (var (dx, weight) in weights)
            for (int c = 0; c < 3; c++)
            {
                int x = sx + dx;
                // Three taps, four rows apart, as the water's ripples smear the reflection.
                int light = Channel(unmirrored, x, sy, c) + Channel(unmirrored, x, sy - MirrorMap.TapRows, c) + Channel(unmirrored, x, sy + MirrorMap.TapRows, c);
                Assert.Equal(Math.Min(255, (int)(light * weight + 0.5f)), Channel(splatter.Pixels, x, waterRow, c));
                if (Channel(splatter.Pixels, x, waterRow, c) > 20) lit++;
            }
        Assert.True(lit > 4, $"only {lit} channels of the water lit by the spark");
        Assert.True(RowChanged(splatter, waterRow), "the lit water row is not among the changed rows, so it would not be uploaded");

        frame(null);
        for (int dx = -6; dx <= 6; dx++)
            Assert.Equal(0xFF000000u, BitConverter.ToUInt32(splatter.Pixels, (waterRow * W + sx + dx) * 4));
        Assert.True(RowChanged(splatter, waterRow), "the water row gone dark again is not among the changed rows");
    }

    [Fact]
    public void ANightSkyWithNothingLitHasItsStarsMirrored()
    {
        using var workers = new WorkerPool(3);
        var (world, camera) = SplatterTests.Scene();
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        var stars = new StarField(4000) { Visibility = 1f };
        var splatter = new ParticleSplatter(workers) { Bloom = false };
        var view = SplatView.Of(camera, W, H);
        // The bottom rows mirror the top ones, upside down.
        var map = new MirrorMap(W, H);
        for (int y = H - 20; y < H; y++)
            for (int x = 0; x < W; x++) map.Add(x, y, x, H - 1 - y, 0.3f);
        splatter.Render(world.GetSystem<ParticleSystem>(), view, null, stars);
        splatter.Mirror = map;
        splatter.Render(world.GetSystem<ParticleSystem>(), view, null, stars);
        long sky = 0, water = 0;
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < W; x++)
            {
                sky += Channel(splatter.Pixels, x, y, 1);
                water += Channel(splatter.Pixels, x, H - 1 - y, 1);
            }
        Assert.True(sky > 1000, $"hardly any stars in the sky ({sky})");
        Assert.InRange(water, sky * 0.3 * 0.5, sky * 0.3 * 3 * 1.5);
    }

    [Fact]
    public void WaterMirroringWaterSeesItAsItWasBeforeAnyReflection()
    {
        // One thread: the rows are mirrored in order, so reading the image as it is being written would show every time.
        using var workers = new WorkerPool(0);
        var (splatter, frame, spark, _) = SparkOverWater(workers);
        int sx = (int)spark.X, sy = (int)spark.Y;
        var map = new MirrorMap(W, H);
        // A steep view down onto the water: near water mirrors the far water, which mirrors the spark.
        const int farRow = 100, nearRow = 150;
        map.Add(sx, farRow, sx, sy, 0.3f);
        map.Add(sx, nearRow, sx, farRow, 0.3f);
        frame(map);
        Assert.True(Channel(splatter.Pixels, sx, farRow, 0) > 20, "the far water does not mirror the spark");
        Assert.Equal(0xFF000000u, BitConverter.ToUInt32(splatter.Pixels, (nearRow * W + sx) * 4));
    }
}
