/*
 * Tests the exact overlap check between boxes and spheres with placements just inside and just
 * outside contact. Box and Sphere each build a one-collider object in a fresh world, and the
 * result of Intersections.Overlaps is read directly, without stepping the world. Shapes that only
 * touch count as overlapping.
 */
using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Physics;

public class OverlapTests
{
    /// <summary>
    /// Columns are name, position A, position B, Euler angles A, Euler angles B in degrees, and the
    /// expected result. For the turned box the reach along the diagonal is 0.707 + 0.5 = 1.207: an
    /// offset of 0.9 on both axes is 1.273 away and clears it, 0.8 is 1.131 and does not.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, bool> BoxPairs => new()
    {
        // Only the second box's own (diagonal) face axis separates these; the world axes overlap.
        { "turned box beyond a corner", Vector3.Zero, new Vector3(0.9f, 0.9f, 0), Vector3.Zero, new Vector3(0, 0, 45), false },
        { "turned box into a corner", Vector3.Zero, new Vector3(0.8f, 0.8f, 0), Vector3.Zero, new Vector3(0, 0, 45), true },
        // Crossed edges: every face axis overlaps, only the cross product of the two edges separates.
        { "crossed edges apart", Vector3.Zero, new Vector3(1.6f, 0, 0), new Vector3(0, 0, 45), new Vector3(0, 45, 0), false },
        { "crossed edges through each other", Vector3.Zero, new Vector3(1.3f, 0, 0), new Vector3(0, 0, 45), new Vector3(0, 45, 0), true },
        { "faces touching", Vector3.Zero, new Vector3(1, 0, 0), Vector3.Zero, Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(BoxPairs))]
    public void BoxesOverlapByTheSeparatingAxes(string _, Vector3 posA, Vector3 posB, Vector3 eulerA, Vector3 eulerB, bool overlap)
    {
        var world = new World();
        var a = Box(world, posA, eulerA);
        var b = Box(world, posB, eulerB);
        Assert.Equal(overlap, Intersections.Overlaps(a, b));
        // The answer must not depend on which collider is passed first.
        Assert.Equal(overlap, Intersections.Overlaps(b, a));
    }

    [Theory]
    [InlineData(0.8f, true)]  // 0.42 from the corner, radius 0.5
    [InlineData(0.9f, false)] // inside the box's bounds along each axis, yet 0.57 from the corner
    public void SphereAgainstABoxCorner(float diagonal, bool overlap)
    {
        var world = new World();
        var box = Box(world, Vector3.Zero, Vector3.Zero);
        var sphere = Sphere(world, new Vector3(diagonal, diagonal, 0), 0.5f);
        Assert.Equal(overlap, Intersections.Overlaps(sphere, box));
        Assert.Equal(overlap, Intersections.Overlaps(box, sphere));
    }

    [Theory]
    [InlineData(2.5f, 1f, true)]   // radius 0.5 scaled by the largest scale 3: 1.5 + 1 reaches 2.5
    [InlineData(2.6f, 1f, false)]
    public void SpheresUseTheirScaledRadius(float distance, float otherRadius, bool overlap)
    {
        var world = new World();
        var a = Sphere(world, Vector3.Zero, 0.5f);
        // The large scale is on y while the spheres are apart on x, so a radius scaled by the x
        // axis alone would reach only 0.5 + 1 = 1.5 and fail the first case.
        a.Transform.LocalScale = new Vector3(1, 3, 1);
        var b = Sphere(world, new Vector3(distance, 0, 0), otherRadius);
        Assert.Equal(overlap, Intersections.Overlaps(a, b));
    }

    /// <summary>
    /// Keeps the collider's default size, which the distances above take as one unit a side: two
    /// faces touch at 0.5 + 0.5 = 1.
    /// </summary>
    private static BoxCollider Box(World world, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(world, "box");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<BoxCollider>();
    }

    private static SphereCollider Sphere(World world, Vector3 position, float radius)
    {
        var o = new SceneObject(world, "sphere");
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        return s;
    }
}
