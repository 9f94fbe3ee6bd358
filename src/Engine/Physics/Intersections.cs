using System.Numerics;

namespace Fireworks.Engine.Physics;

/// <summary>
/// Overlap and ray tests between world-space volumes. Touching counts as overlapping. A ray that
/// starts inside a volume does not hit it (so a camera inside a trigger zone still picks what it sees).
/// </summary>
internal static class Intersections
{
    private const float ParallelEpsilon = 1e-6f;

    public static bool Overlaps(Collider a, Collider b) => Overlaps(a.WorldShape, b.WorldShape);

    public static bool Overlaps(in ColliderShape a, in ColliderShape b) => (a.IsSphere, b.IsSphere) switch
    {
        (false, false) => BoxBox(a.Box, b.Box),
        (false, true) => SphereBox(b.Center, b.Radius, a.Box),
        (true, false) => SphereBox(a.Center, a.Radius, b.Box),
        (true, true) => SphereSphere(a.Center, a.Radius, b.Center, b.Radius),
    };

    /// <summary>Distance along the unit ray to the shape's surface, or null when it misses.</summary>
    public static float? RayDistance(Ray ray, in ColliderShape shape) =>
        shape.IsSphere ? RaySphere(ray, shape.Center, shape.Radius) : RayBox(ray, shape.Box);

    /// <summary>
    /// Whether the line of the unit ray stays clearly outside a sphere that holds the volume: a
    /// cheap first look that never turns away a volume the exact test would hit (it keeps a margin
    /// for rounding).
    /// </summary>
    public static bool PassesBy(Ray ray, in ColliderShape shape)
    {
        float radius = shape.IsSphere ? shape.Radius : shape.Box.HalfExtents.Length();
        // The cross product gives the distance to the line without the cancellation of |m|² - (m·d)² far away.
        float apart = Vector3.Cross(shape.Center - ray.Origin, ray.Direction).LengthSquared();
        float reach = radius * 1.001f + 1e-3f;
        return apart > reach * reach;
    }

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        float r = ra + rb;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    public static bool SphereBox(Vector3 center, float radius, OrientedBox box) =>
        Vector3.DistanceSquared(box.ClosestPoint(center), center) <= radius * radius;

    /// <summary>Separating-axis test over the 3 + 3 face axes and the 9 edge-pair axes.</summary>
    public static bool BoxBox(OrientedBox a, OrientedBox b)
    {
        // Most pairs in a scene are far apart: their bounding spheres already tell.
        float reach = a.HalfExtents.Length() + b.HalfExtents.Length();
        if (Vector3.DistanceSquared(a.Center, b.Center) > reach * reach) return false;
        Span<Vector3> axA = stackalloc Vector3[] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> axB = stackalloc Vector3[] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ea = stackalloc float[] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> eb = stackalloc float[] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        Span<float> t = stackalloc float[3];

        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            t[i] = Vector3.Dot(d, axA[i]);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(axA[i], axB[j]);
                // The epsilon keeps near-parallel edge pairs from producing a false separating axis.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelEpsilon;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float dist = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(dist) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>Slab test in the box's own frame.</summary>
    public static float? RayBox(Ray ray, OrientedBox box)
    {
        var o = box.ToLocal(ray.Origin);
        var dir = box.DirectionToLocal(ray.Direction);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = dir[i], h = box.HalfExtents[i];
            if (MathF.Abs(di) < ParallelEpsilon)
            {
                if (MathF.Abs(oi) > h) return null;
                continue;
            }
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin >= 0f ? tMin : null;
    }

    public static float? RaySphere(Ray ray, Vector3 center, float radius)
    {
        var m = ray.Origin - center;
        float b = Vector3.Dot(m, ray.Direction);
        float c = m.LengthSquared() - radius * radius;
        float disc = b * b - c;
        if (disc < 0f) return null;
        float t = -b - MathF.Sqrt(disc);
        return t >= 0f ? t : null;
    }
}
