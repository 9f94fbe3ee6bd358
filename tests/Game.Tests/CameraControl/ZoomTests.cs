/*
 * Checks the arithmetic of CamController's zoom, start angle and drag by calling them directly and
 * comparing the pivot's position with hand-worked values. Started supplies a controller in an
 * empty scene; no frame is stepped after the calls, so per-frame corrections do not blur the
 * results. The zoom state and the pivot's real distance are separate values, and the tests check
 * them separately. Some tests also read the world's log, which they clear first to drop the lines
 * from start-up.
 */
using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

public class ZoomTests
{
    private static CamController Started()
    {
        GameWorld.Scene(Array.Empty<Pyrotechnics>());
        return CamController.Instance!;
    }

    /// <summary>
    /// The new state is state - zoomAdd * speed, held within the limits, and the pivot moves by the
    /// difference. In the first row 12 - 5 = 7 is raised to 10, so it moves 2 closer. In the first
    /// View row 0 - 30 * 1.3 = -39 is raised to -30, so it moves 30.
    /// </summary>
    public static TheoryData<CameraMode, float, float, float, float, float, float, float> Steps => new()
    {
        // mode, zoom state, zoomAdd, min, max, speed -> new state, pivot moved toward the view centre
        { CameraMode.Object, 12f, 5f, 10f, 50f, 1f, 10f, 2f },
        { CameraMode.Object, 12f, 2.5f, 10f, 50f, 2f, 10f, 2f },
        { CameraMode.Object, 12f, -3f, 10f, 50f, 1f, 15f, -3f },
        { CameraMode.Object, 48f, -5f, 10f, 50f, 1f, 50f, -2f },
        // View mode: speed 1.3 and limits [-30, 10] of its own; the arguments are ignored.
        { CameraMode.View, 0f, 30f, 10f, 50f, 9f, -30f, 30f },
        { CameraMode.View, 0f, -5f, 1f, 1f, 1f, 6.5f, -6.5f },
        { CameraMode.View, 5f, -10f, 1f, 1f, 1f, 10f, -5f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void ZoomMovesThePivotOnlyAsFarAsTheLimitsAllow(
        CameraMode mode, float state, float zoomAdd, float min, float max, float speed, float newState, float moved)
    {
        var controller = Started();
        controller.SetMode(mode);
        // Sets the state without moving the pivot, so the real distance need not agree with it.
        // The test therefore compares the change in distance, not the distance itself.
        controller._currentZoomDistance = state;
        float before = Vector3.Distance(controller.Pivot.Position, controller._viewCentr);
        controller.World!.Log.Clear();

        controller.Zoom(zoomAdd, min, max, speed);

        Assert.Equal(newState, controller._currentZoomDistance, 4);
        // Positive means closer to the centre, negative means further away.
        Assert.Equal(moved, before - Vector3.Distance(controller.Pivot.Position, controller._viewCentr), 3);
        Assert.Equal(new[] { "_currentZoomDistance: " + newState }, controller.World!.Log.Lines);
    }

    [Fact]
    public void SetZoomDistanceStopsAtTheMinimumButKeepsTheRequestedState()
    {
        var controller = Started();
        var centre = controller._viewCentr;
        controller.Pivot.Position = centre + new Vector3(12f, 0f, -16f);
        controller.World!.Log.Clear();

        controller.SetZoomDistance(5f, 8f);

        // The offset (12, 0, -16) is 20 long. A request for 5 is held at the minimum of 8, which
        // is 0.4 of it in the same direction, while the state keeps the 5.
        Near.Equal(centre + new Vector3(12f, 0f, -16f) * 0.4f, controller.Pivot.Position);
        Assert.Equal(5f, controller._currentZoomDistance);
        Assert.Equal(new[] { "newDistance: 8" }, controller.World!.Log.Lines);
    }

    [Fact]
    public void StartAngleLiftsThePivotFromAboveTheCentreToTheStartElevation()
    {
        var controller = Started();
        controller._startAngle = new Vector3(30f, 0f, 0f);
        var centre = controller.GetTargetPos();
        controller.Pivot.Position = centre + new Vector3(0f, 10f, 0f);
        controller.Pivot.Rotation = Quaternion.Identity;

        controller.SetStartAngle();

        // The distance of 10 is kept: an elevation of 30 gives a height of 10 * sin 30 = 5 and
        // 8.66 to the -z side.
        Near.Equal(centre + new Vector3(0f, 5f, -10f * Near.Cos(30f)), controller.Pivot.Position);
        Assert.Equal(centre, controller._viewCentr);
        Assert.StartsWith("Pivot.localEulerAngles: ", controller.World!.Log.Lines[^1]);
    }

    [Fact]
    public void RotatingByNothingKeepsThePoseButRecomputesTheViewCentre()
    {
        var controller = Started();
        // A deliberately wrong centre: it shows that Rotate replaces the stored value even when
        // the drag is zero.
        controller._viewCentr = new Vector3(1f, 2f, 3f);
        var position = controller.Pivot.Position;
        var rotation = controller.Pivot.Rotation;

        controller.Rotate(Vector2.Zero);

        Assert.Equal((position, rotation), (controller.Pivot.Position, controller.Pivot.Rotation));
        Near.Equal(controller.GetTargetPos(), controller._viewCentr);
    }

    [Fact]
    public void HorizontalDragCirclesTheCentreAndVerticalDragChangesTheElevation()
    {
        var controller = Started();
        var centre = controller.GetTargetPos();
        controller.Pivot.Position = centre + new Vector3(0f, 0f, -10f);
        controller.Pivot.Rotation = Quaternion.Identity;

        // A quarter turn takes the pivot from the centre's -z side to its -x side. The second drag
        // starts from there, so the order of the two calls matters.
        controller.Rotate(new Vector2(90f, 0f));
        Near.Equal(centre + new Vector3(-10f, 0f, 0f), controller.Pivot.Position);

        // Dragging up (positive y) lowers the pivot around the centre.
        controller.Rotate(new Vector2(0f, 30f));
        Near.Equal(centre + new Vector3(-10f * Near.Cos(30f), -5f, 0f), controller.Pivot.Position);
    }
}
