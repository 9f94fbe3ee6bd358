using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The glow's row operations on small images of interleaved RGB pixels: separable Gaussian blurs
/// across and down, halving, blending two rows and stretching a quarter-width row to full width.
/// Each works on whole rows (the glow's job items each own theirs), in SIMD groups where the row allows.
/// </summary>
internal static class GlowFilters
{
    /// <summary>
    /// Per column of a row <paramref name="factor"/> times as wide as one of <paramref name="small"/>
    /// pixels: its left neighbour in the small row (the offset of its interleaved RGB) and the weight of the right one.
    /// </summary>
    public static (int[] left, float[] t) UpsampleTable(int full, int small, int factor)
    {
        var left = new int[full];
        var t = new float[full];
        for (int x = 0; x < full; x++)
        {
            float fx = (x + 0.5f) / factor - 0.5f;
            int x0 = fx <= 0f ? 0 : Math.Min(small - 1, (int)fx);
            left[x] = x0 * 3;
            t[x] = x0 + 1 < small ? Math.Clamp(fx - x0, 0f, 1f) : 0f;
        }
        return (left, t);
    }

    /// <summary>
    /// Row <paramref name="y"/> of the half-size image, blurred across into <paramref name="halfAcross"/>:
    /// the two rows over it of the image of <paramref name="w"/> x <paramref name="h"/> are blurred down
    /// from <paramref name="across"/> into <paramref name="image"/>, then halved.
    /// </summary>
    public static void BlurDownAndHalve(float[] across, float[] image, int w, int h, float[] kernel, float[] halfAcross, int halfW, float[] halfKernel, int y)
    {
        int n = w * 3;
        for (int sy = y * 2; sy < Math.Min(h, y * 2 + 2); sy++)
            BlurDown(across, w, h, kernel, sy, image.AsSpan(sy * n, n));
        Span<float> half = stackalloc float[halfW * 3];
        Halve(image, w, h, y, half);
        BlurAcross(half, halfAcross.AsSpan(y * halfW * 3, halfW * 3), halfW, halfKernel);
    }

    /// <summary>Row <paramref name="y"/> of a half-size copy: the average of each 2 x 2 block of <paramref name="from"/>.</summary>
    public static void Halve(float[] from, int w, int h, int y, Span<float> into)
    {
        int intoW = into.Length / 3;
        for (int x = 0; x < intoW; x++)
        {
            float r = 0f, g = 0f, b = 0f;
            int n = 0;
            for (int sy = y * 2; sy < Math.Min(h, y * 2 + 2); sy++)
                for (int sx = x * 2; sx < Math.Min(w, x * 2 + 2); sx++)
                {
                    int i = (sy * w + sx) * 3;
                    r += from[i];
                    g += from[i + 1];
                    b += from[i + 2];
                    n++;
                }
            int o = x * 3;
            float inv = 1f / Math.Max(1, n);
            into[o] = r * inv;
            into[o + 1] = g * inv;
            into[o + 2] = b * inv;
        }
    }

    /// <summary>A row of <paramref name="w"/> interleaved pixels blurred across with kernel <paramref name="k"/>, the edge pixels held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BlurAcross(ReadOnlySpan<float> src, Span<float> dst, int w, float[] k)
    {
        int radius = k.Length / 2;
        int lanes = Vector<float>.Count;
        // The middle of the row in SIMD groups of interleaved channels (a tap is three floats on);
        // the ends, where taps are held at the edge, one pixel at a time.
        int inner0 = radius * 3, inner1 = (w - radius) * 3;
        int x = inner0;
        for (; x + lanes <= inner1; x += lanes)
        {
            var sum = Vector<float>.Zero;
            for (int t = -radius; t <= radius; t++) sum += new Vector<float>(src.Slice(x + t * 3, lanes)) * k[t + radius];
            sum.CopyTo(dst.Slice(x, lanes));
        }
        for (int px = 0; px < w; px++)
        {
            if (px * 3 >= inner0 && px * 3 + 3 <= x) continue;
            float r = 0f, g = 0f, b = 0f;
            for (int t = -radius; t <= radius; t++)
            {
                int i = Math.Clamp(px + t, 0, w - 1) * 3;
                float kw = k[t + radius];
                r += src[i] * kw;
                g += src[i + 1] * kw;
                b += src[i + 2] * kw;
            }
            dst[px * 3] = r;
            dst[px * 3 + 1] = g;
            dst[px * 3 + 2] = b;
        }
    }

