using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>
/// Every built-in firework, picked from the list, lit with a tap and watched from the default view
/// with no button pressed: at its brightest moment the whole show is in the picture.
/// </summary>
public class ShowInViewTests
{
    public static TheoryData<int> Ids() => BuiltInContent.Ids();

    [Theory]
    [MemberData(nameof(Ids))]
    public void AtItsBrightestTheWholeShowIsInThePicture(int id)
    {
        using var player = new PlayerDriver(seed: 5);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(id);
        UIController.Instance!.ToGame();
        Assert.Equal(GameState.InGame, MainController.state);
        player.WaitSeconds(2.2f);
        var item = PyrotechnicsController.Instance.SpawnedPyro!;
        player.TapWorld(item.GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(item.Lit, "the tap did not light the firework");

        var camera = player.World.MainCamera!;
        var showCamera = camera.GetComponent<ShowCamera>()!;
        var particles = player.World.GetSystem<ParticleSystem>()!;
        var screen = player.Screen;
        var brightest = (glowing: 0, outside: 0, seconds: 0f, padOnScreen: false);
        float seconds = 0f;
        player.WaitUntil(() =>
        {
            seconds += PlayerDriver.Frame;
            // Ten looks a second are plenty to find the brightest moment.
            if ((int)(seconds * 60f) % 6 == 0 && particles.LiveAdditive > brightest.glowing)
                brightest = (particles.LiveAdditive, Outside(camera, particles, screen), seconds, OnScreen(camera, item.Transform.Position, screen));
            return seconds > 1f && showCamera.Show == null;
        }, 70f);

        string name = item.SceneObject.Name;
        Assert.True(brightest.glowing > 0, $"{name}: nothing glowed");
        Assert.True(brightest.outside == 0,
            $"{name}: at its brightest ({brightest.seconds:0.0} s after lighting) {brightest.outside} of {brightest.glowing} glowing particles are outside the picture");
        Assert.True(brightest.padOnScreen, $"{name}: the firework itself is out of the picture at its brightest");
    }

    private static bool OnScreen(Fireworks.Engine.Rendering.Camera camera, Vector3 world, Vector2 screen)
    {
        var p = camera.WorldToScreenPoint(world, screen);
        return p.Z > 0f && p.X >= 0f && p.X <= screen.X && p.Y >= 0f && p.Y <= screen.Y;
    }

    private static int Outside(Fireworks.Engine.Rendering.Camera camera, ParticleSystem particles, Vector2 screen)
    {
        int outside = 0;
        foreach (var pool in particles.DrawnPools)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Additive) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                var p = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
                if (pool.LocalSpace) p = Vector3.Transform(p, pool.ToWorld);
                if (!OnScreen(camera, p, screen)) outside++;
            }
        }
        return outside;
    }
}
