using System.Numerics;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

// What the pointer is on: a placed firework (by the pointer's ray), the ground, or a fuse (by its
// distance on the screen).
public sealed partial class LinkTool
{
    /// <summary>The placed firework under the pointer: the nearest collider hit, or the firework it belongs to.</summary>
    private Pyrotechnics? FireworkAt(Vector2 pointer)
    {
        var camera = CamController.Camera;
        if (camera == null) return null;
        var hit = PhysicsQueries.Raycast(LiveWorld, camera.ScreenPointToRay(pointer, LiveWorld.Input.ScreenSize), camera.FarClip);
        if (hit is not { } h) return null;
        for (var o = h.Collider.SceneObject; o != null; o = o.Parent)
        {
            var item = o.GetComponent<Pyrotechnics>();
            if (item != null) return item.IsLayout ? null : item;
        }
        return null;
    }

    /// <summary>Where the pointer's ray meets the ground plane; none when it looks above the horizon.</summary>
    private Vector3? GroundAt(Vector2 pointer)
    {
        var camera = CamController.Camera;
        if (camera == null) return null;
        var ray = camera.ScreenPointToRay(pointer, LiveWorld.Input.ScreenSize);
        if (ray.Direction.Y > -1e-4f) return null;
        return ray.GetPoint(-ray.Origin.Y / ray.Direction.Y);
    }

    /// <summary>The fuse drawn nearest the pointer on the screen, within the remove distance.</summary>
    private FuseLink? FuseNear(Vector2 pointer)
    {
        var camera = CamController.Camera;
        var links = FuseLinks.Instance;
        if (camera == null || links == null) return null;
        var screen = LiveWorld.Input.ScreenSize;
        float reach = removeDistance * screen.Y / 720f;
        FuseLink? nearest = null;
        foreach (var link in links.Links)
        {
            var a = camera.WorldToScreenPoint(link.Start, screen);
            var b = camera.WorldToScreenPoint(link.End, screen);
            if (!(a.Z > 0f) || !(b.Z > 0f)) continue;
            float d = DistanceToSegment(pointer, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
            if (d <= reach)
            {
                reach = d;
                nearest = link;
            }
        }
        return nearest;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + t * ab);
    }
}
