using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

/// <summary>One rule picks the camera a world is drawn, heard and tapped through.</summary>
public class MainCameraTests
{
    private static Camera Add(World world, string name, string tag = Camera.MainCameraTag) =>
        new SceneObject(world, name) { Tag = tag }.AddComponent<Camera>();

    [Fact]
    public void TheMainCameraIsTheFirstActiveCameraTaggedMainCameraOfItsOwnWorld()
    {
        var world = new World();
        Assert.Null(world.MainCamera);
        Add(world, "Untagged", tag: "Untagged");
        Assert.Null(world.MainCamera);

        var off = Add(world, "Off");
        off.SceneObject.SetActive(false);
        var first = Add(world, "First");
        var second = Add(world, "Second");
        Assert.Same(first, world.MainCamera);

        first.SceneObject.SetActive(false);
        Assert.Same(second, world.MainCamera);
        off.SceneObject.SetActive(true);
        Assert.Same(off, world.MainCamera);

        // A world made later has no say in this one's camera.
        var other = new World();
        Add(other, "Elsewhere");
        Assert.Same(off, world.MainCamera);
        Assert.Equal("Elsewhere", other.MainCamera!.SceneObject.Name);
    }
}
