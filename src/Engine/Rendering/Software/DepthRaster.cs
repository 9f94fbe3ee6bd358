using System.Numerics;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A half-resolution depth image of the scene's meshes (ground, launch pad, firework bodies), drawn
/// on the CPU so that the software particle splats can be hidden behind them: the GPU's own depth
/// buffer is out of reach without a slow read-back. It stores 1 / view depth (0 = nothing there),
/// which interpolates linearly across a triangle on screen.
/// A band of rows is drawn only when a splat first asks about it, with just the meshes whose screen
/// bounds reach it: a crowded launch site costs nothing where no particle flies. Asking is safe
/// from any number of threads at once. A band keeps its pixels across frames while the same meshes
/// reach it from where they were (to a small fraction of a pixel): with the camera still, the ground
/// and the scenery are drawn once, not every frame for the stars and sparks that ask about them.
/// </summary>
public sealed class DepthRaster
{
    public const int Downscale = 2;
    private const int BandRows = 16;
    private const int NotBuilt = 0, Building = 1, Built = 2;

    /// <summary>A point this much farther than the surface still counts as on it.</summary>
    private const float Tolerance = 1.002f;

    /// <summary>
    /// How far a kept band's meshes may have drifted since it was drawn: in depth pixels at the
    /// nearest surface it drew, and in metres at most. The still camera jitters by a few millimetres
    /// from frame to frame, which must not cost a redraw every frame.
    /// </summary>
    private const float KeptDriftPixels = 0.5f, KeptDriftMetres = 0.01f;

