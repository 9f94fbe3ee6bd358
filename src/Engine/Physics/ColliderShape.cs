using System.Numerics;

namespace Fireworks.Engine.Physics;

/// <summary>A collider's volume in world space at one moment: a box, or a sphere of <see cref="Radius"/> about <see cref="Center"/>.</summary>
internal readonly struct ColliderShape
{
    private ColliderShape(bool isSphere, OrientedBox box, Vector3 center, float radius)
    {
        IsSphere = isSphere;
        Box = box;
        Center = center;
        Radius = radius;
    }

    public bool IsSphere { get; }
    public OrientedBox Box { get; }
    public Vector3 Center { get; }
    public float Radius { get; }

    /// <summary>The same volume, value for value (a NaN anywhere counts as different).</summary>
    public bool SameAs(in ColliderShape other) =>
        IsSphere == other.IsSphere && Center == other.Center && Radius == other.Radius &&
        Box.AxisX == other.Box.AxisX && Box.AxisY == other.Box.AxisY && Box.AxisZ == other.Box.AxisZ &&
        Box.HalfExtents == other.Box.HalfExtents;

    public static ColliderShape OfBox(OrientedBox box) => new(false, box, box.Center, 0f);

    public static ColliderShape OfSphere(Vector3 center, float radius) => new(true, default, center, radius);
}
