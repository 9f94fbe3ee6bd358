using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z. The world's main camera
/// (<see cref="World.MainCamera"/>) is one whose object is tagged "MainCamera". Screen positions are
/// pixels with the origin at the lower-left corner.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.1f;
    public float FarClip = 3000f;
    public Color Background = new(0.45f, 0.65f, 0.9f);

    /// <summary>A ray from the camera through a screen point of a screen of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        float nx = screenSize.X > 0 ? screenPoint.X / screenSize.X * 2f - 1f : 0f;
        float ny = screenSize.Y > 0 ? screenPoint.Y / screenSize.Y * 2f - 1f : 0f;
        var local = new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Projects a world point to screen pixels; z is the depth along the view (negative: behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Euler.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) return new Vector3(float.NaN, float.NaN, local.Z);
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (ny + 1f) * 0.5f * screenSize.Y, local.Z);
    }
}
