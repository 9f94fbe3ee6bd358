/*
 * Runs the drag of a preview from the held pointer to its release, with PreviewDrag reacting to
 * mouse input frame by frame. Site builds the camera, ground, spawner and drag component; each
 * test then creates a preview and steps the game with the button held and afterwards without it.
 * The release places a green preview and discards a red one.
 */
using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

public class PreviewDragTests
{
    // A camera above the launch site looking at the origin, a ground tagged "Polygon", a spawner and the drag.
    private static (GameWorld game, PyroSpawner spawner) Site()
    {
        var game = new GameWorld(1000, 600);
        var camera = game.AddMainCamera();
        var controller = game.Add<CamController>("CamController");
        controller._autoUpdateTransformOnStart = false;
        var spawner = game.Add<PyroSpawner>("Spawner");
        game.Add<PreviewDrag>("Drag");
        var ground = new SceneObject(game.World, "Ground") { Tag = PyroSpawner.GroundTag };
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height expected of
        // a dragged preview.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        game.Step();
        controller.Enabled = false; // keep the camera where the test puts it
        camera.Transform.Position = new Vector3(0f, 10f, -10f);
        camera.Transform.LookAt(Vector3.Zero);
        return (game, spawner);
    }

    [Fact]
    public void APreviewFollowsTheHeldPointerAndIsPlacedOnRelease()
    {
        var (game, spawner) = Site();
        var preview = spawner.CreateLayout(GameWorld.Firework(1));
        // On a screen 1000 wide, x = 800 is right of the middle, so the ray meets the ground at a
        // positive x.
        game.Step(game.Input.Mouse(new Vector2(800f, 300f), held: true));
        var moved = preview.Transform.Position;
        Assert.True(moved.X > 1f && MathF.Abs(moved.Y) < 1e-3f, moved.ToString());

        // The same pointer without the button is the release; the preview must stay exactly where
        // the held frame put it.
        game.Step(game.Input.Mouse(new Vector2(800f, 300f)));
        Assert.Null(spawner.LayoutActive);
        Assert.Equal(PyroInstallState.Installed, preview.InstallState);
        Assert.False(preview.IsLayout);
        Assert.Equal(moved, preview.Transform.Position);
    }

    [Fact]
    public void APreviewReleasedOverAnotherFireworkIsDiscarded()
    {
        var (game, spawner) = Site();
        game.Body(Pyrotechnics.PyroTag, Vector3.Zero);
        var preview = spawner.CreateLayout(GameWorld.Firework(1));
        // The screen's centre looks at the origin, where the other firework's body stands, so
        // holding here keeps the preview on top of it.
        game.Step(game.Input.Mouse(new Vector2(500f, 300f), held: true));
        game.Step(game.Input.Mouse(new Vector2(500f, 300f), held: true));
        Assert.Equal(PyroInstallState.NotCanBeInstalled, preview.InstallState);

        game.Step(game.Input.Mouse(new Vector2(500f, 300f)));
        // One more frame lets the discarded preview's destruction take effect before it is
        // checked.
        game.Step();
        Assert.True(preview == null);
        Assert.Null(spawner.LayoutActive);
    }
}
