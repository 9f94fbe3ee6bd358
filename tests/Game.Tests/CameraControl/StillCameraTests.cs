using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

/// <summary>
/// With nothing lit and no hand on the controls, the camera of the real game scene comes to rest
/// and then holds its pose to the bit, frame after frame, in either view and at any drawing rate:
/// a still picture can then be drawn once and kept.
/// </summary>
public class StillCameraTests
{
    [Theory]
    [InlineData(24, true)]
    [InlineData(60, true)]
    [InlineData(144, true)]
    [InlineData(60, false)]
    public void AnUntouchedCameraHoldsItsPoseToTheBit(double fps, bool wide)
    {
        using var player = new PlayerDriver(seed: 3);
        player.Wait(10);
        PyrotechnicsController.Instance!.SelectAndSpawnPref(BuiltInContent.Catalogue.Entries[0].Id);
        UIController.Instance!.ToGame();
        if (wide) UIController.Instance.SetCamViewMode();
        var loop = new FrameLoop(new HeadlessBackend(fps), player.World);
        var camera = player.World.MainCamera!.Transform;
        // The smooth follow closes most of the way to the pivot in a few seconds.
        for (int i = 0; i < fps * 6; i++) loop.RunFrame();

        var rested = (camera.Position, camera.Rotation);
        var poses = new List<(Vector3, Quaternion)>();
        for (int i = 0; i < fps * 2; i++)
        {
            loop.RunFrame();
            poses.Add((camera.Position, camera.Rotation));
        }
        Assert.All(poses, pose => Assert.Equal(rested, pose));
    }
}
