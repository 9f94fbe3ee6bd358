using System.Numerics;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// The triangles of a built-in shape in the world's own axes, one part per material slot.
/// Material index convention of a renderer (Renderer.Materials):
/// <list type="bullet">
/// <item>Box: 0 = the four sides, 1 = top and bottom.</item>
/// <item>Cylinder: 0 = the side (u around, v from bottom to top), 1 = both caps.</item>
/// <item>Cone: 0 = the side (v from base to tip), 1 = the base.</item>
/// <item>Sphere, Plane, Quad: 0 = the whole surface.</item>
/// <item>Every index past the shape's parts is an overlay drawn over part 0 with alpha blending,
/// e.g. material 2 of a cylinder is a band of burnt texture over the side whose offset scrolls.</item>
/// </list>
/// A part without its own material uses material 0. Sizes are unit: box 1 x 1 x 1, cylinder and
/// cone 1 high and 1 across, sphere 1 across, all centred on the origin; the plane is 1 x 1 in x-z
/// at y = 0 facing up; the quad is 1 x 1 in x-y facing -z. So every shape lies within the unit cube
/// about the origin. Each shape also comes coarser (its round segments divided by 2, 4 or 8; at 16
/// a tube or cone is three-sided) for when it is small on screen: software OpenGL pays for every
/// vertex and every triangle. The coarsest caps (8 and 16) are fans from the rim, without a centre.
/// </summary>
public sealed class MeshGeometry
{
    private static readonly Dictionary<(MeshShape, int), MeshGeometry> Cache = new();

    private MeshGeometry(MeshShape shape, MeshPart[] parts)
    {
        Shape = shape;
        Parts = parts;
    }

    public MeshShape Shape { get; }
    public IReadOnlyList<MeshPart> Parts { get; }

    /// <param name="coarseness">1 for the full shape; 2, 4, 8 or 16 to divide its round segments.</param>
    public static MeshGeometry Of(MeshShape shape, int coarseness = 1)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((shape, coarseness), out var g)) Cache[(shape, coarseness)] = g = Build(shape, coarseness);
            return g;
        }
    }

    /// <summary>The shape with its round segments divided by <paramref name="coarseness"/>; the same parts either way.</summary>
    private static MeshGeometry Build(MeshShape shape, int coarseness) => shape switch
    {
        MeshShape.Box => new(shape, new[] { BoxSides(), BoxCaps() }),
        MeshShape.Cylinder => new(shape, new[] { Side(0.5f, 0.5f, Segments(coarseness)), Caps(Segments(coarseness), top: true, bottom: true, rimFan: coarseness >= 8) }),
        MeshShape.Cone => new(shape, new[] { Side(0.5f, 0f, Segments(coarseness)), Caps(Segments(coarseness), top: false, bottom: true, rimFan: coarseness >= 8) }),
        MeshShape.Sphere => new(shape, new[] { Sphere(Math.Max(6, 24 * 2 / coarseness), Math.Max(4, 16 * 2 / coarseness)) }),
        MeshShape.Plane => new(shape, new[] { Grid(24 / coarseness) }),
        _ => new(shape, new[] { Quad() }),
    };

    /// <summary>Segments around a tube or cone: 32 at full detail, never fewer than three.</summary>
    private static int Segments(int coarseness) => Math.Max(3, 32 / coarseness);

    private static MeshPart BoxSides()
    {
        var b = new MeshPart.Builder();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            b.Face(n, Vector3.UnitY);
        return b.Build();
    }

    private static MeshPart BoxCaps()
    {
        var b = new MeshPart.Builder();
        b.Face(Vector3.UnitY, Vector3.UnitZ);
        b.Face(-Vector3.UnitY, Vector3.UnitZ);
        return b.Build();
    }

    /// <summary>The side of a cylinder or (top radius 0) a cone, from y = -0.5 to 0.5.</summary>
    private static MeshPart Side(float bottomRadius, float topRadius, int segments)
    {
        var b = new MeshPart.Builder();
        float slope = (bottomRadius - topRadius) / 1f;
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments;
            float a = u * MathF.Tau;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var normal = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            b.Vertex(radial * bottomRadius + new Vector3(0f, -0.5f, 0f), normal, new Vector2(u, 1f));
            b.Vertex(radial * topRadius + new Vector3(0f, 0.5f, 0f), normal, new Vector2(u, 0f));
        }
        for (int i = 0; i < segments; i++)
        {
            int k = i * 2;
            var outward = Vector3.Normalize(new Vector3(MathF.Cos((i + 0.5f) / segments * MathF.Tau), 0f, MathF.Sin((i + 0.5f) / segments * MathF.Tau)));
            b.Triangle(k, k + 2, k + 1, outward);
            b.Triangle(k + 1, k + 2, k + 3, outward);
        }
        return b.Build();
    }

    /// <param name="rimFan">Triangles fanned from a rim point, with no centre point: fewer points and triangles for a small cap.</param>
    private static MeshPart Caps(int segments, bool top, bool bottom, bool rimFan)
    {
        var b = new MeshPart.Builder();
        foreach (var (on, y) in new[] { (top, 0.5f), (bottom, -0.5f) })
        {
            if (!on) continue;
            var n = new Vector3(0f, MathF.Sign(y), 0f);
            int first = rimFan ? b.Count : b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            int rim = rimFan ? segments : segments + 1;
            for (int i = 0; i < rim; i++)
            {
                float a = i / (float)segments * MathF.Tau;
                b.Vertex(new Vector3(MathF.Cos(a) * 0.5f, y, MathF.Sin(a) * 0.5f), n, new Vector2(0.5f + MathF.Cos(a) * 0.5f, 0.5f + MathF.Sin(a) * 0.5f));
            }
            if (rimFan)
                for (int i = 1; i + 1 < segments; i++) b.Triangle(first, first + i, first + i + 1, n);
            else
                for (int i = 0; i < segments; i++) b.Triangle(first, first + 1 + i, first + 2 + i, n);
        }
        return b.Build();
    }

    private static MeshPart Sphere(int segments, int rings)
    {
        var b = new MeshPart.Builder();
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings;
            float phi = v * MathF.PI;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n, new Vector2(u, v));
            }
        }
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * (segments + 1) + s, c = a + segments + 1;
                var outward = b.Normal(a) + b.Normal(a + 1) + b.Normal(c) + b.Normal(c + 1);
                if (r > 0) b.Triangle(a, a + 1, c, outward);
                if (r < rings - 1) b.Triangle(a + 1, c + 1, c, outward);
            }
        return b.Build();
    }

    /// <summary>A subdivided plane, so lights that are computed per vertex still light it smoothly.</summary>
    private static MeshPart Grid(int cells)
    {
        var b = new MeshPart.Builder();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.Vertex(new Vector3(u - 0.5f, 0f, v - 0.5f), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, c = a + cells + 1;
                b.Triangle(a, a + 1, c, Vector3.UnitY);
                b.Triangle(a + 1, c + 1, c, Vector3.UnitY);
            }
        return b.Build();
    }

    private static MeshPart Quad()
    {
        var b = new MeshPart.Builder();
        b.Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.Zero);
        return b.Build();
    }
}

