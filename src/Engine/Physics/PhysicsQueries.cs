using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>Ray casts against the colliders of a world.</summary>
public static class PhysicsQueries
{
    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public static List<RaycastHit> RaycastAll(World world, Ray ray, float maxDistance = float.PositiveInfinity) =>
        throw new NotImplementedException("Ray casts arrive with the physics system.");

    /// <summary>The nearest collider the ray meets, if any.</summary>
    public static RaycastHit? Raycast(World world, Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = RaycastAll(world, ray, maxDistance);
        return hits.Count > 0 ? hits[0] : null;
    }
}
