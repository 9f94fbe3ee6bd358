using System.Numerics;
using Fireworks.Engine.Rendering;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Effects;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>
/// The camera of the real game scene stays above the ground whatever the mouse does: a long drag
/// up (which orbits the view down under the firework) stops at the lowest height in the close-up
/// and in the wide view, frame by frame, also while a lit firework's show is framed; R then puts the
/// view back as the firework was framed when it was picked.
/// </summary>
public class GroundClearanceTests
{
    public static TheoryData<string, bool, bool> Cases()
    {
        var data = new TheoryData<string, bool, bool>();
        foreach (var shelf in new[] { "cake", "rocket", "ground" })
            foreach (var wide in new[] { false, true })
                data.Add(shelf, wide, false);
        data.Add("cake", false, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADragUpNeverTakesTheCameraBelowTheGround(string shelf, bool wide, bool lit)
    {
        var entry = BuiltInContent.Catalogue.InListOrder.First(e => e.Group.Label().Contains(shelf, StringComparison.OrdinalIgnoreCase));
        using var player = InTheGameWith(entry.Id, wide, seconds: 2);
        if (lit) PyrotechnicsController.Instance!.SpawnedPyro!.Lit = true;

        float lowest = float.MaxValue;
        player.AfterFrame = () => lowest = Math.Min(lowest, player.World.MainCamera!.Transform.Position.Y);
        // From the middle of the screen to its top: far more than the 150 px that went under before.
        player.Drag(new Vector2(640, 200), new Vector2(640, 700), frames: 30);
        player.WaitSeconds(2);
        Assert.True(lowest >= CamController.Instance!.LowestHeight - 1e-3f && lowest >= 1f, $"the camera went down to {lowest:0.00} m");
    }

    [Fact]
    public void RPutsTheViewBackAsTheFireworkWasFramed()
    {
        using var player = InTheGameWith(BuiltInContent.Catalogue.InListOrder.First().Id, wide: false, seconds: 3);
        var camera = player.World.MainCamera!.Transform;
        var framed = camera.Position;

        player.Drag(new Vector2(400, 300), new Vector2(900, 420), frames: 20);
        player.WaitSeconds(3);
        Assert.True(Vector3.Distance(framed, camera.Position) > 3f, "the drag did not move the view");
        player.Keys("R");
        player.WaitSeconds(3);
        Near.Equal(framed, camera.Position, 0.05f);
    }

    [Fact]
    public void ADragThatBeganOnAButtonLeavesTheCameraAlone()
    {
        using var player = InTheGameWith(BuiltInContent.Catalogue.InListOrder.First().Id, wide: false, seconds: 3);
        var camera = player.World.MainCamera!.Transform;
        var before = camera.Position;
        // From the Night button at the top right, across the sky.
        player.Drag(new Vector2(1175, 672), new Vector2(600, 500), frames: 20);
        player.WaitSeconds(1);
        Near.Equal(before, camera.Position, 1e-3f);
    }

    /// <summary>The game screen with firework <paramref name="id"/> picked (in the wide view or the close-up), <paramref name="seconds"/> on.</summary>
    private static PlayerDriver InTheGameWith(int id, bool wide, float seconds)
    {
        var player = new PlayerDriver(seed: 2);
        player.Wait(5);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(id);
        UIController.Instance!.ToGame();
        if (wide) UIController.Instance.SetCamViewMode();
        player.WaitSeconds(seconds);
        return player;
    }
}
