using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Physics;

/// <summary>
/// Ray casts against the active colliders of a world, triggers included. A ray that starts inside
/// a collider does not hit that collider. And the overlap test of two colliders.
/// </summary>
public static class PhysicsQueries
{
    /// <summary>Whether the two volumes overlap as their transforms stand now; touching counts.</summary>
    public static bool Overlap(Collider a, Collider b) => Intersections.Overlaps(a, b);

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/>, nearest first (equal
    /// distances in the order the colliders joined the world). Each hit is where the ray enters
    /// the volume. The ray's direction need not be normalised; a zero direction hits nothing.
    /// </summary>
    public static List<RaycastHit> RaycastAll(World world, Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = new List<RaycastHit>();
        var system = world.GetSystem<PhysicsSystem>();
        if (system is null || ray.Direction.LengthSquared() < 1e-12f) return hits;
        var unit = ray with { Direction = System.Numerics.Vector3.Normalize(ray.Direction) };
        foreach (var c in system.Colliders)
        {
            if (!c.IsActive) continue;
            if (Intersections.RayDistance(unit, c.WorldShape) is not { } d || d > maxDistance) continue;
            hits.Add(new RaycastHit(c, unit.GetPoint(d), d));
        }
        // List.Sort is not stable; the registration index keeps equal distances in a fixed order.
        hits.Sort((x, y) => x.Distance != y.Distance
            ? x.Distance.CompareTo(y.Distance)
            : x.Collider.RegistrationIndex.CompareTo(y.Collider.RegistrationIndex));
        return hits;
    }

    /// <summary>The nearest collider the ray meets, if any.</summary>
    public static RaycastHit? Raycast(World world, Ray ray, float maxDistance = float.PositiveInfinity)
    {
        var hits = RaycastAll(world, ray, maxDistance);
        return hits.Count > 0 ? hits[0] : null;
    }
}
