/*
 * Checks that Scatter spreads copies of a template as children along an arc around its own object,
 * repeatably for a given seed. Lay builds a new World per call, so two layouts can be compared by
 * seed alone.
 */
using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Scene;

public class ScatterTests
{
    private static List<Vector3> Lay(int seed)
    {
        var world = new World();
        var lineTemplate = new ObjectTemplate("line");
        var scatter = lineTemplate.Root.AddComponent<Scatter>();
        (scatter.Template, scatter.Count, scatter.Radius, scatter.Depth) = (new ObjectTemplate("tree"), 30, 100f, 10f);
        (scatter.ArcFrom, scatter.ArcTo, scatter.Seed) = (-45f, 45f, seed);
        var line = world.Instantiate(lineTemplate, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        return line.Children.Select(c => c.Transform.Position).ToList();
    }

    [Fact]
    public void CopiesStandAlongTheArcAboutTheirObjectTheSameEachGame()
    {
        var trees = Lay(3);
        Assert.Equal(30, trees.Count);
        foreach (var p in trees)
        {
            var offset = p - new Vector3(5f, 0f, 0f);
            // Radius 100 and Depth 10 allow distances from 90 to 110.
            Assert.InRange(new Vector2(offset.X, offset.Z).Length(), 90f, 110f);
            // Atan2 with X first measures the angle from +Z towards +X.
            Assert.InRange(MathF.Atan2(offset.X, offset.Z) * 180f / MathF.PI, -45f, 45f);
        }
        Assert.Equal(trees, Lay(3));
        Assert.NotEqual(trees, Lay(4));
    }
}
