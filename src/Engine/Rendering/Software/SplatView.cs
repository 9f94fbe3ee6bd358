using System.Numerics;
using Fireworks.Engine.Geometry;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A perspective view in the world's own (left-handed) axes for the software passes: world to view
/// space (x right, y up, z forward) and view space to pixels with the origin at the top-left, as
/// the image buffers are laid out. It matches the camera the GPU draws with, so splats and meshes line up.
/// </summary>
public readonly struct SplatView
{
    public SplatView(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float near, int width, int height)
    {
        Near = near;
        Width = width;
        Height = height;
        WorldToView = Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        Focal = height * 0.5f / MathF.Tan(fieldOfViewDegrees * 0.5f * Euler.Deg2Rad);
    }

    private SplatView(Matrix4x4 worldToView, float focal, float near, int width, int height)
    {
        WorldToView = worldToView;
        Focal = focal;
        Near = near;
        Width = width;
        Height = height;
    }

    /// <summary>The same view onto an image <paramref name="factor"/> times as wide and high.</summary>
    public SplatView Scaled(float factor) =>
        new(WorldToView, Focal * factor, Near, Math.Max(1, (int)MathF.Round(Width * factor)), Math.Max(1, (int)MathF.Round(Height * factor)));

    public static SplatView Of(Camera camera, int width, int height) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.NearClip, width, height);

    public float Near { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-vector matrix: view = world * WorldToView.</summary>
    public Matrix4x4 WorldToView { get; }

    /// <summary>Pixels per unit at a view depth of 1.</summary>
    public float Focal { get; }

    /// <summary>Pixel position (top-left origin) of a view-space point in front of the camera.</summary>
    public Vector2 ToPixels(Vector3 view) =>
        new(Width * 0.5f + view.X * Focal / view.Z, Height * 0.5f - view.Y * Focal / view.Z);
}
