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

    /// <summary>The nearest collider the ray meets, if any (of equal distances, the one that joined the world first).</summary>
    public static RaycastHit? Raycast(World world, Ray ray, float maxDistance = float.PositiveInfinity)
    {
        // One pass without a list: the pointer casts this every step over the whole launch site.
        var system = world.GetSystem<PhysicsSystem>();
        if (system is null || ray.Direction.LengthSquared() < 1e-12f) return null;
        var unit = ray with { Direction = System.Numerics.Vector3.Normalize(ray.Direction) };
        var colliders = system.Colliders;
        int nearest = -1;
        float nearestDistance = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsActive) continue;
            var shape = c.WorldShape;
            if (Intersections.PassesBy(unit, shape) || Intersections.RayDistance(unit, shape) is not { } d) continue;
            // The colliders come in the order they joined, so a strictly nearer hit keeps the first of equals.
            if (d > maxDistance || (nearest >= 0 && d >= nearestDistance)) continue;
            nearest = i;
            nearestDistance = d;
        }
        return nearest < 0 ? null : new RaycastHit(colliders[nearest], unit.GetPoint(nearestDistance), nearestDistance);
    }
}