    /// <summary>Row <paramref name="y"/> of an image of <paramref name="w"/> x <paramref name="h"/> interleaved pixels blurred down with kernel <paramref name="k"/>, the edge rows held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BlurDown(float[] image, int w, int h, float[] k, int y, Span<float> into)
    {
        int radius = k.Length / 2;
        var dst = MemoryMarshal.Cast<float, Vector<float>>(into);
        int tail = into.Length - dst.Length * Vector<float>.Count;
        dst.Clear();
        Span<float> rest = stackalloc float[Vector<float>.Count];
        rest.Clear();
        for (int t = -radius; t <= radius; t++)
        {
            int sy = Math.Clamp(y + t, 0, h - 1);
            var row = image.AsSpan(sy * w * 3, w * 3);
            var src = MemoryMarshal.Cast<float, Vector<float>>(row);
            float kw = k[t + radius];
            for (int v = 0; v < dst.Length; v++) dst[v] += src[v] * kw;
            for (int i = 0; i < tail; i++) rest[i] += row[row.Length - tail + i] * kw;
        }
        rest[..tail].CopyTo(into[^tail..]);
    }

    /// <summary>The two rows of an image of <paramref name="h"/> rows that fractional row <paramref name="fy"/> lies between, and the weight of the second (held at the edges).</summary>
    public static (int top, int bottom, float t) Between(float fy, int h)
    {
        int top = Math.Clamp((int)MathF.Floor(fy), 0, h - 1);
        return (top, Math.Min(h - 1, top + 1), Math.Clamp(fy - top, 0f, 1f));
    }

    /// <summary>Two rows of a small image blended by <paramref name="t"/>, times <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BlendRows(ReadOnlySpan<float> top, ReadOnlySpan<float> bottom, float t, Span<float> into, float gain)
    {
        int n = top.Length, lanes = Vector<float>.Count;
        var vt = new Vector<float>(t);
        var vg = new Vector<float>(gain);
        int x = 0;
        for (; x + lanes <= n; x += lanes)
        {
            var a = new Vector<float>(top.Slice(x, lanes));
            ((a + (new Vector<float>(bottom.Slice(x, lanes)) - a) * vt) * vg).CopyTo(into.Slice(x, lanes));
        }
        for (; x < n; x++) into[x] = (top[x] + (bottom[x] - top[x]) * t) * gain;
    }

    /// <summary>
    /// Linear interpolation of a quarter-width row to full width, planar: between the centres of
    /// neighbouring small pixels lie four full pixels at fixed fractions; the ends are held.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void UpsampleFour(ReadOnlySpan<float> small, int w, Span<float> r, Span<float> g, Span<float> b)
    {
        int full = r.Length;
        for (int x = 0; x < Math.Min(2, full); x++) { r[x] = small[0]; g[x] = small[1]; b[x] = small[2]; }
        // Four lanes at a time, one small pixel's step to the next (a row is padded to whole SIMD
        // groups of at least four, so the last step fits).
        var steps = Vector128.Create(0.125f, 0.375f, 0.625f, 0.875f);
        for (int q = 0; q + 1 < w; q++)
        {
            int a = q * 3, x0 = q * 4 + 2;
            Four(small[a], small[a + 3], steps, r[x0..]);
            Four(small[a + 1], small[a + 4], steps, g[x0..]);
            Four(small[a + 2], small[a + 5], steps, b[x0..]);
        }
        int last = (w - 1) * 3;
        for (int x = Math.Max(2, (w - 1) * 4 + 2); x < full; x++) { r[x] = small[last]; g[x] = small[last + 1]; b[x] = small[last + 2]; }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Four(float from, float to, Vector128<float> steps, Span<float> into)
    {
        var start = Vector128.Create(from);
        (start + (Vector128.Create(to) - start) * steps).CopyTo(into);
    }
}
