/*
 * Checks the transform arithmetic of scene objects with poses that can be worked out by hand,
 * mostly quarter turns, and the lookup of children by index and path. World values are written and
 * local ones read back, or the reverse, so both directions of the parent conversion are covered.
 * The expected values fix the conventions: +Z is forward, a yaw of 90 turns it to +X, and a
 * positive pitch looks down.
 */
using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, since sines and cosines in floats rarely give exact whole numbers.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildWorldPoseFollowsParentRotationAndScale()
    {
        var world = new World();
        var parent = new SceneObject(world, "parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale 2 makes the local z of 1 into 2, and the yaw turns it to +X: 10 + 2 = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The way back: the offset (0, 4, 0) from the parent is divided by scale 2, and the yaw
        // leaves y alone.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void TranslateAndRotateUseOwnAxes()
    {
        var world = new World();
        var o = new SceneObject(world);
        o.Transform.Rotate(0, 90, 0);
        o.Transform.Translate(0, 0, 2);
        Near(new Vector3(2, 0, 0), o.Transform.Position);
        o.Transform.Rotate(90, 0, 0); // pitch about the object's own (turned) x axis
        Near(new Vector3(0, -1, 0), o.Transform.Forward);
    }

    [Fact]
    public void RotateAroundOrbitsPositionAndOrientation()
    {
        var world = new World();
        var o = new SceneObject(world);
        o.Transform.Position = new Vector3(0, 0, -10);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // The offset (0, 0, -10) turns to (-10, 0, 0); the object turns with it and so still faces
        // the centre.
        Near(new Vector3(-10, 0, 0), o.Transform.Position);
        Near(Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void LookAtUsesWorldUpAndIgnoresZeroDirection()
    {
        var world = new World();
        var o = new SceneObject(world);
        o.Transform.Position = new Vector3(0, 10, 0);
        o.Transform.LookAt(new Vector3(0, 0, 10));
        // The target lies 10 down and 10 ahead, hence a pitch of 45.
        Near(new Vector3(45, 0, 0), o.Transform.EulerAngles, 0.01f);
        o.Transform.LookAt(o.Transform.Position);
        // Looking at its own position gives no direction, so the earlier rotation must stand.
        Near(new Vector3(45, 0, 0), o.Transform.EulerAngles, 0.01f);
    }

    [Fact]
    public void SetWorldOrientationOfAChildUnderALeaningParent()
    {
        var world = new World();
        var body = new SceneObject(world, "body");
        body.Transform.Rotate(4, 20, -3);
        var first = body.CreateChild("first");
        first.Transform.EulerAngles = Vector3.Zero;
        var e = first.Transform.EulerAngles;
        // An angle a hair below zero may read as 359.99, so the distance to the nearer of 0 and
        // 360 is measured.
        Assert.True(MathF.Min(e.X, 360 - e.X) < 0.01f && MathF.Min(e.Y, 360 - e.Y) < 0.01f && MathF.Min(e.Z, 360 - e.Z) < 0.01f, e.ToString());
    }

    [Fact]
    public void FindsChildrenByIndexNameAndPath()
    {
        var world = new World();
        var root = new SceneObject(world, "Root");
        var a = root.CreateChild("A");
        var b = a.CreateChild("B");
        root.CreateChild("C");
        Assert.Same(a, root.GetChild(0));
        // The search path starts below the root, whereas Path includes the root's name.
        Assert.Same(b, root.Find("A/B"));
        Assert.Null(root.Find("A/X"));
        Assert.Equal("Root/A/B", b.Path);
    }
}
