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
        template.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        template.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        int announced = 0;
        PyroSpawner.OnSpawnNewPyroObject += _ => announced++;

        Assert.Equal((LayoutScreenZone)0, spawner.layoutScreenZone);
        Assert.Equal(Vector2.Zero, spawner.MoveDirection);

        var first = spawner.CreateLayout(template);
        var second = spawner.CreateLayout(template);
        game.Step();

        Assert.True(first.IsLayout);
        Assert.Equal(PyroInstallState.CanBeInstalled, first.InstallState);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), first.GetComponent<Renderer>()!.Material.Color);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        Assert.Equal(90f, first.Transform.EulerAngles.Y, 3);
        Assert.True(first != null);
        Assert.Same(second, spawner.LayoutActive);
        Assert.Equal(0, announced);
    }
}
