/*
 * Exercises PyroSpawner's handling of the active preview: creating it, naming the screen zone
 * under the pointer, moving it over the ground and ending the drag. CreateLayout sets
 * LayoutActive, the update methods act on that preview, and CancelMoving accepts or discards it
 * and clears LayoutActive. The tests call the update methods themselves, after a frame that
 * carries the pointer position. OnSpawnNewPyroObject must stay silent for previews, even accepted
 * ones.
 */
using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

public class SpawnerTests
{
    [Fact]
    public void PreviewIsAGreenLayoutAtTheOriginWithTheTemplatesRotationAndNoAnnouncement()
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        var template = GameWorld.Firework(1);
        // The offset must be dropped and the rotation kept: the preview is expected at the origin
        // but still turned by 90 degrees.
        template.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        template.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        int announced = 0;
        PyroSpawner.OnSpawnNewPyroObject += _ => announced++;

        Assert.Equal((LayoutScreenZone)0, spawner.layoutScreenZone);
        Assert.Equal(Vector2.Zero, spawner.MoveDirection);

        var first = spawner.CreateLayout(template);
        var second = spawner.CreateLayout(template);

        Assert.True(first.IsLayout);
        Assert.Equal(PyroInstallState.CanBeInstalled, first.InstallState);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), first.GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(90f, first.Transform.EulerAngles.Y, 3);
        // After a frame the two previews overlap each other at the origin, but both stay.
        game.Step();
        Assert.True(first != null);
        // The newest preview is the active one; the earlier one stays in the scene but is no
        // longer tracked.
        Assert.Same(second, spawner.LayoutActive);
        Assert.Equal(0, announced);
    }

    [Fact]
    public void ScreenZonesOnA1000By600Screen()
    {
        var game = new GameWorld(1000, 600);
        game.Add<TouchHandler>("Touch");
        var spawner = game.Add<PyroSpawner>("Spawner");
        spawner.CreateLayout(GameWorld.Firework(1));

        // (pointer, zone, direction), in order: a band before the middle names no zone; after the
        // middle, bands are move zones until the drag is cancelled.
        var steps = new (Vector2 pointer, LayoutScreenZone zone, Vector2 direction)[]
        {
            (new(100, 300), LayoutScreenZone.NoZone, new(-1, 0)),
            (new(500, 300), LayoutScreenZone.SpawnZone, new(0, 0)),
            (new(100, 300), LayoutScreenZone.MoveZone, new(-1, 0)),
            (new(950, 590), LayoutScreenZone.MoveZone, new(1, 1)),
            (new(200, 300), LayoutScreenZone.MoveZone, new(-1, 0)),   // exactly on the inner edge
            (new(500, 50), LayoutScreenZone.MoveZone, new(0, -1)),
            (new(801, 300), LayoutScreenZone.MoveZone, new(1, 0)),    // 19.9 % from the right edge
            (new(799, 300), LayoutScreenZone.SpawnZone, new(0, 0)),
        };
        // The rows share one preview and depend on their order: (100, 300) gives NoZone in the
        // first row but MoveZone in the third, because the second passed through the middle. Each
        // axis gets its own sign, so the corner at (950, 590) gives (1, 1). Across the width the
        // bands end at 200 and 800, with 200 itself still inside.
        foreach (var (pointer, zone, direction) in steps)
        {
            // The frame has to come first, as it delivers the pointer from which the zone is
            // worked out.
            game.Step(game.Input.Mouse(pointer));
            spawner.UpdateLayoutScreenZone();
            Assert.Equal((zone, direction), (spawner.layoutScreenZone, spawner.MoveDirection));
        }

        // Ending the drag accepts this preview; the next one starts without the memory.
        spawner.CancelMoving();
        spawner.CreateLayout(GameWorld.Firework(2));
        // The same pointer gave MoveZone in the third row; NoZone here shows that the visit to the
        // middle was forgotten.
        game.Step(game.Input.Mouse(new Vector2(100, 300)));
        spawner.UpdateLayoutScreenZone();
        Assert.Equal(LayoutScreenZone.NoZone, spawner.layoutScreenZone);
    }

    [Fact]
    public void ScreenZoneWithoutAPreviewKeepsItsValues()
    {
        var game = new GameWorld(1000, 600);
        game.Add<TouchHandler>("Touch");
        var spawner = game.Add<PyroSpawner>("Spawner");
        game.Step(game.Input.Mouse(new Vector2(100, 300)));
        // The pointer lies in the left band, yet without a preview the call leaves the zone at its
        // initial value.
        spawner.UpdateLayoutScreenZone();
        Assert.Equal((LayoutScreenZone)0, spawner.layoutScreenZone);
        // The overload that takes a zone stores it directly and needs no preview.
        spawner.UpdateLayoutScreenZone(LayoutScreenZone.MoveZone);
        Assert.Equal(LayoutScreenZone.MoveZone, spawner.layoutScreenZone);
    }

    [Fact]
    public void EndingADragAcceptsAGreenPreviewAndDiscardsARedOne()
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        int announced = 0;
        PyroSpawner.OnSpawnNewPyroObject += _ => announced++;

        var green = spawner.CreateLayout(GameWorld.Firework(1));
        // Moved off the origin, so that the position check below can tell keeping the place from
        // resetting it.
        green.Transform.Position = new Vector3(4f, 0f, 2f);
        spawner.CancelMoving();
        Assert.Null(spawner.LayoutActive);
        Assert.False(green.IsLayout);
        Assert.Equal(PyroInstallState.Installed, green.InstallState);
        Assert.Equal(new Vector3(4f, 0f, 2f), green.Transform.Position);

        var red = spawner.CreateLayout(GameWorld.Firework(2));
        // One contact turns the preview red, and that state alone makes the same CancelMoving call
        // discard it instead of accepting it.
        Steps.TriggerStay(red, game.Body(Pyrotechnics.PyroTag));
        spawner.CancelMoving();
        game.Step();
        Assert.Null(spawner.LayoutActive);
        Assert.True(red == null);
        Assert.True(green != null);
        // Neither creating, accepting nor discarding a preview counts as a spawn.
        Assert.Equal(0, announced);
    }

    [Fact]
    public void PreviewFollowsThePointerOntoTheLastGroundHitAlongTheRay()
    {
        var game = new GameWorld(1000, 600);
        var camera = game.AddMainCamera();
        // The controller only names the camera here: it does not move it from where the test puts it.
        game.Add<CamController>("CamController").Enabled = false;
        var spawner = game.Add<PyroSpawner>("Spawner");
        var preview = spawner.CreateLayout(GameWorld.Firework(1));
        // The ray through the screen centre goes from (0, 10, -10) through the origin: first a sign
        // that is not ground, then the ground's top at the origin, then a lower ground at y = -5.
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        Box(game.World, "sign", "Untagged", new Vector3(0f, 5f, -5f), Vector3.One);
        var ground = Box(game.World, "ground", PyroSpawner.GroundTag, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var lower = Box(game.World, "lower ground", PyroSpawner.GroundTag, new Vector3(0f, -5.5f, 0f), new Vector3(100f, 1f, 100f));
        game.Step(game.Input.Mouse(new Vector2(500f, 300f)));

        // The ray falls as fast as it moves along z. From (0, 10, -10) it reaches y = 0 at z = 0
        // and, 15 down and 15 along, the lower ground's top at (0, -5, 5). That last hit wins, not
        // the nearest.
        spawner.UpdateLayoutPosition();
        Near.Equal(new Vector3(0f, -5f, 5f), preview.Transform.Position);

        ground.SetActive(false);
        lower.SetActive(false);
        // With both grounds off only the sign is left on the ray. It lacks the ground tag, so the
        // preview keeps its last position.
        spawner.UpdateLayoutPosition();
        Near.Equal(new Vector3(0f, -5f, 5f), preview.Transform.Position);
    }

    /// <summary>
    /// The position is the box's centre, so its top lies half the height above: centre y = -5.5
    /// with height 1 gives a top at -5.
    /// </summary>
    private static SceneObject Box(World world, string name, string tag, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(world, name) { Tag = tag };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }
}
