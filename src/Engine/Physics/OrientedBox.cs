using System.Numerics;

namespace Fireworks.Engine.Physics;

/// <summary>A box in world space: centre, unit axes and half extents along those axes.</summary>
public readonly struct OrientedBox
{
    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        HalfExtents = halfExtents;
    }

    public Vector3 Center { get; }
    public Vector3 AxisX { get; }
    public Vector3 AxisY { get; }
    public Vector3 AxisZ { get; }
    public Vector3 HalfExtents { get; }

    /// <summary>A world point in the box's own frame (origin at the centre, axes along the box).</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>A direction in the box's own frame.</summary>
    public Vector3 DirectionToLocal(Vector3 direction) =>
        new(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));

    /// <summary>The point of the box (surface or inside) nearest to <paramref name="world"/>.</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        var p = Vector3.Clamp(ToLocal(world), -HalfExtents, HalfExtents);
        return Center + AxisX * p.X + AxisY * p.Y + AxisZ * p.Z;
    }
}
