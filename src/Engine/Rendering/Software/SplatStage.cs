using System.Numerics;
using System.Runtime.InteropServices;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The sharp image: the splats added up in floating point, a plane per channel, at the drawn size.
/// <list type="bullet">
/// <item>Reads the projection's splats, band by band, and its marks of the bands that hold any.</item>
/// <item>Owns and writes the three planes (rows of <see cref="DrawnSize.Stride"/> floats). A band is
/// cleared and its splats added by one thread, so no two threads write the same pixel; a band dark
/// now and last frame is left alone and still holds black.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Band"/> for every band in one job,
/// after the projection; the glow shrinks the band in the same item, while it is in the core's cache.</item>
/// <item>The glow and the tone map read the planes (<see cref="Red"/>, <see cref="Green"/>, <see cref="Blue"/>).</item>
/// </list>
/// </summary>
internal sealed class SplatStage
{
    /// <summary>Below this radius in pixels a particle is a bilinear point rather than a disc.</summary>
    private const float PointRadius = 0.75f;

    /// <summary>Smallest radius used for a point's brightness, so that far stars stay visible.</summary>
    public const float PointFloor = 0.6f;

    private readonly ProjectStage _project;
    private float[] _accR = Array.Empty<float>(), _accG = Array.Empty<float>(), _accB = Array.Empty<float>();
    private DrawnSize _size;

    public SplatStage(ProjectStage project) => _project = project;

    public void Resize(in DrawnSize size)
    {
        _size = size;
        _accR = new float[size.Stride * size.Height];
        _accG = new float[size.Stride * size.Height];
        _accB = new float[size.Stride * size.Height];
    }

    /// <summary>Rows [<paramref name="y"/>, + <paramref name="rows"/>) of a plane, one after another.</summary>
    public ReadOnlySpan<float> Red(int y, int rows = 1) => _accR.AsSpan(y * _size.Stride, rows * _size.Stride);
    public ReadOnlySpan<float> Green(int y, int rows = 1) => _accG.AsSpan(y * _size.Stride, rows * _size.Stride);
    public ReadOnlySpan<float> Blue(int y, int rows = 1) => _accB.AsSpan(y * _size.Stride, rows * _size.Stride);

    /// <summary>Clears band <paramref name="band"/> and adds its splats, where it has splats now or had last frame.</summary>
    public void Band(int band)
    {
        if (!_project.Bands.Either(band)) return;
        int stride = _size.Stride;
        int x0 = 0, x1 = stride;
        int y0 = band * DrawnSize.BandRows, y1 = Math.Min(_size.Height, y0 + DrawnSize.BandRows);
        int span = (y1 - y0) * stride;
        Array.Clear(_accR, y0 * stride, span);
        Array.Clear(_accG, y0 * stride, span);
        Array.Clear(_accB, y0 * stride, span);
        // Chunk by chunk, as the particles lie in their pools: the sums come out the same every frame.
        for (int c = 0; c < _project.ChunkCount; c++)
        {
            foreach (ref readonly var s in _project.SplatsIn(c, band))
            {
                // A tail shorter than a pixel does not show: such a particle is drawn round.
                float tail2 = s.TailX * s.TailX + s.TailY * s.TailY;
                if (tail2 > 1f) Capsule(in s, x0, y0, x1, y1);
                else if (s.Radius < PointRadius) Point(in s, x0, y0, x1, y1);
                else Disc(in s, x0, y0, x1, y1);
            }
        }
    }

    /// <summary>Sub-pixel: the particle's light spread over the four nearest pixels.</summary>
    private void Point(in Splat s, int x0, int y0, int x1, int y1)
    {
        float rr = MathF.Max(s.Radius, PointFloor);
        float energy = MathF.PI * rr * rr / 3f;
        float px = s.X - 0.5f, py = s.Y - 0.5f;
        int ix = (int)MathF.Floor(px), iy = (int)MathF.Floor(py);
        float fx = px - ix, fy = py - iy;
        AddPixel(ix, iy, (1f - fx) * (1f - fy) * energy, in s, x0, y0, x1, y1);
        AddPixel(ix + 1, iy, fx * (1f - fy) * energy, in s, x0, y0, x1, y1);
        AddPixel(ix, iy + 1, (1f - fx) * fy * energy, in s, x0, y0, x1, y1);
        AddPixel(ix + 1, iy + 1, fx * fy * energy, in s, x0, y0, x1, y1);
    }

    private void AddPixel(int x, int y, float w, in Splat s, int x0, int y0, int x1, int y1)
    {
        if (x < x0 || y < y0 || x >= x1 || y >= y1) return;
        int i = y * _size.Stride + x;
        _accR[i] += s.R * w;
        _accG[i] += s.G * w;
        _accB[i] += s.B * w;
    }

