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

    public static ColliderShape OfBox(OrientedBox box) => new(false, box, box.Center, 0f);

    public static ColliderShape OfSphere(Vector3 center, float radius) => new(true, default, center, radius);
}
