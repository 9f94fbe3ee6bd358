/*
 * Tests the switch between the camera's Object and View modes and what each mode remembers.
 * SetMode stores the pose and zoom of the mode being left, moves the pivot to the other mode's
 * pose and raises OnUpdateCameraMode, which the tests count. Started builds the scene with the
 * pivot at (0, 20, 0) and subscribes only afterwards, so nothing raised during set-up is counted.
 * ResetCamPos goes back to Object mode and clears the zoom and distance that were kept.
 */
using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

public class ModeTests
{
    private int _modeChanges;

    private GameWorld _game = null!;

    /// <summary>
    /// Starts with a 10 degree pitch. Tests that need a level start call the other overload with 0.
    /// </summary>
    private CamController Started(params Pyrotechnics[] catalogue) => Started(10f, catalogue);

    private CamController Started(float startElevation, params Pyrotechnics[] catalogue)
    {
        _game = GameWorld.Scene(catalogue, c =>
        {
            c._startPosition = new Vector3(0f, 20f, 0f);
            c._startAngle = new Vector3(startElevation, 0f, 0f);
        });
        // The event is static, so the handler is added to the class and not to the instance
        // returned below.
        CamController.OnUpdateCameraMode += () => _modeChanges++;
        return CamController.Instance!;
    }

    /// <summary>
    /// The direction from the view centre to the pivot is flattened and normalized, (0, 0, -80) to
    /// (0, 0, -1), then multiplied by the distance of 300. It is measured from the origin, so z is
    /// -300 and not 80 - 300 = -220. The height is then set to 30.
    /// </summary>
    [Fact]
    public void FirstViewIsAtTheDefaultDistanceAndHeightBehindTheLastObjectPose()
    {
        var controller = Started(startElevation: 0f);
        // The pivot stands at (0, 20, 0) looking at the view centre 80 ahead along +z.
        _game.World.Log.Clear();

        controller.SetMode(CameraMode.View);

        Near.Equal(new Vector3(0f, 30f, -300f), controller.Pivot.Position);
        Near.Angle(0f, controller.Pivot.EulerAngles.X);
        Near.Angle(0f, controller.Pivot.EulerAngles.Z);
        Assert.Equal(new[] { "correctedCentr: <0, 0, 80>; correctedLastPos: <0, 0, -1>; pos: <0, 0, -300>" }, _game.World.Log.Lines);
        Assert.Equal(1, _modeChanges);
    }

    [Fact]
    public void ViewAndBackReturnsToTheObjectPoseAndZoom()
    {
        var controller = Started(GameWorld.Firework(1, 2f));
        PyrotechnicsController.Instance!.SelectAndSpawnPref(1);
        // Selecting the firework may raise the event too, so counting starts afresh here.
        _modeChanges = 0;
        // Circle a quarter turn: the pivot is on the -x side of the firework, looking along +x.
        controller.Rotate(new Vector2(90f, 0f));
        // Lets the controller finish its frame after the rotation, so the pose saved below is the
        // settled one.
        _game.Step();
        var objectPosition = controller.Pivot.Position;
        var objectAngles = controller.Pivot.EulerAngles;

        controller.SetMode(CameraMode.View);
        // The firework's own view values: 120 away from the origin, 25 high, on the pivot's side.
        Near.Equal(new Vector3(-120f, 25f, 0f), controller.Pivot.Position);
        Near.Equal(new Vector3(0f, objectAngles.Y, 0f), controller.Pivot.EulerAngles);
        // View mode starts with its own zoom of 0, while the Object zoom of 15 is kept aside and
        // returns with the pose.
        Assert.Equal(0f, controller._currentZoomDistance);

        controller.SetMode(CameraMode.Object);
        Near.Equal(objectPosition, controller.Pivot.Position);
        Near.Equal(objectAngles, controller.Pivot.EulerAngles);
        Assert.Equal(15f, controller._currentZoomDistance);
        Assert.Equal(2, _modeChanges);

        // Going to View a second time has to restore the same pose as the first, not build on it.
        controller.SetMode(CameraMode.View);
        Near.Equal(new Vector3(-120f, 25f, 0f), controller.Pivot.Position);
    }

    /// <summary>
    /// Poses are compared exactly, without tolerance: asking for the current mode must return
    /// before it moves anything or raises the event.
    /// </summary>
    [Fact]
    public void TheSameModeChangesNothing()
    {
        var controller = Started();
        var pose = (controller.Pivot.Position, controller.Pivot.Rotation);
        controller.SetMode(CameraMode.Object);
        Assert.Equal(pose, (controller.Pivot.Position, controller.Pivot.Rotation));
        Assert.Equal(0, _modeChanges);
    }

    [Fact]
    public void ResetFromViewSwitchesToObjectOnceAndGoesToTheStartPosition()
    {
        var controller = Started();
        controller.SetMode(CameraMode.View);
        // A value other than zero, so that the reset to 0 checked below is visible.
        controller._currentZoomDistance = 4f;

        controller.ResetCamPos();

        Assert.Equal(CameraMode.Object, controller.Mode);
        // One change into View and one back; the reset must not raise the event a second time.
        Assert.Equal(2, _modeChanges);
        Assert.Equal(new Vector3(0f, 20f, 0f), controller.Pivot.Position);
        // The reset restores the start position but a level rotation, not the 10 degree start
        // angle.
        Assert.Equal(Quaternion.Identity, controller.Pivot.Rotation);
        Assert.Equal((0f, 0f, 0f), (controller._currentZoomDistance, controller._viewModLastZoomDistance, controller._viewModLastDistance));
    }

    /// <summary>
    /// The limits are set by the first View pose that has a pitch. The first switch is level and
    /// sets nothing; after looking 20 degrees down and leaving, the return to View brings that
    /// pitch back and sets -25 and 35.
    /// </summary>
    [Fact]
    public void TheFirstViewPoseWithAPitchFixesTheObjectPitchLimitsForGood()
    {
        var controller = Started();
        controller.SetMode(CameraMode.View);      // level and facing +z: nothing to fix yet
        controller.Rotate(new Vector2(0f, -20f)); // look 20 degrees down
        _game.Step();
        controller.SetMode(CameraMode.Object);
        controller.SetMode(CameraMode.View);      // comes back pitched 20 down
        AssertObjectPitchLimits(controller);

        controller.SetMode(CameraMode.Object);
        // After the reset the next switch to View starts from a different pose, and the limits
        // must keep their values.
        controller.ResetCamPos();
        controller.SetMode(CameraMode.View);
        AssertObjectPitchLimits(controller);
    }

    /// <summary>
    /// Shared by both checks, so the limits are compared with the same two numbers before and after
    /// the reset.
    /// </summary>
    private static void AssertObjectPitchLimits(CamController controller)
    {
        Assert.Equal(-25f, controller.ObjectModeAngleMin_X, 3);
        Assert.Equal(35f, controller.ObjectModeAngleMax_X, 3);
    }
}
