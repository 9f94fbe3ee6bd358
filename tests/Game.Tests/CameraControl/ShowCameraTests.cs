using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Effects;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>The show camera frames a lit rocket's show over the controller's own view, and gives way to the player.</summary>
public class ShowCameraTests
{
    private const int PeonyRocket = 1;

    private sealed record Scene(PlayerDriver Player, Pyrotechnics Item, ShowCamera Show, Fireworks.Engine.Scene.Transform Camera)
    {
        public Vector3 Pad => new(Item.Transform.Position.X, 0f, Item.Transform.Position.Z);
        public float Distance => new Vector2(Camera.Position.X - Pad.X, Camera.Position.Z - Pad.Z).Length();
    }

    private static Scene Spawned(bool framing = true)
    {
        var player = new PlayerDriver(seed: 5);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(PeonyRocket);
        UIController.Instance!.ToGame();
        var camera = player.World.MainCamera!;
        var show = camera.GetComponent<ShowCamera>()!;
        show.framing = framing;
        player.WaitSeconds(2.2f);
        return new Scene(player, PyrotechnicsController.Instance.SpawnedPyro!, show, camera.Transform);
    }

    private static void Light(Scene s)
    {
        s.Player.TapWorld(s.Item.GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(s.Item.Lit);
    }

    [Fact]
    public void TheFusesHissIsHeardAllTheWayWhileTheViewPullsBackToFrameTheShow()
    {
        var s = Spawned();
        using var _ = s.Player;
        var device = (SilentAudioDevice)s.Player.World.GetOrAddSystem<AudioSystem>().Device;
        var fuse = s.Item.SceneObject.GetComponentInChildren<Fuse>()!;
        Light(s);
        s.Player.WaitSeconds(0.2f);
        // Power of each frame's sound, then of its first and last half second (the hiss sputters)
        // until the fuse's sparks go out, when it is meant to go quieter.
        var heard = new List<double>();
        while (!fuse.sparksOut)
        {
            s.Player.Wait(1);
            double sum = 0;
            foreach (float x in device.LastFrames) sum += x * (double)x;
            heard.Add(sum / Math.Max(1, device.LastFrames.Length));
        }
        float off = Vector3.Distance(s.Camera.Position, fuse.Transform.Position);
        // Heard from the camera, the hiss would be some 40 dB down there (its reach is 3 to 60 m).
        Assert.True(off > 40f, $"the view stands only {off:0} m off the fuse");
        double first = heard.Take(30).Average(), last = heard.TakeLast(30).Average();
        Assert.True(first > 0);
        Assert.True(last > first / 2, $"the hiss fell by {10 * Math.Log10(first / last):0.0} dB as the view pulled back");
    }

    [Fact]
    public void LightingEasesTheViewOutToTheShowInAboutASecondAndBackWhenItEnds()
    {
        var s = Spawned();
        using var _ = s.Player;
        float closeUp = s.Distance;
        Light(s);
        var steps = new List<float>();
        var last = s.Camera.Position;
        float seconds = 0f;
        while (s.Show.Weight < 1f && seconds < 3f)
        {
            s.Player.Wait(1);
            seconds += PlayerDriver.Frame;
            steps.Add(Vector3.Distance(last, s.Camera.Position));
            last = s.Camera.Position;
        }
        Assert.InRange(seconds, 0.8f, 1.3f);
        float travel = steps.Sum();
        Assert.True(s.Distance > 3f * closeUp, $"framed from {s.Distance:0} m, close-up {closeUp:0} m");
        // No jump: the busiest frame covers a few per cent of the way.
        Assert.True(steps.Max() < 0.05f * travel, $"one frame moved {steps.Max():0.0} of {travel:0.0} m");

        Assert.True(s.Player.WaitUntil(() => s.Show.Show == null, 30f), "the show never ended");
        Assert.True(s.Player.WaitUntil(() => s.Show.Weight == 0f, 1.5f), "the view did not ease back");
        s.Player.WaitSeconds(1f);
        Assert.InRange(s.Distance, 0.8f * closeUp, 1.2f * closeUp);
    }

    [Fact]
    public void ThePlayersOrbitAndZoomStillWorkDuringTheShow()
    {
        var s = Spawned();
        using var _ = s.Player;
        Light(s);
        s.Player.WaitSeconds(1.2f);
        var pad = s.Pad;
        float Heading() => MathF.Atan2(s.Camera.Position.X - pad.X, s.Camera.Position.Z - pad.Z) * 180f / MathF.PI;
        float before = Heading(), framed = s.Distance;

        CamController.Instance!.Rotate(new Vector2(30f, 0f));
        s.Player.WaitSeconds(1f);
        float turned = MathF.Abs(((Heading() - before + 540f) % 360f) - 180f);
        Assert.InRange(turned, 20f, 40f);

        var controller = CamController.Instance;
        controller.Zoom(4f, 1f, 40f, 1f);
        s.Player.WaitSeconds(1f);
        Assert.True(s.Distance < 0.9f * framed, $"zoomed in from {framed:0} m to {s.Distance:0} m");
    }

    [Fact]
    public void WithFramingSwitchedOffTheControllersViewStays()
    {
        var s = Spawned(framing: false);
        using var _ = s.Player;
        float closeUp = s.Distance;
        Light(s);
        s.Player.WaitSeconds(2f);
        Assert.Equal(0f, s.Show.Weight);
        Assert.InRange(s.Distance, 0.8f * closeUp, 1.2f * closeUp);
    }

    [Fact]
    public void InTheWideViewATapNearTheFireworkLightsIt()
    {
        var s = Spawned();
        using var _ = s.Player;
        UIController.Instance!.SetCamViewMode();
        s.Player.WaitSeconds(2f);
        var camera = s.Player.World.MainCamera!;
        var centre = camera.WorldToScreenPoint(s.Item.GetComponent<BoxCollider>()!.WorldCenter, s.Player.Screen);
        // A finger's width to the side, where the ray misses the firework's small collider.
        s.Player.Tap(new Vector2(centre.X + 25f, centre.Y + 10f));
        Assert.True(s.Item.Lit, "the tap beside the firework did not light it");
    }
}
