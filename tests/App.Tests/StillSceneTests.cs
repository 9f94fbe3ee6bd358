using System.Numerics;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// A scene that stands still is drawn from a kept picture of it: that picture, with the sparks laid
/// over it and mirrored in the lake, must look as the scene drawn afresh does; and a change (a
/// firework moved, the camera turned, the light, a burst's flash) must show in the very next frame. Each
/// frame is compared with the same world drawn by a renderer of its own, whose first frame is drawn afresh.
/// Both particle paths keep the scene alike.
/// </summary>
public class StillSceneTests
{
    private const ulong Seed = 3;
    private const int CakeId = 5;

    [SkippableTheory]
    [InlineData(RendererChoice.Cpu)]
    [InlineData(RendererChoice.Gpu)]
    public void AKeptStillSceneLooksAsDrawnAfreshAndAChangeShowsInTheNextFrame(RendererChoice path)
    {
        Skip.IfNot(TestWindow.Possible, "no display and no Xvfb");
        StaticState.Reset();
        using var player = new PlayerDriver(Seed);
        var (rocket, cake) = LightARocketBesideACake(player);
        var world = player.World;
        try
        {
            using var window = new TestWindow(1280, 720, path);
            var host = window.Host;
            var renderer = host.Renderer;

            // Sparks high over the lake, their flash faded from the ground: nothing but the particles changes from frame to frame.
            Assert.True(player.WaitUntil(() => rocket.burst, 20f), "the rocket never burst");
            player.WaitSeconds(1.5f);
            // From the far shore of the lake: the burst above the field, mirrored in the water in front.
            var camera = CameraOf(world);
            camera.Transform.Position = new Vector3(0f, 3f, -60f);
            camera.Transform.LookAt(new Vector3(0f, 6f, 0f));
            camera.FieldOfView = 90f;
            // The first frame draws every copy apart; from the second, copies that stood still are merged.
            Picture(renderer, world);
            var afresh = Picture(renderer, world);
            Picture(renderer, world);
            var kept = Picture(renderer, world);
            AssertAlike(afresh, kept, "the kept still scene");
            // Standing still a while longer, the CPU path mirrors the sparks in the particle image itself.
            for (int i = 0; i < 40; i++) Picture(renderer, world);
            AssertAlike(afresh, Picture(renderer, world), "the scene kept a while");
            Assert.True(Bright(afresh, 0.75) > 200, "no sparks mirrored in the lake below the burst");

            var changes = new (string what, Action change)[]
            {
                ("a firework moved", () => cake.Transform.Position += new Vector3(2f, 0f, 0f)),
                ("the camera turned", () => camera.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f)),
                ("the night's light changed", () => world.All<Engine.Rendering.SkyLook>().First().NightAmbient = new Engine.Rendering.Color(0.4f, 0.3f, 0.2f)),
                ("a burst's flash", () => LightUntilAFlash(player, cake, camera)),
            };
            foreach (var (what, change) in changes)
            {
                for (int i = 0; i < 3; i++) Picture(renderer, world);
                var before = Picture(renderer, world);
                change();
                var next = Picture(renderer, world);
                Assert.True(Changed(before, next) > 100, $"{what}: the next frame is the kept picture ({Changed(before, next)} channels changed)");
                using var fresh = new WorldRenderer(host.Workers, onGpu: path == RendererChoice.Gpu);
                Picture(fresh, world);
                AssertAlike(Picture(fresh, world), next, what);
            }
        }
        finally
        {
            StaticState.Reset();
        }
    }

    /// <summary>In the game at night, a cake placed and a rocket lit: the rocket flies while the cake stands.</summary>
    private static (Rocket rocket, Pyrotechnics cake) LightARocketBesideACake(PlayerDriver player)
    {
        var rocketItem = PickARocketAtNight(player);
        var cake = PyroSpawner.Instance!.CreateObject(PyrotechnicsController.Instance!.GetPyroPrefById(CakeId)!, new Vector3(-3f, 0f, -8f));
        player.WaitSeconds(0.5f);
        rocketItem.Lit = true;
        return (rocketItem.GetComponent<Rocket>()!, cake);
    }

    /// <summary>In the game, a rocket picked from the list and placed, the night turned on.</summary>
    internal static Pyrotechnics PickARocketAtNight(PlayerDriver player)
    {
        player.Wait(10);
        var catalogue = PyrotechnicsController.Instance!;
        var cell = UIController.Instance!.ui_pyroList.First(c => catalogue.GetPyroPrefById(c.Id)!.GetComponent<Rocket>() != null);
        player.TapListCell(cell.SceneObject);
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 2f));
        player.WaitSeconds(2.2f);
        player.TapUi("Canvas/GamePanel/Night");
        return catalogue.SpawnedPyro!;
    }

    /// <summary>Lights the cake and plays on until its first shot bursts; the camera is put back where it was.</summary>
    private static void LightUntilAFlash(PlayerDriver player, Pyrotechnics cake, Engine.Rendering.Camera camera)
    {
        var (position, rotation) = (camera.Transform.Position, camera.Transform.Rotation);
        cake.Lit = true;
        var particles = player.World.GetSystem<Engine.Particles.ParticleSystem>()!;
        Assert.True(player.WaitUntil(() => particles.Flashes.Count > 0, 20f), "the cake's shots never flashed");
        (camera.Transform.Position, camera.Transform.Rotation) = (position, rotation);
    }

    private static Engine.Rendering.Camera CameraOf(World world) =>
        world.All<Engine.Rendering.Camera>().First(c => c.SceneObject.Tag == Engine.Rendering.Camera.MainCameraTag);

    /// <summary>One frame of <paramref name="world"/> as <paramref name="renderer"/> draws it: RGB, top row first.</summary>
    private static byte[] Picture(WorldRenderer renderer, World world)
    {
        var rgba = TestWindow.Picture(renderer, world);
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int i = 0; i < rgba.Length / 4; i++)
            for (int c = 0; c < 3; c++) rgb[i * 3 + c] = rgba[i * 4 + c];
        return rgb;
    }

    /// <summary>Mean difference of the channels, in levels of 255.</summary>
    private static double Difference(byte[] a, byte[] b)
    {
        long sum = 0;
        for (int i = 0; i < a.Length; i++) sum += Math.Abs(a[i] - b[i]);
        return sum / (double)a.Length;
    }

    /// <summary>Channels that differ by more than a few levels.</summary>
    private static int Changed(byte[] a, byte[] b)
    {
        int n = 0;
        for (int i = 0; i < a.Length; i++)
            if (Math.Abs(a[i] - b[i]) > 4) n++;
        return n;
    }

    private static void AssertAlike(byte[] expected, byte[] actual, string what)
    {
        double mean = Difference(expected, actual);
        int far = 0;
        for (int i = 0; i < expected.Length; i++)
            if (Math.Abs(expected[i] - actual[i]) > 12) far++;
        Assert.True(mean < 0.3 && far < expected.Length / 2000, $"{what}: differs from the scene drawn afresh by {mean:0.000} levels on average, {far} channels by more than 12");
    }

    /// <summary>Bright pixels in the picture below <paramref name="fromTop"/> of its height (the lake, in front of the field).</summary>
    private static int Bright(byte[] rgb, double fromTop)
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        int n = 0;
        for (int y = (int)(height * fromTop); y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                if (rgb[i] + rgb[i + 1] + rgb[i + 2] > 300) n++;
            }
        return n;
    }
}
