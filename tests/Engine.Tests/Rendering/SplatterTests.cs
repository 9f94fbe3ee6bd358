/*
 * Draws small scenes with the software particle splatter and reads single pixels, or compares
 * whole images byte for byte. Scene builds a world with a camera, ground and box; Spark, Puff and
 * Flash add emitters to it; Draw then steps the world, rasterizes the meshes into a depth buffer
 * and splats the particles against it. Render is the same path with a new splatter that has its
 * bloom off, while the glow tests call Draw themselves to keep bloom on or to reuse one splatter
 * over several frames. PixelOf tells where a world point lands in the image, so that a test knows
 * which pixel to read.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Tests.Rendering;

public class SplatterTests : IDisposable
{
    internal const int W = 320, H = 180;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own pool,
    /// released by Dispose.
    /// </summary>
    private readonly WorkerPool _workers = new(3);

    public void Dispose() => _workers.Dispose();

    /// <summary>A camera at (0, 2, -10) looking along +z over a ground plane, with a 2-unit box at (0, 2, 0).</summary>
    internal static (World world, Camera camera) Scene()
    {
        var world = new World();
        var cam = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 2f, -10f);
        var camera = cam.AddComponent<Camera>();
        var ground = new SceneObject(world, "Ground");
        ground.Transform.LocalScale = new Vector3(2000f, 1f, 2000f);
        ground.AddComponent<Renderer>().Mesh = new Mesh("plane", MeshShape.Plane);
        var box = new SceneObject(world, "Body");
        box.Transform.Position = new Vector3(0f, 2f, 0f);
        box.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        box.AddComponent<Renderer>().Mesh = new Mesh("box", MeshShape.Box);
        return (world, camera);
    }

    /// <summary>
    /// The burst comes out only when the world is stepped, which Draw does. Zero speed keeps the
    /// sparks at the given point, and a lifetime of 10 s outlasts any test, so PixelOf of that
    /// point finds them.
    /// </summary>
    internal static void Spark(World world, Vector3 at, int count = 1)
    {
        var o = new SceneObject(world, "spark");
        o.Transform.Position = at;
        var e = o.AddComponent<Emitter>();
        e.Settings = new EmitterSettings
        {
            SpeedMin = 0f, SpeedMax = 0f, SizeMin = 0.6f, SizeMax = 0.6f, LifetimeMin = 10f, LifetimeMax = 10f,
            Space = SimulationSpace.World,
            Bursts = { new ParticleBurst { Count = count } },
        };
        e.StartColor = ParticleColor.Of(new Color(1f, 0.5f, 0.25f));
        e.Play();
    }

    /// <summary>
    /// Bloom is off, so a pixel beside a spark stays black and tests can expect exactly 0 there.
    /// </summary>
    private ParticleSplatter Render(World world, Camera camera, StarField? stars = null, int width = W, int height = H) =>
        Draw(new ParticleSplatter(_workers) { Bloom = false }, world, camera, stars, width, height);

    /// <summary>Steps <paramref name="world"/> a frame and draws it with <paramref name="splatter"/>, which may have drawn frames before.</summary>
    private static ParticleSplatter Draw(ParticleSplatter splatter, World world, Camera camera, StarField? stars = null, int width = W, int height = H)
    {
        // The step must come before drawing, since the emitters have released nothing until then.
        // It also means that drawing one world twice shows two different moments, which is why
        // tests build a second world for a comparison.
        world.Step(1f / 60f);
        var view = SplatView.Of(camera, width, height);
        var depth = new DepthRaster();
        // The depth is rasterized at the splatter's working size, which can be smaller than the
        // image, so that its pixels line up with those the particles are tested at.
        depth.Begin(ParticleSplatter.WorkView(view));
        foreach (var r in world.All<Renderer>())
            depth.AddMesh(MeshGeometry.Of(r.Mesh!.Shape), r.Transform.WorldMatrix);
        splatter.Render(world.GetSystem<ParticleSystem>(), view, depth, stars);
        return splatter;
    }

    /// <summary>
    /// Four bytes a pixel with red first, indexed by the width of the finished image and not by the
    /// working width. The pixel must lie inside the image.
    /// </summary>
    private static int RedAt(ParticleSplatter s, Vector2 pixel) => s.Pixels[((int)pixel.Y * s.ImageWidth + (int)pixel.X) * 4];

    /// <summary>
    /// Takes the point into view space and then to pixels, counted from the top left. The size must
    /// be the one the image was drawn at.
    /// </summary>
    internal static Vector2 PixelOf(Camera camera, Vector3 world, int width = W, int height = H)
    {
        var view = SplatView.Of(camera, width, height);
        return view.ToPixels(Vector3.Transform(world, view.WorldToView));
    }

    /// <summary>
    /// The box fills x -1 to 1, y 1 to 3 and z -1 to 1, seen from z = -10. The spark beside it is
    /// 15 units away at x = 4, so its line of sight passes the box's front, 9 units away, at x = 4
    /// * 9 / 15 = 2.4, clear of the edge. The one below the ground is 3 units under the eye, so its
    /// line meets the ground 10 units out, before reaching it.
    /// </summary>
    public static TheoryData<string, Vector3, bool> OcclusionCases => new()
    {
        { "in front of the body", new Vector3(0f, 2f, -3f), true },
        { "behind the body", new Vector3(0f, 2f, 5f), false },
        { "beside the body", new Vector3(4f, 2f, 5f), true },
        { "below the ground", new Vector3(4f, -1f, 5f), false },
        { "resting on the ground", new Vector3(4f, 0f, 5f), true },
    };

    [Theory]
    [MemberData(nameof(OcclusionCases))]
    public void SplatsAreHiddenBehindMeshesAndTheGround(string name, Vector3 at, bool visible)
    {
        var (world, camera) = Scene();
        Spark(world, at);
        var s = Render(world, camera);
        // The comparison with 40 binds tighter than the equality, so this reads: visible exactly
        // when red is above 40.
        Assert.True(visible == RedAt(s, PixelOf(camera, at)) > 40, $"{name}: red {RedAt(s, PixelOf(camera, at))}");
    }

    [Fact]
    public void SplatsLandWhereTheCameraProjectsThem()
    {
        var (world, camera) = Scene();
        var at = new Vector3(-5f, 6f, 12f);
        Spark(world, at);
        var s = Render(world, camera);
        // The camera's own projection is used here instead of PixelOf, as a second route to the
        // same pixel. Its y runs upwards from the bottom, hence the flip.
        var screen = camera.WorldToScreenPoint(at, new Vector2(W, H));
        var fromTop = new Vector2(screen.X, H - screen.Y);
        Assert.True(RedAt(s, fromTop) > 40);
        // The mirrored column must be black, which an image flipped left to right would fail.
        Assert.Equal(0, RedAt(s, new Vector2(W - fromTop.X, fromTop.Y)));
    }

    [Fact]
    public void OverlappingSparksAddUp()
    {
        var (world, camera) = Scene();
        var at = new Vector3(-4f, 3f, -4f);
        Spark(world, at, count: 1);
        int one = RedAt(Render(world, camera), PixelOf(camera, at));
        var (world2, camera2) = Scene();
        Spark(world2, at, count: 3);
        int three = RedAt(Render(world2, camera2), PixelOf(camera2, at));
        // Holds only while a single spark stays below the channel's limit of 255; a saturated
        // pixel could not grow.
        Assert.True(three > one, $"three sparks {three}, one spark {one}");
    }

    [Fact]
    public void StarsShowInTheSkyAndNotThroughTheGround()
    {
        var (world, camera) = Scene();
        // A negative turn about x tips the view upwards, giving the sky more of the image while
        // the ground stays in its lower part.
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
        var stars = new StarField(4000) { Visibility = 1f };
        var s = Render(world, camera, stars);
        // A point far ahead at the camera's own height projects onto the horizon.
        int horizon = (int)PixelOf(camera, camera.Transform.Position + new Vector3(0f, 0f, 1000f)).Y;
        long above = 0, below = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int v = s.Pixels[(y * W + x) * 4 + 1];
                // Two rows on either side of the horizon are left out, as the line between sky and
                // ground falls within a row.
                if (y < horizon - 2) above += v;
                else if (y > horizon + 2) below += v;
            }
        Assert.True(above > 1000, $"sky brightness {above}");
        Assert.Equal(0, below);
    }

    /// <summary>
    /// A single still puff, blended by alpha: it lowers the image's alpha where it covers what is
    /// behind, unlike the sparks, which add light.
    /// </summary>
    private static void Puff(World world, Vector3 at, float size = 2f)
    {
        var o = new SceneObject(world, "smoke");
        o.Transform.Position = at;
        var e = o.AddComponent<Emitter>();
        e.Settings = new EmitterSettings
        {
            SpeedMin = 0f, SpeedMax = 0f, SizeMin = size, SizeMax = size, LifetimeMin = 10f, LifetimeMax = 10f,
            Space = SimulationSpace.World,
            Blend = ParticleBlendMode.Alpha,
            Texture = ParticleTextureKind.Smoke,
            Bursts = { new ParticleBurst { Count = 1 } },
        };
        e.StartColor = ParticleColor.Of(new Color(0.8f, 0.8f, 0.8f));
        e.Play();
    }

    /// <summary>A burst off to the side whose flash lights the air around it in <paramref name="color"/>.</summary>
    private static void Flash(World world, Vector3 at, Color color)
    {
        var o = new SceneObject(world, "flash");
        o.Transform.Position = at;
        var e = o.AddComponent<Emitter>();
        e.Settings = new EmitterSettings
        {
            SpeedMin = 0f, SpeedMax = 0f, SizeMin = 0.1f, SizeMax = 0.1f, LifetimeMin = 10f, LifetimeMax = 10f,
            Space = SimulationSpace.World,
            FlashIntensity = 4f, FlashColor = color, FlashRange = 30f, FlashDuration = 5f,
            Bursts = { new ParticleBurst { Count = 1 } },
        };
        e.Play();
    }

    /// <summary>
    /// Alpha is 255 where nothing veils the background and falls as smoke covers it.
    /// </summary>
    private static int AlphaAt(ParticleSplatter s, Vector2 pixel) => s.Pixels[((int)pixel.Y * s.ImageWidth + (int)pixel.X) * 4 + 3];

    public static TheoryData<string, Vector3, bool> SmokeCases => new()
    {
        { "in open air", new Vector3(-4f, 4f, 0f), true },
        { "in front of the body", new Vector3(0f, 2f, -4f), true },
        { "behind the body", new Vector3(0f, 2f, 5f), false },
    };

    [Theory]
    [MemberData(nameof(SmokeCases))]
    public void SmokeVeilsWhatLiesBehindItUnlessAMeshIsInFront(string name, Vector3 at, bool veils)
    {
        var (world, camera) = Scene();
        Puff(world, at);
        int alpha = AlphaAt(Render(world, camera), PixelOf(camera, at));
        // Veiled means an alpha below 200; a puff hidden by the box has to leave it higher.
        Assert.True(veils == alpha < 200, $"{name}: alpha {alpha}");
    }

    [Fact]
    public void SmokeTakesTheColourOfANearbyFlash()
    {
        var at = new Vector3(-4f, 4f, 0f);
        var (dark, darkCamera) = Scene();
        Puff(dark, at);
        var unlit = PixelColor(Render(dark, darkCamera), PixelOf(darkCamera, at));
        var (lit, litCamera) = Scene();
        Puff(lit, at);
        // The flash is about 3.2 units from the puff, well within its range of 30. Its own spark
        // is only 0.1 across, so it does not cover the pixel read and the red there comes from the
        // lit smoke.
        Flash(lit, at + new Vector3(-3f, 1f, 0f), new Color(1f, 0.1f, 0.05f));
        var red = PixelColor(Render(lit, litCamera), PixelOf(litCamera, at));
        Assert.True(unlit.r <= unlit.b, $"unlit smoke {unlit}");
        // Two conditions: red must outweigh blue in the lit smoke, and must also have risen by
        // more than 20 over the same puff without a flash.
        Assert.True(red.r > 1.5 * red.b && red.r > unlit.r + 20, $"smoke by a red flash {red}, unlit {unlit}");
    }

    private static (int r, int g, int b) PixelColor(ParticleSplatter s, Vector2 pixel)
    {
        int i = ((int)pixel.Y * s.ImageWidth + (int)pixel.X) * 4;
        return (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2]);
    }

    [Fact]
    public void ABigWindowGetsItsParticlesDrawnSmallerAndStretchedIntoPlace()
    {
        var (world, camera) = Scene();
        var at = new Vector3(-5f, 6f, 12f);
        Spark(world, at);
        var s = Render(world, camera, width: 2560, height: 1440);
        // Width and Height are the size the particles are drawn at, kept under a limit; ImageWidth
        // and ImageHeight are the size asked for, which the result is stretched to.
        Assert.True(s.Width * s.Height <= ParticleSplatter.MostWorkPixels, $"drawn at {s.Width} x {s.Height}");
        Assert.Equal((2560, 1440), (s.ImageWidth, s.ImageHeight));
        var pixel = PixelOf(camera, at, 2560, 1440);
        Assert.True(RedAt(s, pixel) > 40, $"red {RedAt(s, pixel)} where the spark is");
        // Stretching must keep the spark on its own side: the mirrored column stays black.
        Assert.Equal(0, RedAt(s, new Vector2(2560 - pixel.X, pixel.Y)));
    }

    // A tall image, so that a burst at the top and one at the bottom lie too far apart for their glows to meet.
    private const int TallW = 160, TallH = 720;
    /// <summary>
    /// Both lie 6 units in front of the camera and nearer than the box, so the meshes hide neither,
    /// and 4 units apart in height.
    /// </summary>
    private static readonly Vector3 High = new(0f, 4.5f, -4f), Low = new(0f, 0.5f, -4f);

    /// <summary>
    /// A count of 0 adds no emitter, and no arguments at all give the bare scene, so a row of test
    /// data can ask for an empty sky.
    /// </summary>
    private (World world, Camera camera) Bursts(params (Vector3 at, int count)[] bursts)
    {
        var (world, camera) = Scene();
        foreach (var (at, count) in bursts)
            if (count > 0) Spark(world, at, count);
        return (world, camera);
    }

    [Fact]
    public void TheGlowOfABurstReachesRowsAboveIt()
    {
        var (world, camera) = Bursts((Low, 40));
        var bloomed = Draw(new ParticleSplatter(_workers), world, camera, width: TallW, height: TallH);
        var (plainWorld, plainCamera) = Bursts((Low, 40));
        var plain = Render(plainWorld, plainCamera, width: TallW, height: TallH);
        var at = PixelOf(camera, Low, TallW, TallH);
        // The sparks' discs end some 30 rows up; the glow spreads over bands of rows beyond.
        int near = RedAt(bloomed, at - new Vector2(0f, 56f)), far = RedAt(bloomed, at - new Vector2(0f, 120f));
        // The glow must weaken with distance yet still reach 120 rows up.
        Assert.True(near > far && far > 0, $"glow 56 rows above {near}, 120 rows above {far}");
        // Without bloom the nearer of the two pixels is black, so the light found there is glow
        // and not the sparks themselves.
        Assert.Equal(0, RedAt(plain, at - new Vector2(0f, 56f)));
    }

    public static TheoryData<string, int, int, int, int> HistoryCases => new()
    {
        // name, bursts high and low the frame before, then this frame
        { "a burst high, then one low", 40, 0, 0, 40 },
        { "a bright burst, then a faint one in its place", 0, 40, 0, 1 },
        { "bursts, then an empty sky", 40, 40, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(HistoryCases))]
    public void AFrameWithGlowIsTheSameWhateverWasDrawnBefore(string name, int highBefore, int lowBefore, int high, int low)
    {
        // One splatter draws both frames, so anything it keeps from the first, such as glow in
        // rows the second does not touch, would show against the image from a new splatter.
        var splatter = new ParticleSplatter(_workers);
        var (before, beforeCamera) = Bursts((High, highBefore), (Low, lowBefore));
        Draw(splatter, before, beforeCamera, width: TallW, height: TallH);
        var (now, nowCamera) = Bursts((High, high), (Low, low));
        // Copied out, so the comparison holds the bytes of this frame apart from the splatter's
        // own buffer.
        var drawn = Draw(splatter, now, nowCamera, width: TallW, height: TallH).Pixels.ToArray();
        var (fresh, freshCamera) = Bursts((High, high), (Low, low));
        var expected = Draw(new ParticleSplatter(_workers), fresh, freshCamera, width: TallW, height: TallH).Pixels;
        Assert.True(expected.AsSpan().SequenceEqual(drawn), name);
    }

    [Fact]
    public void GlowSwitchedOffAndOnAgainStartsFromBlack()
    {
        var splatter = new ParticleSplatter(_workers);
        var (lit, litCamera) = Bursts((High, 40));
        Draw(splatter, lit, litCamera, width: TallW, height: TallH);
        // The frame between is empty and drawn without bloom. Glow left over from the first frame
        // would then still be there when bloom returns, and would change the third image.
        splatter.Bloom = false;
        var (dark, darkCamera) = Bursts();
        Draw(splatter, dark, darkCamera, width: TallW, height: TallH);
        splatter.Bloom = true;
        // A burst some bands below, whose glow reaches the rows where the first one was.
        var below = High - new Vector3(0f, 0.8f, 0f);
        var (now, nowCamera) = Bursts((below, 40));
        var drawn = Draw(splatter, now, nowCamera, width: TallW, height: TallH).Pixels.ToArray();
        var (fresh, freshCamera) = Bursts((below, 40));
        var expected = Draw(new ParticleSplatter(_workers), fresh, freshCamera, width: TallW, height: TallH).Pixels;
        Assert.True(expected.AsSpan().SequenceEqual(drawn));
    }

    [Fact]
    public void HowTheImageIsSharedOutAmongThreadsDoesNotShowInIt()
    {
        // Nine bursts climb from (-3, 0.5) with 5 sparks to (3, 4.5) with 13, spreading the work
        // unevenly over the rows and columns.
        var bursts = Enumerable.Range(0, 9).Select(i => (new Vector3(-3f + i * 0.75f, 0.5f + i * 0.5f, -4f), 5 + i)).ToArray();
        using var alone = new WorkerPool(0);
        var (world, camera) = Bursts(bursts);
        var serial = Draw(new ParticleSplatter(alone), world, camera).Pixels;
        var (world2, camera2) = Bursts(bursts);
        var parallel = Draw(new ParticleSplatter(_workers), world2, camera2).Pixels;
        // Equality is exact, so splats must be added in an order that does not depend on the
        // number of threads; even a rounding difference that reaches a byte fails.
        Assert.True(serial.AsSpan().SequenceEqual(parallel));
    }
}
