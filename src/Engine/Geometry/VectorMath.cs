using System.Numerics;

namespace Fireworks.Engine.Geometry;

/// <summary>Small vector helpers the game rules need beyond System.Numerics.</summary>
public static class VectorMath
{
    /// <summary>The unit vector of <paramref name="v"/>, or zero for a (near) zero vector.</summary>
    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-6f ? Vector3.Zero : v / len;
    }

    /// <summary>
    /// Spherical interpolation of two vectors from the origin: the direction turns by the fraction
    /// of the angle between them, the length moves linearly. <paramref name="t"/> is clamped to [0, 1].
    /// Vectors within a hundred-thousandth of their length of each other give <paramref name="b"/>
    /// itself, so a follow that has arrived stays put to the bit instead of wobbling in rounding.
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (Vector3.Distance(a, b) <= ArrivedShare * Math.Max(la, lb)) return b;
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var axis = Vector3.Cross(da, db);
        // The angle from both its sine and cosine: acos alone is coarse near 0, where a follow ends.
        float angle = MathF.Atan2(axis.Length(), Vector3.Dot(da, db));
        Vector3 dir;
        if (angle < 1e-7f)
            dir = da;
        else
        {
            if (axis.LengthSquared() < 1e-12f)
            {
                // Opposite vectors: any perpendicular axis will do.
                axis = Vector3.Cross(da, MathF.Abs(da.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            }
            dir = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        return dir * (la + (lb - la) * t);
    }

    private const float ArrivedShare = 1e-5f;

    /// <summary>
    /// Normalised linear interpolation of rotations; <paramref name="t"/> is clamped to [0, 1].
    /// Rotations within a hundred-thousandth of each other (about a thousandth of a degree) give
    /// <paramref name="b"/> itself, as <see cref="Slerp"/> does for positions.
    /// </summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        if ((a - b).Length() <= ArrivedShare) return b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    /// <summary>Ping-pong: rises from 0 to <paramref name="length"/> and falls back, period 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float period = length * 2f;
        float m = t % period;
        if (m < 0f) m += period;
        return length - MathF.Abs(m - length);
    }
}
