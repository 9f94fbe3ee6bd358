using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>
/// The point on the ground under a firework. Blasts, ground marks and parked bodies are placed
/// relative to it, so a firework set up away from the launch site at the world origin (by dragging
/// a preview) explodes where it stands; at the origin this is the origin.
/// </summary>
internal static class LaunchSite
{
    public static Vector3 Under(Transform firework)
    {
        var p = firework.Position;
        return new Vector3(p.X, 0f, p.Z);
    }
}
