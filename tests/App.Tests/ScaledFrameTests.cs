using System.Numerics;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Game.Effects;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// In a window bigger than 1280 x 720 the CPU path draws the 3D scene at the particles' size and
/// stretches it: the picture must still read as the same scene drawn at the window's full size
/// (the GPU path's: where the light is, how bright, what colour), and the UI over it must be
/// drawn at full size, its text as sharp.
/// </summary>
public class ScaledFrameTests
{
    private const int Width = 1920, Height = 1080, Columns = 16, Rows = 9;

    [SkippableFact]
    public void ABigWindowOnTheCpuPathLooksAsDrawnAtFullSizeUnderASharpUi()
    {
        Skip.IfNot(TestWindow.Possible, "no display and no Xvfb");
        StaticState.Reset();
        using var player = new PlayerDriver(seed: 4, width: Width, height: Height);
        var world = player.World;
        BurstARocketAtNight(player);
        try
        {
            using var window = new TestWindow(Width, Height, RendererChoice.Cpu);
            var host = window.Host;
            Assert.Equal((Width, Height), (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()));
            using var fullSize = new WorldRenderer(host.Workers, onGpu: true);
            // Two frames each: the first draws every mesh copy apart, the second merges the ones that stood still.
            TestWindow.Picture(host.Renderer, world);
            var scaled = TestWindow.Picture(host.Renderer, world);
            // The third frame keeps the scene that stood still; the fourth lays the particles over the kept picture, stretched.
            TestWindow.Picture(host.Renderer, world);
            var kept = TestWindow.Picture(host.Renderer, world);
            TestWindow.Picture(fullSize, world);
            var full = TestWindow.Picture(fullSize, world);

            AssertLooksAsFullSize(scaled, full, "the scene");
            AssertLooksAsFullSize(kept, full, "the kept scene");
        }
        finally
        {
            StaticState.Reset();
        }
    }

    private static void AssertLooksAsFullSize(byte[] picture, byte[] full, string what)
    {
        var (cellsScaled, colourScaled, brightScaled) = Measure(picture);
        var (cellsFull, colourFull, brightFull) = Measure(full);
        double worst = cellsScaled.Zip(cellsFull, (a, b) => Math.Abs(a - b)).Max();
        double mean = cellsScaled.Zip(cellsFull, (a, b) => Math.Abs(a - b)).Average();
        // The two paths' particle images differ a little on their own (about 13 levels in the burst's brightest cell, drawn at one size).
        Assert.True(worst < 16 && mean < 1.5, $"{what} differs from the full-size one by {worst:0.0} of 255 in one cell, {mean:0.00} on average");
        Assert.True(brightFull > 1000, $"the burst is missing from the full-size picture ({brightFull} bright pixels)");
        Assert.InRange(brightScaled, brightFull * 0.85, brightFull * 1.15);
        for (int c = 0; c < 3; c++)
            Assert.True(Math.Abs(colourScaled[c] - colourFull[c]) < 0.03, $"{what}: the burst's colour differs: channel {c}, {colourScaled[c]:0.000} against {colourFull[c]:0.000}");

        // The buttons at the top left (Menu, Link, Save show): their letters' edges as many and as hard
        // (stretched from 1280 x 720, none of them would be left so hard).
        int edgesScaled = HardEdges(picture), edgesFull = HardEdges(full);
        Assert.True(edgesFull > 200, $"no text in the buttons ({edgesFull} hard edges)");
        Assert.InRange(edgesScaled, edgesFull * 0.9, edgesFull * 1.1);
    }

    /// <summary>In the game at night, a rocket lit and played on until just after it bursts, seen from behind the field.</summary>
    private static void BurstARocketAtNight(PlayerDriver player)
    {
        var rocket = StillSceneTests.PickARocketAtNight(player);
        player.WaitSeconds(0.5f);
        rocket.Lit = true;
        Assert.True(player.WaitUntil(() => rocket.GetComponent<Rocket>()!.burst, 20f), "the rocket never burst");
        player.WaitSeconds(0.4f);
        var camera = player.World.All<Engine.Rendering.Camera>().First(c => c.SceneObject.Tag == Engine.Rendering.Camera.MainCameraTag);
        camera.Transform.Position = new Vector3(0f, 4f, -50f);
        camera.Transform.LookAt(new Vector3(0f, 12f, 0f));
        camera.FieldOfView = 80f;
    }

    private static int Luma(byte[] rgba, int i) => (rgba[i] * 3 + rgba[i + 1] * 6 + rgba[i + 2]) / 10;

    /// <summary>Mean brightness per cell of a 16 x 9 grid; the share of red, green and blue in the bright pixels' light; how many are bright.</summary>
    private static (double[] cells, double[] colour, int bright) Measure(byte[] rgba)
    {
        var cells = new double[Columns * Rows];
        var sum = new double[3];
        int bright = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4, luma = Luma(rgba, i);
                cells[y * Rows / Height * Columns + x * Columns / Width] += luma;
                if (luma <= 120) continue;
                bright++;
                for (int c = 0; c < 3; c++) sum[c] += rgba[i + c];
            }
        double perCell = Width / (double)Columns * (Height / (double)Rows);
        double light = Math.Max(1, sum.Sum());
        return (cells.Select(c => c / perCell).ToArray(), sum.Select(s => s / light).ToArray(), bright);
    }

    /// <summary>Neighbouring pixels across the top-left buttons whose brightness jumps by more than half the range.</summary>
    private static int HardEdges(byte[] rgba)
    {
        int n = 0;
        for (int y = 0; y < Height * 2 / 5; y++)
            for (int x = 0; x < Width / 6; x++)
            {
                int i = (y * Width + x) * 4;
                if (Math.Abs(Luma(rgba, i) - Luma(rgba, i + 4)) > 128) n++;
            }
        return n;
    }
}
