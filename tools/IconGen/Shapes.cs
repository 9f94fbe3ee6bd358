using System.Numerics;

namespace Fireworks.Tools.IconGen;

/// <summary>Signed distance in pixels from a point to a shape's outline: negative inside, positive outside.</summary>
internal delegate float Sdf(Vector2 p);

/// <summary>Signed distance functions of the shapes the pictures are made of.</summary>
internal static class Shapes
{
    public static Sdf Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>An ellipse; the distance is exact on the axes and close enough elsewhere for a one-pixel edge.</summary>
    public static Sdf Ellipse(Vector2 centre, float rx, float ry, float angle = 0f) => p =>
    {
        var q = Rotate(p - centre, -angle);
        var k = new Vector2(q.X / rx, q.Y / ry);
        float len = k.Length();
        if (len < 1e-6f) return -MathF.Min(rx, ry);
        // First-order distance: (|k| - 1) over the gradient's length.
        var grad = new Vector2(k.X / rx, k.Y / ry) / len;
        return (len - 1f) / MathF.Max(grad.Length(), 1e-6f);
    };

    /// <summary>A box of half size <paramref name="half"/> with rounded corners, turned by <paramref name="angle"/> radians.</summary>
    public static Sdf RoundBox(Vector2 centre, Vector2 half, float radius, float angle = 0f) => p =>
    {
        var q = Vector2.Abs(Rotate(p - centre, -angle)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke from <paramref name="a"/> to <paramref name="b"/> whose radius runs from <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float ra, float rb) => p =>
    {
        var ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
    };

    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => Capsule(a, b, r, r);

    /// <summary>A closed polygon (any winding).</summary>
    public static Sdf Polygon(params Vector2[] v) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var e = v[i] - v[j];
            var w = p - v[j];
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A star with <paramref name="points"/> tips between two radii.</summary>
    public static Sdf Star(Vector2 centre, float outer, float inner, int points, float angle = 0f)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = angle + i * MathF.PI / points;
            v[i] = centre + Dir(a) * (i % 2 == 0 ? outer : inner);
        }
        return Polygon(v);
    }

    public static Sdf Union(params Sdf[] parts) => p =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(p));
        return d;
    };

    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));

    public static Sdf Subtract(Sdf a, Sdf b) => p => MathF.Max(a(p), -b(p));

    /// <summary>The unit vector at <paramref name="angle"/> radians, measured from +x toward +y (screen down).</summary>
    public static Vector2 Dir(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    public static Vector2 Rotate(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