/// <summary>One part of a shape: positions, normals and texture coordinates per vertex, three indices per triangle.</summary>
public sealed class MeshPart
{
    private MeshPart(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }

    /// <summary>
    /// Triangles wound clockwise seen from outside in these (left-handed) axes, which is
    /// counter-clockwise, front-facing, once the renderer mirrors z for a right-handed API.
    /// </summary>
    public int[] Indices { get; }

    internal sealed class Builder
    {
        private readonly List<Vector3> _p = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _i = new();

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _p.Add(position);
            _n.Add(normal);
            _uv.Add(uv);
            return _p.Count - 1;
        }

        public Vector3 Normal(int i) => _n[i];

        public int Count => _p.Count;

        /// <summary>Adds a triangle, wound so that it faces <paramref name="outward"/>.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(_p[b] - _p[a], _p[c] - _p[a]);
            if (Vector3.Dot(cross, outward) > 0f) (b, c) = (c, b);
            _i.Add(a);
            _i.Add(b);
            _i.Add(c);
        }

        /// <summary>A unit square facing <paramref name="n"/>, on the unit cube unless a centre is given; u runs to the viewer's right, v down <paramref name="up"/>.</summary>
        public void Face(Vector3 n, Vector3 up, Vector3? centreAt = null)
        {
            var right = Vector3.Cross(n, up);
            var centre = centreAt ?? n * 0.5f;
            int a = Vertex(centre - right * 0.5f + up * 0.5f, n, new Vector2(0f, 0f));
            int b = Vertex(centre + right * 0.5f + up * 0.5f, n, new Vector2(1f, 0f));
            int c = Vertex(centre + right * 0.5f - up * 0.5f, n, new Vector2(1f, 1f));
            int d = Vertex(centre - right * 0.5f - up * 0.5f, n, new Vector2(0f, 1f));
            Triangle(a, b, c, n);
            Triangle(a, c, d, n);
        }

        public MeshPart Build() => new(_p.ToArray(), _n.ToArray(), _uv.ToArray(), _i.ToArray());
    }
}
