/*
 * Follows a pick from the catalogue to the framed camera. SelectAndSpawnPref finds the template by
 * id, has the spawner place a copy at the spawn point or the nearest free spot, and then passes
 * the template's distances and view values to CamController. Scene sets up the whole chain, and
 * the tests read it back through the two singletons, so Scene has to run before either is used.
 * Later tests take away the spawner, the camera controller or the selection to show which steps
 * still happen.
 */
using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

public class SpawningTests
{
    // The pivot starts 20 above the launch site and is tilted to 10 degrees of elevation.
    private static GameWorld Scene(params Pyrotechnics[] catalogue) =>
        GameWorld.Scene(catalogue, c =>
        {
            c._startPosition = new Vector3(0f, 20f, 0f);
            c._startAngle = new Vector3(10f, 0f, 0f);
        });

    /// <summary>
    /// Looked up at each use, so both properties follow the scene of the running test; the
    /// null-forgiving mark does no check, and the instance is missing before Scene has run.
    /// </summary>
    private static PyrotechnicsController Catalogue => PyrotechnicsController.Instance!;
    private static CamController Controller => CamController.Instance!;

    [Fact]
    public void PickingAFireworkSpawnsItAtTheSpawnPointAndFramesIt()
    {
        // The values differ from one another, so a limit copied into the wrong camera field shows
        // up. The height of 2 becomes the y of the spawn position.
        var template = GameWorld.Firework(1, height: 2f, f =>
        {
            f._startDistance = 15f;
            f._minDistance = 5f;
            f.ViewPos = new Vector3(0f, 40f, 150f);
            f.ZoomMin = -20f;
            f.ZoomMax = 5f;
        });
        var game = Scene(template);

        Catalogue.SelectAndSpawnPref(1);

        var spawned = Catalogue.SpawnedPyro!;
        // The spawned firework must be a copy, as the template stays in the catalogue for later
        // picks.
        Assert.True(spawned != null && spawned != template);
        Assert.Equal(new Vector3(0f, 2f, 0f), spawned!.Transform.Position);
        Assert.Equal(new Vector3(0f, 2f, 0f), Controller._viewCentr);
        // 15 from the spawn point at 10 degrees of elevation, on its -z side.
        Near.Equal(new Vector3(0f, 2f + 15f * Near.Sin(10f), -15f * Near.Cos(10f)), Controller.Pivot.Position);
        Assert.Equal(15f, Controller._currentZoomDistance);
        Assert.Equal(new Vector3(0f, 40f, 150f), Controller._viewModeStartPosBehindTarget);
        Assert.Equal((-20f, 5f), (Controller._viewModeZoomDistanceMin, Controller._viewModeZoomDistanceMax));

        // Framing moves the pivot at once; the camera is compared with it only after a frame.
        game.Step();
        Assert.Equal(10f, Controller.Pivot.EulerAngles.X, 2);
        Near.Equal(Controller.Pivot.Position, CamController.Camera!.Transform.Position);
    }

