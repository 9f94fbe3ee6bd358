using System.Numerics;
using Fireworks.Engine.Physics;

namespace Fireworks.Game.Placement;

// Where a picked firework is set down: the spawn point, or beside the fireworks that still stand there.
public sealed partial class PyroSpawner
{
    /// <summary>Half the launch pad's width (x) and depth (z) around the spawn point: no firework is set down beyond it.</summary>
    public Vector2 padHalfSize = new(3f, 3f);

    /// <summary>Spacing of the spots tried on the pad, in metres.</summary>
    internal const float SpotSpacing = 0.25f;

    /// <summary>
    /// Moves <paramref name="item"/> from <paramref name="point"/> to the nearest spot on the pad
    /// where its collider touches no other placed firework's (it stays when the point is free, or
    /// when the pad is full). Spots lie on a grid around the point, nearest first; a tie goes to the
    /// spot that comes first counter-clockwise from +x.
    /// </summary>
    internal void SetDownAtFreeSpot(Pyrotechnics item, Vector3 point)
    {
        var body = item.GetComponent<Collider>();
        if (body == null) return;
        var others = StandingBodies(item);
        if (others.Count == 0) return;
        foreach (var offset in SpotOffsets())
        {
            item.Transform.Position = point + new Vector3(offset.X, 0f, offset.Y);
            if (!others.Exists(o => PhysicsQueries.Overlap(body, o))) return;
        }
        item.Transform.Position = point;
    }

    /// <summary>The root colliders of the placed fireworks in the scene other than <paramref name="item"/>.</summary>
    private List<Collider> StandingBodies(Pyrotechnics item)
    {
        var bodies = new List<Collider>();
        foreach (var other in LiveWorld.All<Pyrotechnics>())
        {
            if (other == item || other.IsLayout || !other.SceneObject.ActiveInHierarchy) continue;
            var collider = other.GetComponent<Collider>();
            if (collider != null && collider.IsActive) bodies.Add(collider);
        }
        return bodies;
    }

    /// <summary>Grid offsets (x, z) within the pad, nearest first, the spawn point itself first of all.</summary>
    private IEnumerable<Vector2> SpotOffsets()
    {
        int nx = (int)MathF.Floor(padHalfSize.X / SpotSpacing), nz = (int)MathF.Floor(padHalfSize.Y / SpotSpacing);
        var spots = new List<Vector2>();
        for (int i = -nx; i <= nx; i++)
            for (int j = -nz; j <= nz; j++)
                spots.Add(new Vector2(i * SpotSpacing, j * SpotSpacing));
        return spots.OrderBy(s => s.LengthSquared()).ThenBy(s => Angle(s));
    }

    private static float Angle(Vector2 offset)
    {
        float a = MathF.Atan2(offset.Y, offset.X);
        return a < 0f ? a + 2f * MathF.PI : a;
    }
}
