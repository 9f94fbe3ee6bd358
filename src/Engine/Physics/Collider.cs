using System.Numerics;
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

    /// <summary>The volume in world space as the transform stands now.</summary>
    internal abstract ColliderShape WorldShape { get; }

    /// <summary>Radius of a sphere about <see cref="WorldCenter"/> that holds the whole volume.</summary>
    internal abstract float WorldReach { get; }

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

    internal override ColliderShape WorldShape => ColliderShape.OfBox(WorldBox);

    internal override float WorldReach => Vector3.Abs(Size * Transform.LossyScale).Length() * 0.5f;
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

    internal override ColliderShape WorldShape => ColliderShape.OfSphere(WorldCenter, WorldRadius);

    internal override float WorldReach => WorldRadius;
}