    [Fact]
    public void StartDistanceIsKeptAsZoomStateWhenTheMinimumPushesThePivotOut()
    {
        // The start distance of 5 is below the minimum of 8. The pivot is pushed out to 8, which
        // is also what the log reports, while the zoom state keeps the requested 5.
        var game = Scene(GameWorld.Firework(1, 0f, f => { f._startDistance = 5f; f._minDistance = 8f; }));
        Catalogue.SelectAndSpawnPref(1);
        Assert.Equal(8f, Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr), 3);
        Assert.Equal(5f, Controller._currentZoomDistance);
        Assert.Contains("newDistance: 8", game.World.Log.Lines);
    }

    [Fact]
    public void APickWhileAFireworkStandsAtTheSpawnPointGoesToTheNearestFreeSpotAndIsFramedThere()
    {
        // Bodies 1 across: side by side they must be more than 1 apart.
        var game = Scene(GameWorld.Firework(1, 3f));
        Catalogue.SelectAndSpawnPref(1);
        var first = Catalogue.SpawnedPyro!;
        // No frame runs between the picks, so a firework has to count as standing in the way as
        // soon as it is spawned.
        Catalogue.SelectAndSpawnPref(1);
        var second = Catalogue.SpawnedPyro!;
        Catalogue.SelectAndSpawnPref(1);
        var third = Catalogue.SpawnedPyro!;
        game.Step();

        Assert.True(first != null);
        Assert.Equal(new Vector3(0f, 3f, 0f), first.Transform.Position);
        // The nearest grid spots clear of the first: 1.25 along +x, then 1.25 along +z (counter-clockwise next).
        Assert.Equal(new Vector3(1.25f, 3f, 0f), second.Transform.Position);
        Assert.Equal(new Vector3(0f, 3f, 1.25f), third.Transform.Position);
        // SpawnedAt reports the spot really used, not the nominal spawn point, and the camera has
        // to look there.
        Assert.Equal(third.Transform.Position, Catalogue.SpawnedAt);
        Assert.Equal(third.Transform.Position, Controller._viewCentr);
        Assert.Equal(15f, Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr), 3);
    }

    [Fact]
    public void TheSpawnPointIsUsedAgainOnceTheFireworkThereHasGoneOrFlown()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        Catalogue.SelectAndSpawnPref(1);
        var rocket = Catalogue.SpawnedPyro!;
        // Moved by hand without running a frame: the spot is judged by where the firework is now,
        // so the rocket frees it although it still exists.
        rocket.Transform.Position = new Vector3(0f, 50f, 0f); // up and away
        Catalogue.SelectAndSpawnPref(1);
        var standing = Catalogue.SpawnedPyro!;
        Assert.Equal(Vector3.Zero, standing.Transform.Position);

        game.World.Destroy(standing.SceneObject);
        // The frame completes the destruction; after it the spawn point counts as free again.
        game.Step();
        Catalogue.SelectAndSpawnPref(1);
        Assert.Equal(Vector3.Zero, Catalogue.SpawnedPyro!.Transform.Position);
    }

    [Fact]
    public void AFullPadSetsTheFireworkAtTheSpawnPointAsBefore()
    {
        // At ten times the width the bodies must be more than 10 apart, and the pad has no such
        // spot. The second pick then falls back to the spawn point, on top of the first, instead
        // of failing.
        var game = Scene(GameWorld.Firework(1, 0f, f => f.Transform.LocalScale = new Vector3(10f, 1f, 10f)));
        Catalogue.SelectAndSpawnPref(1);
        Catalogue.SelectAndSpawnPref(1);
        Assert.Equal(Vector3.Zero, Catalogue.SpawnedPyro!.Transform.Position);
    }

    [Fact]
    public void TheQuadFollowsTheSpawnedFirework()
    {
        var game = Scene(GameWorld.Firework(1, 0f, f => f.ShowsQuad = true), GameWorld.Firework(2, 0f));
        var quad = new SceneObject(game.World, "Quad");
        // Starts hidden, so the first check proves that the pick switched it on.
        quad.SetActive(false);
        Catalogue.Quad = quad;

        Catalogue.SelectAndSpawnPref(1);
        Assert.True(quad.ActiveSelf);
        // The first firework still stands, but the quad goes by the latest pick, whose template
        // does not ask for it.
        Catalogue.SelectAndSpawnPref(2);
        Assert.False(quad.ActiveSelf);
    }

    [Fact]
    public void TheSpawnEventSwitchesTheCameraBeforeItIsFramed()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        // Set before the counter is attached, so the one change counted is the handler's switch to
        // Object.
        Controller.SetMode(CameraMode.View);
        int modeChanges = 0;
        CamController.OnUpdateCameraMode += () => modeChanges++;
        Pyrotechnics? trackedAtEvent = null;
        // What the game screen does on every spawn.
        PyroSpawner.OnSpawnNewPyroObject += _ =>
        {
            trackedAtEvent = Catalogue.SpawnedPyro;
            Controller.SetMode(CameraMode.Object);
        };

        Catalogue.SelectAndSpawnPref(1);

        // The event is raised while the spawner is still at work, before the catalogue has stored
        // the new firework. The variable would also be null if the handler had not run; the mode
        // checks below show that it did.
        Assert.Null(trackedAtEvent);
        Assert.Equal(CameraMode.Object, Controller.Mode);
        Assert.Equal(1, modeChanges);
    }

    [Fact]
    public void NothingIsSpawnedOrFramedForAnUnknownIdOrWithoutASpawner()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        var pivotBefore = Controller.Pivot.Position;

        Catalogue.SelectAndSpawnPref(42);
        // An unknown id selects nothing, so there is nothing to spawn either.
        Assert.Null(Catalogue.SelectedPyroPref);
        Assert.Null(Catalogue.SpawnedPyro);

        game.World.Destroy(PyroSpawner.Instance!.SceneObject);
        game.Step();
        // Read again after the frame, so that the comparison below covers only what the pick does.
        pivotBefore = Controller.Pivot.Position;
        Catalogue.SelectAndSpawnPref(1);
        // The selection does not depend on the spawner; only spawning and framing are skipped
        // without one.
        Assert.NotNull(Catalogue.SelectedPyroPref);
        Assert.Null(Catalogue.SpawnedPyro);
        Assert.Equal(pivotBefore, Controller.Pivot.Position);
        Assert.Empty(game.World.FindObjectsWithTag(Pyrotechnics.PyroTag));
    }

    [Fact]
    public void WithoutACameraControllerTheFireworkIsStillSpawned()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        // The frame after this completes the removal, so the pick finds no controller to frame
        // with and must still spawn.
        game.World.Destroy(Controller.SceneObject);
        game.Step();
        Catalogue.SelectAndSpawnPref(1);
        Assert.NotNull(Catalogue.SpawnedPyro);
    }

    [Fact]
    public void LayoutNeedsASelection()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        Catalogue.CreateLayout();
        Assert.Null(PyroSpawner.Instance!.LayoutActive);
        // Selecting alone spawns nothing; it only gives CreateLayout a template, without which the
        // earlier call did nothing.
        Catalogue.SelectPyroPref(1);
        Catalogue.CreateLayout();
        Assert.True(PyroSpawner.Instance.LayoutActive!.IsLayout);
    }

    [Fact]
    public void DestroyingTheSpawnedFireworkTakesItsChildrenAndLeftoversAndAnnouncesOnce()
    {
        var game = Scene(GameWorld.Firework(1, 0f));
        Catalogue.SelectAndSpawnPref(1);
        var firework = Catalogue.SpawnedPyro!;
        // The fuse goes because it is a child of the firework. The mark stands loose in the world
        // and goes only because of its tag.
        var fuse = firework.SceneObject.CreateChild("FIT");
        var leftover = new SceneObject(game.World, "mark") { Tag = Pyrotechnics.ExplosionTag };
        int events = 0;
        PyrotechnicsController.OnDestroySpawnedPyro += () => events++;

        Catalogue.DestroySpawnedPyro();
        game.Step();
        // Nothing is spawned any more, so this second call must not raise the event again; the
        // count stays at 1.
        Catalogue.DestroySpawnedPyro();
        game.Step();

        Assert.True(firework == null && fuse == null && leftover == null);
        Assert.True(Catalogue.SpawnedPyro == null);
        Assert.Equal(1, events);
        // With the firework gone, the camera aims ahead of itself again.
        var camera = CamController.Camera!.Transform;
        Near.Equal(camera.Position + camera.Forward * 80f, Controller.GetTargetPos());
    }
}