    /// <summary>
    /// A round particle: (1 - d²/r²)² over its square, in SIMD groups. A group starts at the
    /// disc's left edge (wherever that falls), so a star up to a group wide takes one per row.
    /// </summary>
    private void Disc(in Splat s, int x0, int y0, int x1, int y1)
    {
        float r = s.Radius, invR2 = 1f / (r * r);
        // Just the pixels whose centres lie within the radius: a spark of 1.5 pixels takes three rows, not four.
        int ay = Math.Max(y0, (int)MathF.Ceiling(s.Y - r - 0.5f)), by = Math.Min(y1 - 1, (int)MathF.Floor(s.Y + r - 0.5f));
        int lanes = Vector<float>.Count;
        int left = Math.Max(x0, (int)MathF.Ceiling(s.X - r - 0.5f)), right = Math.Min(x1 - 1, (int)MathF.Floor(s.X + r - 0.5f));
        if (left > right || ay > by) return;
        var one = Vector<float>.One;
        var vInvR2 = new Vector<float>(invR2);
        var vR = new Vector<float>(s.R);
        var vG = new Vector<float>(s.G);
        var vB = new Vector<float>(s.B);
        ref float accR = ref MemoryMarshal.GetArrayDataReference(_accR);
        ref float accG = ref MemoryMarshal.GetArrayDataReference(_accG);
        ref float accB = ref MemoryMarshal.GetArrayDataReference(_accB);
        int stride = _size.Stride;
        for (int gx = left; gx <= right; gx += lanes)
        {
            // Keep the group inside the row; lanes beyond the disc get no light.
            int start = Math.Min(gx, x1 - lanes);
            var dx = LaneOffsets + new Vector<float>(start - s.X);
            var across = one - dx * dx * vInvR2;
            nuint i = (nuint)(ay * stride + start);
            for (int y = ay; y <= by; y++, i += (nuint)stride)
            {
                float dy = y + 0.5f - s.Y;
                // No NaN comes here, so the plain instruction's maximum will do.
                var w = Vector.MaxNative(Vector<float>.Zero, across - new Vector<float>(dy * dy * invR2));
                w *= w;
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accR, i) + w * vR, ref accR, i);
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accG, i) + w * vG, ref accG, i);
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accB, i) + w * vB, ref accB, i);
            }
        }
    }

    /// <summary>
    /// A streak from a particle's head back along its path: every pixel within the
    /// radius of the segment gets (1 - d²/r²)², fading towards the tail. Rows are walked in SIMD
    /// groups over just the span the shape covers on that row.
    /// </summary>
    private void Capsule(in Splat s, int x0, int y0, int x1, int y1)
    {
        float r = MathF.Max(s.Radius, PointRadius);
        float invR2 = 1f / (r * r);
        float ux = s.TailX, uy = s.TailY;
        float len2 = ux * ux + uy * uy;
        float invLen2 = len2 > 1e-6f ? 1f / len2 : 0f;
        const float tailFade = 0.85f;
        int ay = Math.Max(y0, (int)MathF.Floor(MathF.Min(s.Y, s.Y + uy) - r));
        int by = Math.Min(y1 - 1, (int)MathF.Ceiling(MathF.Max(s.Y, s.Y + uy) + r));
        int lanes = Vector<float>.Count;
        var laneX = LaneOffsets;
        var one = Vector<float>.One;
        var vUx = new Vector<float>(ux);
        var vUy = new Vector<float>(uy);
        var vInvLen2 = new Vector<float>(invLen2);
        var vInvR2 = new Vector<float>(invR2);
        var vFade = new Vector<float>(tailFade);
        var vR = new Vector<float>(s.R);
        var vG = new Vector<float>(s.G);
        var vB = new Vector<float>(s.B);
        ref float accR = ref MemoryMarshal.GetArrayDataReference(_accR);
        ref float accG = ref MemoryMarshal.GetArrayDataReference(_accG);
        ref float accB = ref MemoryMarshal.GetArrayDataReference(_accB);
        bool slanted = MathF.Abs(uy) > 1e-6f;
        float invUy = slanted ? 1f / uy : 0f;
        int stride = _size.Stride;
        for (int y = ay; y <= by; y++)
        {
            float py = y + 0.5f;
            // The part of the segment within r of this row, widened by r: the row's span.
            float ta = 0f, tb = 1f;
            if (slanted)
            {
                float t0 = (py - r - s.Y) * invUy, t1 = (py + r - s.Y) * invUy;
                ta = Math.Max(0f, MathF.Min(t0, t1));
                tb = Math.Min(1f, MathF.Max(t0, t1));
                if (ta > tb) continue;
            }
            else if (MathF.Abs(py - s.Y) > r) continue;
            float xa = MathF.Min(s.X + ta * ux, s.X + tb * ux) - r;
            float xb = MathF.Max(s.X + ta * ux, s.X + tb * ux) + r;
            int gx = Math.Max(x0, (int)MathF.Floor(xa)) & ~(lanes - 1);
            int gEnd = Math.Min(x1 - 1, (int)MathF.Ceiling(xb));
            if (gx > gEnd) continue;
            var dy = new Vector<float>(py - s.Y);
            int row = y * stride;
            for (; gx <= gEnd; gx += lanes)
            {
                var dx = new Vector<float>(gx - s.X) + laneX;
                var along = Vector.MinNative(one, Vector.MaxNative(Vector<float>.Zero, (dx * vUx + dy * vUy) * vInvLen2));
                var ex = dx - along * vUx;
                var ey = dy - along * vUy;
                var w = Vector.MaxNative(Vector<float>.Zero, one - (ex * ex + ey * ey) * vInvR2);
                w = w * w * (one - vFade * along);
                nuint i = (nuint)(row + gx);
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accR, i) + w * vR, ref accR, i);
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accG, i) + w * vG, ref accG, i);
                Vector.StoreUnsafe(Vector.LoadUnsafe(ref accB, i) + w * vB, ref accB, i);
            }
        }
    }

    /// <summary>0.5, 1.5, 2.5, ...: pixel centres of a SIMD group.</summary>
    private static readonly Vector<float> LaneOffsets = MakeLaneOffsets();

    private static Vector<float> MakeLaneOffsets()
    {
        var lanes = new float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = i + 0.5f;
        return new Vector<float>(lanes);
    }
}
