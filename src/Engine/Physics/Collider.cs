using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>
/// A volume that follows its object's transform, for ray casts (taps on 3D objects) and, when
/// <see cref="IsTrigger"/> is set, for trigger contacts with other colliders.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center;

    public bool IsActive => !IsDestroyed && SceneObject.ActiveInHierarchy;
}

/// <summary>An oriented box of <see cref="Size"/> (local units, scaled with the object).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
}

/// <summary>A sphere of <see cref="Radius"/> (local units, scaled by the object's largest scale).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
}
