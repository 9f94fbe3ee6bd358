using System.Numerics;

namespace Fireworks.Engine.Physics;

/// <summary>A box in world space: centre, orientation and half extents along its own axes.</summary>
public readonly record struct OrientedBox(Vector3 Center, Quaternion Rotation, Vector3 HalfExtents)
{
    public Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A world point in the box's own frame (origin at the centre, axes along the box).</summary>
    public Vector3 ToLocal(Vector3 world) => Vector3.Transform(world - Center, Quaternion.Inverse(Rotation));

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="world"/>.</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var local = Vector3.Clamp(ToLocal(world), -HalfExtents, HalfExtents);
        return Center + Vector3.Transform(local, Rotation);
    }
}
