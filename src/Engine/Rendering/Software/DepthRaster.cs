using System.Numerics;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A half-resolution depth image of the scene's meshes (ground, launch pad, firework bodies), drawn
/// on the CPU so that the software particle splats can be hidden behind them: the GPU's own depth
/// buffer is out of reach without a slow read-back. It stores 1 / view depth (0 = nothing there),
/// which interpolates linearly across a triangle on screen.
/// </summary>
public sealed class DepthRaster
{
    public const int Downscale = 2;
    private const int BandRows = 16;

    /// <summary>A point this much farther than the surface still counts as on it.</summary>
    private const float Tolerance = 1.002f;

    private readonly List<ScreenTriangle> _triangles = new();
    private readonly List<Vector3> _clip = new(8);
    private readonly List<Vector3> _clipOut = new(8);
    private float[] _inverseDepth = Array.Empty<float>();
    private SplatView _view;
    private Action<int>? _bandJob;

    public int Width { get; private set; }
    public int Height { get; private set; }

    private readonly record struct ScreenTriangle(Vector3 A, Vector3 B, Vector3 C);

    /// <summary>Starts a frame for <paramref name="view"/>: forgets the last frame's triangles.</summary>
    public void Begin(in SplatView view)
    {
        _view = view;
        Width = Math.Max(1, view.Width / Downscale);
        Height = Math.Max(1, view.Height / Downscale);
        if (_inverseDepth.Length != Width * Height) _inverseDepth = new float[Width * Height];
        _triangles.Clear();
    }

    /// <summary>Adds every part of a shape placed by <paramref name="localToWorld"/> (row-vector matrix).</summary>
    public void AddMesh(MeshGeometry geometry, Matrix4x4 localToWorld)
    {
        var toView = localToWorld * _view.WorldToView;
        foreach (var part in geometry.Parts)
        {
            var p = part.Positions;
            var idx = part.Indices;
            for (int i = 0; i < idx.Length; i += 3)
                AddTriangle(Vector3.Transform(p[idx[i]], toView), Vector3.Transform(p[idx[i + 1]], toView), Vector3.Transform(p[idx[i + 2]], toView));
        }
    }

    /// <summary>Draws the added triangles, bands of rows in parallel.</summary>
    public void Rasterize(WorkerPool workers)
    {
        _bandJob ??= RasterBand;
        workers.Run((Height + BandRows - 1) / BandRows, _bandJob);
    }

    /// <summary>True when a mesh lies in front of the view-space depth <paramref name="viewZ"/> at a full-resolution pixel.</summary>
    public bool Hides(float px, float py, float viewZ)
    {
        int x = (int)px / Downscale, y = (int)py / Downscale;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        return _inverseDepth[y * Width + x] * viewZ > Tolerance;
    }

    /// <summary>True when any mesh covers the pixel (for things at infinity, such as stars).</summary>
    public bool Covers(float px, float py)
    {
        int x = (int)px / Downscale, y = (int)py / Downscale;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        return _inverseDepth[y * Width + x] > 0f;
    }

    /// <summary>
    /// How far in front of the surface at buffer pixel (<paramref name="x"/>, <paramref name="y"/>) a
    /// point at view depth <paramref name="viewZ"/> lies, as a fade: 0 on or behind it, 1 at
    /// <paramref name="softness"/> or more in front, or where no mesh is.
    /// </summary>
    public float Clearance(int x, int y, float viewZ, float softness)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return 1f;
        float inv = _inverseDepth[y * Width + x];
        // In units of the surface's depth, to divide only inside the fade.
        float gap = 1f - inv * viewZ, soft = inv * softness;
        if (gap >= soft) return 1f;
        return gap <= 0f ? 0f : gap / soft;
    }

    private void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        float near = _view.Near;
        if (a.Z >= near && b.Z >= near && c.Z >= near) { AddProjected(a, b, c); return; }
        if (a.Z < near && b.Z < near && c.Z < near) return;
        // Clip the polygon against the near plane, then fan it.
        _clip.Clear();
        _clip.Add(a); _clip.Add(b); _clip.Add(c);
        _clipOut.Clear();
        for (int i = 0; i < _clip.Count; i++)
        {
            var p = _clip[i];
            var q = _clip[(i + 1) % _clip.Count];
            bool pIn = p.Z >= near, qIn = q.Z >= near;
            if (pIn) _clipOut.Add(p);
            if (pIn != qIn) _clipOut.Add(Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z)));
        }
        for (int i = 1; i + 1 < _clipOut.Count; i++) AddProjected(_clipOut[0], _clipOut[i], _clipOut[i + 1]);
    }

    private void AddProjected(Vector3 a, Vector3 b, Vector3 c)
    {
        var pa = Project(a);
        var pb = Project(b);
        var pc = Project(c);
        float minX = MathF.Min(pa.X, MathF.Min(pb.X, pc.X)), maxX = MathF.Max(pa.X, MathF.Max(pb.X, pc.X));
        float minY = MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y)), maxY = MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y));
        if (maxX < 0f || maxY < 0f || minX > Width || minY > Height) return;
        _triangles.Add(new ScreenTriangle(pa, pb, pc));
    }

    /// <summary>Buffer pixel position and 1 / depth.</summary>
    private Vector3 Project(Vector3 view)
    {
        var px = _view.ToPixels(view) / Downscale;
        return new Vector3(px.X, px.Y, 1f / view.Z);
    }

    private void RasterBand(int band)
    {
        int y0 = band * BandRows, y1 = Math.Min(Height, y0 + BandRows);
        var buffer = _inverseDepth;
        Array.Clear(buffer, y0 * Width, (y1 - y0) * Width);
        foreach (var t in _triangles) RasterTriangle(t, y0, y1, buffer);
    }

    private void RasterTriangle(in ScreenTriangle t, int bandTop, int bandBottom, float[] buffer)
    {
        var (a, b, c) = (t.A, t.B, t.C);
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-8f) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int minY = Math.Max(bandTop, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int maxY = Math.Min(bandBottom - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (minX > maxX || minY > maxY) return;
        float inv = 1f / area;
        // Each pixel keeps the farthest depth of the triangle within its square, so that a splat on a
        // surface seen at a grazing angle (sparks on the ground near the horizon) is never hidden by it.
        float dzdx = ((b.Z - a.Z) * (c.Y - a.Y) - (c.Z - a.Z) * (b.Y - a.Y)) * inv;
        float dzdy = ((c.Z - a.Z) * (b.X - a.X) - (b.Z - a.Z) * (c.X - a.X)) * inv;
        float margin = 0.5f * (MathF.Abs(dzdx) + MathF.Abs(dzdy));
        for (int y = minY; y <= maxY; y++)
        {
            float py = y + 0.5f;
            int row = y * Width;
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                float z = MathF.Max(w0 * a.Z + w1 * b.Z + w2 * c.Z - margin, 1e-9f);
                if (z > buffer[row + x]) buffer[row + x] = z;
            }
        }
    }
}
