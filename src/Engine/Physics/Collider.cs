using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>
/// A volume that follows its object's transform, for ray casts (taps on 3D objects) and, when
/// <see cref="IsTrigger"/> is set, for trigger contacts with other colliders. Colliders have no
/// rigid-body response: they only report.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center;

    public bool IsActive => !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Order in which the collider joined its world; breaks ties so contacts and hits come in a stable order.</summary>
    internal long RegistrationIndex { get; set; }

    /// <summary>Centre of the volume in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    // The volume last worked out for a collider on a root object, and what it was worked out from:
    // one standing still is not turned and scaled into the world again for every query and step.
    private ColliderShape _shape;
    private ShapeSource _shapeSource;
    private bool _shapeKnown;

    private readonly record struct ShapeSource(Vector3 Position, Quaternion Rotation, Vector3 Scale, Vector3 Center, Vector3 Size)
    {
        // Bit for bit, so that the kept volume is exactly the one the same numbers give.
        public bool Same(in ShapeSource other) =>
            MemoryMarshal.AsBytes(new ReadOnlySpan<ShapeSource>(in this)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<ShapeSource>(in other)));
    }

    /// <summary>The volume in world space as the transform stands now.</summary>
    internal ColliderShape WorldShape
    {
        get
        {
            if (SceneObject.Parent != null) return BuildWorldShape();
            var t = Transform;
            var source = new ShapeSource(t.LocalPosition, t.LocalRotation, t.LocalScale, Center, LocalSize);
            if (_shapeKnown && source.Same(_shapeSource)) return _shape;
            _shape = BuildWorldShape();
            _shapeSource = source;
            _shapeKnown = true;
            return _shape;
        }
    }

    /// <summary>The collider's own size fields, as one vector.</summary>
    private protected abstract Vector3 LocalSize { get; }

    private protected abstract ColliderShape BuildWorldShape();

    protected override void OnRegistered()
    {
        if (World is { } world) world.GetOrAddSystem<PhysicsSystem>().Add(this);
    }
}

/// <summary>An oriented box of <see cref="Size"/> (local units, scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>The box in world space: it turns with the object and is scaled by its lossy scale.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            var scale = Transform.LossyScale;
            var half = Vector3.Abs(Size * scale) * 0.5f;
            return new OrientedBox(WorldCenter, Transform.Rotation, half);
        }
    }

    private protected override Vector3 LocalSize => Size;

    private protected override ColliderShape BuildWorldShape() => ColliderShape.OfBox(WorldBox);
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    private protected override Vector3 LocalSize => new(Radius);

    private protected override ColliderShape BuildWorldShape() => ColliderShape.OfSphere(WorldCenter, WorldRadius);
}