    private readonly List<(MeshGeometry geometry, Matrix4x4 toView)> _meshes = new();
    private List<int>[] _bandMeshes = Array.Empty<List<int>>();
    private int[] _bandState = Array.Empty<int>();
    // Per band, the meshes its pixels were last drawn with (empty: nothing held) and its nearest drawn 1 / depth.
    private List<(MeshGeometry geometry, Matrix4x4 toView)>[] _bandDrawnWith = Array.Empty<List<(MeshGeometry, Matrix4x4)>>();
    private float[] _bandNearest = Array.Empty<float>();
    private (float focal, float near, int width, int height) _drawnProjection;
    private float[] _inverseDepth = Array.Empty<float>();
    private SplatView _view;
    private long _buildTicks;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Milliseconds of all threads spent drawing bands since <see cref="Begin"/>.</summary>
    public double BuildMilliseconds => Interlocked.Read(ref _buildTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private readonly record struct ScreenTriangle(Vector3 A, Vector3 B, Vector3 C);

    /// <summary>Starts a frame for <paramref name="view"/>: forgets the last frame's meshes.</summary>
    public void Begin(in SplatView view)
    {
        _view = view;
        Width = Math.Max(1, view.Width / Downscale);
        Height = Math.Max(1, view.Height / Downscale);
        if (_inverseDepth.Length != Width * Height) _inverseDepth = new float[Width * Height];
        int bands = (Height + BandRows - 1) / BandRows;
        if (_bandMeshes.Length != bands)
        {
            _bandMeshes = new List<int>[bands];
            _bandDrawnWith = new List<(MeshGeometry, Matrix4x4)>[bands];
            for (int b = 0; b < bands; b++) (_bandMeshes[b], _bandDrawnWith[b]) = (new List<int>(), new List<(MeshGeometry, Matrix4x4)>());
            _bandState = new int[bands];
            _bandNearest = new float[bands];
        }
        // Another lens or image size puts every mesh elsewhere: no band's pixels still hold.
        var projection = (view.Focal, view.Near, Width, Height);
        if (projection != _drawnProjection)
            foreach (var list in _bandDrawnWith) list.Clear();
        _drawnProjection = projection;
        foreach (var list in _bandMeshes) list.Clear();
        Array.Clear(_bandState);
        _meshes.Clear();
        _buildTicks = 0;
    }

    /// <summary>Where a shape lands in a frame's view: its view placement, its longer side on screen in full-resolution pixels (0: wholly outside the view), and the buffer rows it can cover.</summary>
    /// <remarks>Thickness: the bounds' least width on screen, in full-resolution pixels (a hairline's is below one).</remarks>
    public readonly record struct Placement(Matrix4x4 ToView, float Extent, float Thickness, int Top, int Bottom);

    /// <summary>
    /// Where a shape placed by <paramref name="localToWorld"/> (row-vector matrix) lands in this
    /// frame's view. It only reads the view, so any number of threads may ask at once.
    /// </summary>
    public Placement Place(Matrix4x4 localToWorld)
    {
        var toView = localToWorld * _view.WorldToView;
        return ScreenBounds(toView, out float extent, out float thickness, out int top, out int bottom) ? new Placement(toView, extent, thickness, top, bottom) : default;
    }

    /// <summary>Adds every part of a shape at a placement from <see cref="Place"/> that reaches the view.</summary>
    public void Add(MeshGeometry geometry, in Placement at)
    {
        int index = _meshes.Count;
        _meshes.Add((geometry, at.ToView));
        for (int b = at.Top / BandRows; b <= at.Bottom / BandRows; b++) _bandMeshes[b].Add(index);
    }

    /// <summary>
    /// Adds every part of a shape placed by <paramref name="localToWorld"/> and says how large it can
    /// be on screen (see <see cref="Placement"/>); 0, and nothing added, when it is wholly outside the view.
    /// </summary>
    public float AddMesh(MeshGeometry geometry, Matrix4x4 localToWorld)
    {
        var at = Place(localToWorld);
        if (at.Extent > 0f) Add(geometry, at);
        return at.Extent;
    }

    /// <summary>True when a mesh lies in front of the view-space depth <paramref name="viewZ"/> at a full-resolution pixel.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public bool Hides(float px, float py, float viewZ)
    {
        int x = (int)px / Downscale, y = (int)py / Downscale;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        int band = y / BandRows;
        if (!EnsureBand(band)) return false;
        // Farther than the band's nearest surface: nothing there can be in front of it, and the
        // pixel, a read from anywhere in the image, need not be looked at.
        return _bandNearest[band] * viewZ > Tolerance && _inverseDepth[y * Width + x] * viewZ > Tolerance;
    }

    /// <summary>True when any mesh covers the pixel (for things at infinity, such as stars).</summary>
    public bool Covers(float px, float py)
    {
        int x = (int)px / Downscale, y = (int)py / Downscale;
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return false;
        if (!EnsureBand(y / BandRows)) return false;
        return _inverseDepth[y * Width + x] > 0f;
    }

    /// <summary>
    /// Buffer row <paramref name="y"/> of 1 / view depth (0 where no mesh is), its band drawn first
    /// if need be; empty outside the image and where no mesh reaches. For a caller that reads
    /// along a row: the band is asked about once, not per pixel.
    /// </summary>
    public ReadOnlySpan<float> InverseDepthRow(int y)
    {
        if ((uint)y >= (uint)Height || !EnsureBand(y / BandRows)) return ReadOnlySpan<float>.Empty;
        return _inverseDepth.AsSpan(y * Width, Width);
    }

    /// <summary>
    /// The buffer rows a shape can cover, its longer side and its least width in full-resolution
    /// pixels: every built-in shape lies within the unit cube about its origin, so the cube's corners
    /// bound it. False when the cube is behind the camera or off screen.
    /// </summary>
    private bool ScreenBounds(in Matrix4x4 toView, out float extent, out float thickness, out int top, out int bottom)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        int behind = 0;
        Span<Vector2> corners = stackalloc Vector2[8];
        // The cube's corners in view space: one corner, then steps along the placed axes (adds, not eight transforms).
        var x = new Vector3(toView.M11, toView.M12, toView.M13);
        var y = new Vector3(toView.M21, toView.M22, toView.M23);
        var z = new Vector3(toView.M31, toView.M32, toView.M33);
        var first = new Vector3(toView.M41, toView.M42, toView.M43) - 0.5f * (x + y + z);
        for (int i = 0; i < 8; i++)
        {
            var v = first;
            if ((i & 1) != 0) v += x;
            if ((i & 2) != 0) v += y;
            if ((i & 4) != 0) v += z;
            if (v.Z < _view.Near) { behind++; continue; }
            var p = _view.ToPixels(v) / Downscale;
            corners[i] = new Vector2(p.X, p.Y);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        (top, bottom) = (0, Height - 1);
        extent = thickness = _view.Width + _view.Height;
        if (behind == 8) return false;
        // A shape through the camera's plane can reach any row.
        if (behind > 0) return true;
        if (maxX < 0f || maxY < 0f || minX > Width || minY > Height) return false;
        extent = MathF.Max(maxX - minX, maxY - minY) * Downscale;
        thickness = MathF.Min(extent, LeastWidth(corners) * Downscale);
        top = Math.Clamp((int)minY - 1, 0, Height - 1);
        bottom = Math.Clamp((int)maxY + 1, 0, Height - 1);
        return true;
    }

    /// <summary>
    /// The least width of the cube's corners on screen: across one of its edges as projected (the
    /// edges from corner 0 along the three axes), where a convex outline is narrowest.
    /// </summary>
    private static float LeastWidth(ReadOnlySpan<Vector2> corners)
    {
        float least = float.MaxValue;
        foreach (int step in stackalloc[] { 1, 2, 4 })
        {
            var edge = corners[step] - corners[0];
            float length = edge.Length();
            if (length < 1e-6f) continue;
            var across = new Vector2(-edge.Y, edge.X) / length;
            float low = float.MaxValue, high = float.MinValue;
            foreach (var c in corners)
            {
                float d = Vector2.Dot(c, across);
                low = MathF.Min(low, d);
                high = MathF.Max(high, d);
            }
            least = MathF.Min(least, high - low);
        }
        return least == float.MaxValue ? 0f : least;
    }

    /// <summary>Draws a band if no one has yet; false when no mesh reaches it (nothing to draw or ask).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private bool EnsureBand(int band) =>
        _bandMeshes[band].Count != 0 && (Volatile.Read(ref _bandState[band]) == Built || DrawBand(band));

    /// <summary>Draws a band, or waits while another thread does; true once it is drawn.</summary>
    private bool DrawBand(int band)
    {
        if (Interlocked.CompareExchange(ref _bandState[band], Building, NotBuilt) == NotBuilt)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            if (!DrawnAsNow(band)) RasterBand(band);
            Interlocked.Add(ref _buildTicks, System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            Volatile.Write(ref _bandState[band], Built);
            return true;
        }
        var wait = new SpinWait();
        while (Volatile.Read(ref _bandState[band]) != Built) wait.SpinOnce();
        return true;
    }

    /// <summary>True when the band's pixels were drawn with the meshes that reach it now, from where they are now.</summary>
    private bool DrawnAsNow(int band)
    {
        var drawn = _bandDrawnWith[band];
        var now = _bandMeshes[band];
        if (drawn.Count != now.Count) return false;
        // A view-space drift d moves a point at depth z by Focal * d / z pixels.
        float mostDrift = MathF.Min(KeptDriftMetres, KeptDriftPixels * Downscale / (_view.Focal * _bandNearest[band]));
        for (int i = 0; i < now.Count; i++)
        {
            var (geometry, toView) = _meshes[now[i]];
            if (!ReferenceEquals(drawn[i].geometry, geometry) || Drift(drawn[i].toView, toView) > mostDrift) return false;
        }
        return true;
    }

    /// <summary>The farthest any point of the unit cube (which holds every shape) moves from one placement to the other.</summary>
    private static float Drift(in Matrix4x4 from, in Matrix4x4 to)
    {
        var d = to - from;
        return 0.5f * (new Vector3(d.M11, d.M12, d.M13).Length() + new Vector3(d.M21, d.M22, d.M23).Length()
            + new Vector3(d.M31, d.M32, d.M33).Length()) + new Vector3(d.M41, d.M42, d.M43).Length();
    }

    private void RasterBand(int band)
    {
        int y0 = band * BandRows, y1 = Math.Min(Height, y0 + BandRows);
        var buffer = _inverseDepth;
        Array.Clear(buffer, y0 * Width, (y1 - y0) * Width);
        Span<Vector3> polygon = stackalloc Vector3[4];
        var drawnWith = _bandDrawnWith[band];
        drawnWith.Clear();
        foreach (int m in _bandMeshes[band])
        {
            var (geometry, toView) = _meshes[m];
            drawnWith.Add((geometry, toView));
            foreach (var part in geometry.Parts)
            {
                var p = part.Positions;
                var idx = part.Indices;
                for (int i = 0; i < idx.Length; i += 3)
                {
                    var a = Vector3.Transform(p[idx[i]], toView);
                    var b = Vector3.Transform(p[idx[i + 1]], toView);
                    var c = Vector3.Transform(p[idx[i + 2]], toView);
                    int corners = ClipToNear(a, b, c, polygon);
                    for (int k = 1; k + 1 < corners; k++)
                        RasterTriangle(new ScreenTriangle(Project(polygon[0]), Project(polygon[k]), Project(polygon[k + 1])), y0, y1, buffer);
                }
            }
        }
        float nearest = 0f;
        foreach (float inv in buffer.AsSpan(y0 * Width, (y1 - y0) * Width)) nearest = MathF.Max(nearest, inv);
        _bandNearest[band] = nearest;
    }

    /// <summary>The part of the triangle in front of the near plane, as a polygon of 0, 3 or 4 corners.</summary>
    private int ClipToNear(Vector3 a, Vector3 b, Vector3 c, Span<Vector3> polygon)
    {
        float near = _view.Near;
        if (a.Z >= near && b.Z >= near && c.Z >= near)
        {
            polygon[0] = a; polygon[1] = b; polygon[2] = c;
            return 3;
        }
        if (a.Z < near && b.Z < near && c.Z < near) return 0;
        Span<Vector3> corners = stackalloc Vector3[] { a, b, c };
        int n = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            bool pIn = p.Z >= near, qIn = q.Z >= near;
            if (pIn) polygon[n++] = p;
            if (pIn != qIn) polygon[n++] = Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z));
        }
        return n;
    }

    /// <summary>Buffer pixel position and 1 / depth.</summary>
    private Vector3 Project(Vector3 view)
    {
        var px = _view.ToPixels(view) / Downscale;
        return new Vector3(px.X, px.Y, 1f / view.Z);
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
