/*
 * Tests how CamController starts up, how its camera follows the pivot and how it turns input into
 * moves along the ground. Smooth builds a scene and then sets pivot and camera apart, so that the
 * travel of a single step can be worked out by hand. The startup tests use a bare GameWorld where
 * the camera or the pointer caster must be controlled. Controller and camera are read from static
 * members, so a scene has to be built before they are used.
 */
using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.CameraControl;

public class FollowTests
{
    private static (GameWorld game, CamController controller, Transform camera) Smooth(float moveSpeed)
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>(), c =>
        {
            c.smoothTransform = true;
            c._moveSmoothSpeed = moveSpeed;
            // The follow alone, on a level at the ground's own height: no lift above the ground.
            c._lowestHeight = -1000f;
        });
        var controller = CamController.Instance!;
        // The view centre stays straight ahead, so the pivot keeps a level pitch.
        controller._viewCentr = new Vector3(0f, 0f, 80f);
        controller.Pivot.Position = new Vector3(0f, 0f, 20f);
        var camera = CamController.Camera!.Transform;
        // Seen from the origin, camera and pivot are 90 degrees apart at lengths 10 and 20, so
        // turn and length can be checked separately.
        camera.Position = new Vector3(10f, 0f, 0f);
        return (game, controller, camera);
    }

    [Fact]
    public void SmoothFollowCoversFivePercentPerFrameAtSixtyFrames()
    {
        // Speed 3 times a frame of 1/60 s gives the fraction 0.05: a turn of 4.5 degrees and a
        // length of 10 + 0.05 * 10 = 10.5.
        var (game, _, camera) = Smooth(3f);
        game.Step(1f / 60f);
        // From (10, 0, 0) toward (0, 0, 20): 5 % of the 90 degree turn, 5 % of the length difference.
        Near.Equal(new Vector3(10.5f * Near.Cos(4.5f), 0f, 10.5f * Near.Sin(4.5f)), camera.Position);
    }

    [Fact]
    public void SmoothFollowSnapsWhenTheFractionPassesOne()
    {
        // Speed 6 times 1 s gives a fraction of 6; the camera must land on the pivot and not shoot
        // past it.
        var (game, controller, camera) = Smooth(6f);
        game.Step(1f);
        Near.Equal(controller.Pivot.Position, camera.Position);
    }

    [Fact]
    public void SmoothRotationInViewModeTurnsTheCameraPitchByTheSameFraction()
    {
        var (game, controller, camera) = Smooth(3f);
        controller.SetMode(CameraMode.View);
        // With the camera already on the pivot, the step has no distance to cover and the turn can
        // be judged alone.
        camera.Position = controller.Pivot.Position;
        camera.Rotation = Quaternion.Identity;
        controller.Pivot.EulerAngles = new Vector3(20f, 0f, 0f);
        controller._viewCentr = controller.Pivot.Position + new Vector3(0f, 0f, 50f);

        game.Step(1f / 60f);

        // The pivot is pitched 20 degrees and the camera starts level, so a fraction of 0.05 gives
        // 1 degree.
        Assert.Equal(1f, camera.EulerAngles.X, 1);
    }

    [Fact]
    public void StartPlacesTheCameraAddsAPointerCasterAndAimsAheadWithoutAFirework()
    {
        var game = GameWorld.Scene(Array.Empty<Pyrotechnics>(), c =>
        {
            c._startPosition = new Vector3(5f, 10f, -3f);
            c._startAngle = new Vector3(20f, 90f, 0f);
        });
        var controller = CamController.Instance!;
        var camera = CamController.Camera!;

        // Yaw 90 looks along +x and pitch 20 looks down, so the point 80 ahead lies about 75.2
        // further in x and 27.4 lower.
        Near.Equal(new Vector3(5f + 80f * Near.Cos(20f), 10f - 80f * Near.Sin(20f), -3f), controller._viewCentr);
        Assert.Equal(80f, controller.DistanceToTarget(), 3);
        Assert.NotNull(camera.SceneObject.GetComponent<PhysicsRaycaster>());
        Assert.Single(game.World.All<PhysicsRaycaster>());
    }

    [Fact]
    public void AnExistingPointerCasterIsKept()
    {
        var game = new GameWorld();
        var camera = game.AddMainCamera();
        // The caster sits on another object than the camera, so the controller has to search the
        // whole world before adding its own.
        var existing = new SceneObject(game.World, "EventSystem").AddComponent<PhysicsRaycaster>();
        game.Add<CamController>("CamController");
        game.Step();
        Assert.Null(camera.SceneObject.GetComponent<PhysicsRaycaster>());
        Assert.Same(existing, Assert.Single(game.World.All<PhysicsRaycaster>()));
    }

    [Fact]
    public void WithoutAMainCameraTheControllerSaysSoAndSwitchesItselfOff()
    {
        var game = new GameWorld();
        var controller = game.Add<CamController>("CamController");
        game.Step();
        // A second frame shows that the controller, once switched off, doesn't run into the
        // missing camera.
        game.Step();
        Assert.Contains("Main Camera is not found", game.World.Log.Lines);
        Assert.False(controller.SceneObject.ActiveSelf);
        Assert.Empty(game.World.Errors.Reports);
    }

    [Fact]
    public void MovesAlongTheGroundFollowTheCamerasHeading()
    {
        // The first argument moves right and the second forward: (1, 2) gives 2 * cos 20, about
        // 1.88, along +x and 1 along -z.
        GameWorld.Scene(Array.Empty<Pyrotechnics>(), c => c._startAngle = new Vector3(20f, 90f, 0f));
        // Heading +x with right along -z; the pitch only shortens the forward part.
        Near.Equal(new Vector3(2f * Near.Cos(20f), 0f, -1f), CamController.GetMovePos(1f, 2f));
        Near.Equal(new Vector3(2f * Near.Cos(20f), 0f, -1f), CamController.GetMovePos(new Vector2(1f, 2f)));
    }
}
