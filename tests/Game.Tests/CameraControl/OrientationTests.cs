using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

public class OrientationTests
{
    // High enough that every pose of the cases stays above the ground (which the pivot never goes under).
    private static readonly Vector3 Centre = new(0f, 15f, 0f);

    [Theory]
    [InlineData(20f, 15f)]    // 20 down: orbited 5 degrees up around the centre
    [InlineData(10f, 10f)]
    [InlineData(330f, 330f)]  // 30 up: inside the limits
    [InlineData(300f, 315f)]  // 60 up: brought to 45 up
    public void ObjectModeKeepsThePitchWithinItsLimitsByOrbiting(float pitch, float expected)
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>());
        var controller = CamController.Instance!;
        controller._viewCentr = Centre;
        // Only the position is set, so the pitch read after the step follows from the pivot being
        // turned to the centre. For 300 the pivot starts 10.39 below the centre and 6 behind it,
        // and ends 8.49 below and 8.49 behind, still 12 away.
        controller.Pivot.Position = Centre + OnCircle(pitch, 12f);

        game.Step();

        Near.Angle(expected, controller.Pivot.EulerAngles.X);
        Near.Equal(Centre + OnCircle(expected, 12f), controller.Pivot.Position);
        // The camera faces the view centre whatever the follow gave it.
        Near.Equal(Vector3.Normalize(Centre - CamController.Camera!.Transform.Position), CamController.Camera.Transform.Forward);
    }

    [Theory]
    [InlineData(350f, 0f)]    // 10 up: turned level where it stands
    [InlineData(30f, 30f)]
    [InlineData(80f, 75f)]
    public void ViewModeKeepsThePitchWithinItsLimitsWhereTheCameraStands(float pitch, float expected)
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>());
        var controller = CamController.Instance!;
        controller.SetMode(CameraMode.View);
        // The height is already the 30 that View mode holds, so an unchanged position shows that
        // the pitch was corrected by turning alone.
        controller.Pivot.Position = new Vector3(40f, 30f, -200f);
        controller.Pivot.EulerAngles = new Vector3(pitch, 20f, 0f);

        game.Step();

        Near.Angle(expected, controller.Pivot.EulerAngles.X);
        Near.Angle(20f, controller.Pivot.EulerAngles.Y);
        Near.Equal(new Vector3(40f, 30f, -200f), controller.Pivot.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]      // camera exactly at the centre: no direction, yaw 0
    [InlineData(10f, 0f, 0f, 90f)]
    [InlineData(0f, -5f, -10f, 180f)]
    [InlineData(-10f, 50f, 10f, 315f)]
    public void ViewModeCameraFacesTheCentreLevelWithoutRoll(float dx, float dy, float dz, float yaw)
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>());
        var controller = CamController.Instance!;
        controller.SetMode(CameraMode.View);
        controller.Pivot.Position = new Vector3(5f, 30f, 5f);
        controller.Pivot.EulerAngles = new Vector3(20f, 100f, 0f);
        // The expected yaw is atan2(dx, dz) in degrees: (-10, 10) gives -45, which reads as 315.
        // The height difference dy plays no part, and the pivot's own yaw of 100 must not show in
        // the camera, while its pitch of 20 must.
        controller._viewCentr = new Vector3(5f + dx, 30f + dy, 5f + dz);

        game.Step();

        var camera = CamController.Camera!.Transform.EulerAngles;
        Near.Angle(20f, camera.X);
        Near.Angle(yaw, camera.Y);
        Near.Angle(0f, camera.Z);
    }

    [Fact]
    public void ViewModePinsThePivotHeight()
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>());
        var controller = CamController.Instance!;
        controller.SetMode(CameraMode.View);
        controller.Pivot.Position = new Vector3(3f, 70f, -90f);
        game.Step();
        Assert.Equal(new Vector3(3f, 30f, -90f), controller.Pivot.Position);
    }

    /// <summary>Where a pivot looking at the centre with this pitch stands: on the centre's -z side, above it for a downward pitch.</summary>
    private static Vector3 OnCircle(float pitch, float distance)
    {
        // Upward pitches count down from 360, so 330 becomes an elevation of -30: at distance 12
        // that is 6 below the centre and 10.39 to its -z side.
        float elevation = pitch > 180f ? pitch - 360f : pitch;
        return new Vector3(0f, distance * Near.Sin(elevation), -distance * Near.Cos(elevation));
    }
}
