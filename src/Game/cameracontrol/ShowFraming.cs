using System.Numerics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Game.CameraControl;

/// <summary>
/// Where a camera must stand to take in a show: the pad on the ground and everything up to the
/// show's top, inside the field of view less a margin. The camera keeps its direction from the
/// pad (so the player's orbit still turns the view) and only moves back and tilts.
/// </summary>
internal static class ShowFraming
{
    /// <param name="pad">The firework's point on the ground.</param>
    /// <param name="from">The camera position the framing starts from; it sets the direction and, within limits, the eye height.</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="fill">Share of the field of view the show may fill (1 less the margins).</param>
    public static (Vector3 position, Quaternion rotation, float distance) Frame(
        Vector3 pad, Vector3 from, float top, float radius, float fieldOfView, float aspect, float fill, float atLeast)
    {
        var away = new Vector3(from.X - pad.X, 0f, from.Z - pad.Z);
        var direction = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        float eye = Math.Clamp(from.Y, 1.5f, Math.Max(1.5f, 0.3f * top));
        float halfV = 0.5f * fieldOfView * Euler.Deg2Rad * fill;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);

        float distance = Math.Max(DistanceForHeight(top, eye, halfV), radius / MathF.Tan(halfH) + radius);
        distance = Math.Max(distance, atLeast);

        // Tilt so the span from the ground to the top sits in the middle of the picture.
        float up = 0.5f * (MathF.Atan2(top - eye, distance) - MathF.Atan2(eye, distance));
        var position = new Vector3(pad.X, eye, pad.Z) + direction * distance;
        float yaw = Euler.FromQuaternion(Euler.LookRotation(-direction)).Y;
        return (position, Euler.ToQuaternion(-up / Euler.Deg2Rad, yaw, 0f), distance);
    }

    /// <summary>The nearest distance at which the ground and the top both fit within ±<paramref name="halfAngle"/> of the view.</summary>
    private static float DistanceForHeight(float top, float eye, float halfAngle)
    {
        float near = 0.5f, far = 5000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (near + far);
            float span = MathF.Atan2(top - eye, mid) + MathF.Atan2(eye, mid);
            if (span > 2f * halfAngle) near = mid;
            else far = mid;
        }
        return far;
    }
}
