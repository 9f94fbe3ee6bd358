using System.Numerics;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// Light that belongs to its source: a sparkler burning on the field lights what is near it, not
/// the night sky, and its light burns steadily rather than pulsing with its emitter's cycle. The
/// sky above the field is watched frame by frame over the sparkler's whole burn, on both particle paths.
/// </summary>
public class SkyLightTests
{
    private const int SparklersId = 38;

    [SkippableTheory]
    [InlineData(RendererChoice.Cpu)]
    [InlineData(RendererChoice.Gpu)]
    public void TheSkyOverABurningSparklerHoldsItsBrightnessFrameToFrame(RendererChoice path)
    {
        Skip.IfNot(TestWindow.Possible, "no display and no Xvfb");
        StaticState.Reset();
        using var player = new PlayerDriver(seed: 5, width: 640, height: 360);
        var world = player.World;
        try
        {
            using var window = new TestWindow(640, 360, path);
            LightSparklersAtNight(player);
            var camera = world.All<Engine.Rendering.Camera>().First(c => c.SceneObject.Tag == Engine.Rendering.Camera.MainCameraTag);
            var sky = new List<double>();
            player.AfterFrame = () =>
            {
                // From 40 m off, the moon behind: the sparklers low in the picture, night sky above them.
                camera.Transform.Position = new Vector3(0f, 2f, 40f);
                camera.Transform.LookAt(new Vector3(0f, 8f, 0f));
                sky.Add(SkyBrightness(TestWindow.Picture(window.Host.Renderer, world)));
            };
            player.WaitSeconds(10f);
            player.AfterFrame = null;
            double mean = sky.Average();
            int live = world.GetSystem<Engine.Particles.ParticleSystem>()!.LiveAdditive;
            Assert.True(live > 100, $"the sparklers went out before the 10 s were up ({live} sparks)");

            Assert.True(mean > 1, $"the sky is black ({mean:0.00}): nothing was drawn");
            for (int i = 1; i < sky.Count; i++)
            {
                double step = Math.Abs(sky[i] - sky[i - 1]) / sky[i - 1];
                Assert.True(step < 0.01, $"frame {i}: the sky's brightness moved {100 * step:0.0} % ({sky[i - 1]:0.000} to {sky[i]:0.000})");
            }
        }
        finally
        {
            StaticState.Reset();
        }
    }

    /// <summary>In the game at night, the sparklers picked, set down at the launch site and lit; waits until they burn.</summary>
    private static void LightSparklersAtNight(PlayerDriver player)
    {
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(SparklersId);
        UIController.Instance!.ToGame();
        UIController.Instance.ChangeSkyToNight();
        player.WaitSeconds(2f);
        PyrotechnicsController.Instance.SpawnedPyro!.Lit = true;
        var particles = player.World.GetSystem<Engine.Particles.ParticleSystem>()!;
        Assert.True(player.WaitUntil(() => particles.LiveAdditive > 100, 20f), "the sparklers never lit");
    }

    /// <summary>Mean level (of 255) of the sky in a frame (RGBA, top row first): the upper half between the button columns.</summary>
    private static double SkyBrightness(byte[] rgba)
    {
        int width = Raylib_cs.Raylib.GetRenderWidth(), height = Raylib_cs.Raylib.GetRenderHeight();
        long sum = 0;
        int x0 = width / 5, x1 = width - width / 5, y0 = height / 10, y1 = height * 2 / 5;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * width + x) * 4;
                sum += rgba[i] + rgba[i + 1] + rgba[i + 2];
            }
        return sum / (3.0 * (x1 - x0) * (y1 - y0));
    }
}
