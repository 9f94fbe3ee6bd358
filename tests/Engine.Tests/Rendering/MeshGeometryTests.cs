using System.Numerics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Tests.Rendering;

/// <summary>Every built-in shape at every coarseness: inside the unit cube, facing out, whole, and cheaper the coarser it is.</summary>
public class MeshGeometryTests
{
    private static readonly int[] Coarsenesses = { 1, 2, 4, 8, 16 };

    public static TheoryData<MeshShape> Shapes() => new(Enum.GetValues<MeshShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachCoarsenessLiesInTheUnitCubeFacesOutAndHasNoMoreTrianglesThanTheFiner(MeshShape shape)
    {
        int finer = int.MaxValue;
        foreach (int coarseness in Coarsenesses)
        {
            var geometry = MeshGeometry.Of(shape, coarseness);
            int triangles = 0;
            foreach (var part in geometry.Parts)
            {
                Assert.All(part.Positions, p => Assert.True(Vector3.Abs(p).X <= 0.5001f && Vector3.Abs(p).Y <= 0.5001f && Vector3.Abs(p).Z <= 0.5001f, $"{shape} at {coarseness}: {p} is outside the unit cube"));
                for (int i = 0; i < part.Indices.Length; i += 3)
                {
                    var (a, b, c) = (part.Positions[part.Indices[i]], part.Positions[part.Indices[i + 1]], part.Positions[part.Indices[i + 2]]);
                    // Clockwise seen from outside, in the world's left-handed axes: the cross product points in.
                    var cross = Vector3.Cross(b - a, c - a);
                    Assert.True(Vector3.Dot(cross, part.Normals[part.Indices[i]]) <= 1e-6f, $"{shape} at {coarseness}: triangle {i / 3} of a part faces in");
                }
                triangles += part.Indices.Length / 3;
            }
            Assert.True(triangles <= finer, $"{shape} at {coarseness} has more triangles ({triangles}) than the finer shape ({finer})");
            finer = triangles;
        }
    }

    /// <summary>The caps cover the tube's end whichever way they are fanned: the area of the rim's polygon, each end.</summary>
    [Theory]
    [InlineData(1, 32)]
    [InlineData(4, 8)]
    [InlineData(8, 4)]
    [InlineData(16, 3)]
    public void ATubesCapsCoverItsEnds(int coarseness, int segments)
    {
        var caps = MeshGeometry.Of(MeshShape.Cylinder, coarseness).Parts[1];
        float area = 0f;
        for (int i = 0; i < caps.Indices.Length; i += 3)
        {
            var (a, b, c) = (caps.Positions[caps.Indices[i]], caps.Positions[caps.Indices[i + 1]], caps.Positions[caps.Indices[i + 2]]);
            area += Vector3.Cross(b - a, c - a).Length() / 2f;
        }
        float polygon = segments / 2f * 0.25f * MathF.Sin(MathF.Tau / segments);
        Assert.Equal(2f * polygon, area, 4);
    }
}
