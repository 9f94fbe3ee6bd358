using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Fireworks.Engine.Rendering.Software;

public sealed partial class ParticleSplatter
{
    private const int ComposeRows = 16;

    private readonly Action<int> _eighthJob, _hazeJob, _composeJob;
    // The glow at a quarter, an eighth and a sixteenth of the size (the haze), interleaved RGB:
    // blurred across only, then the quarter and eighth images blurred down too. The haze is blurred
    // down by each compose item for just the rows it reads.
    private float[] _quarter = Array.Empty<float>(), _quarterAcross = Array.Empty<float>();
    private float[] _eighth = Array.Empty<float>(), _eighthAcross = Array.Empty<float>();
    private float[] _hazeAcross = Array.Empty<float>();
    private int _qw, _qh, _ew, _eh, _hw, _hh;
    // Per quarter-image column: the left neighbour in the haze image and the weight of the right one.
    private int[] _hazeLeft = Array.Empty<int>();
    private float[] _hazeT = Array.Empty<float>();
    // Per quarter-image column: the left neighbour in the eighth image and the weight of the right one.
    private int[] _eighthLeft = Array.Empty<int>();
    private float[] _eighthT = Array.Empty<float>();
    private static readonly float[] QuarterKernel = ParticleLook.Gaussian(ParticleLook.QuarterSigma, ParticleLook.QuarterRadius);
    private static readonly float[] EighthKernel = ParticleLook.Gaussian(ParticleLook.EighthSigma, ParticleLook.EighthRadius);
    private static readonly float[] HazeKernel = ParticleLook.Gaussian(ParticleLook.HazeSigma, ParticleLook.HazeRadius);

    private void ResizeBloom()
    {
        _qw = (Width + 3) / 4;
        _qh = (Height + 3) / 4;
        _ew = (_qw + 1) / 2;
        _eh = (_qh + 1) / 2;
        _quarter = new float[_qw * _qh * 3];
        _quarterAcross = new float[_qw * _qh * 3];
        _eighth = new float[_ew * _eh * 3];
        _eighthAcross = new float[_ew * _eh * 3];
        (_eighthLeft, _eighthT) = UpsampleTable(_qw, _ew, 2);
        _hw = (_ew + 1) / 2;
        _hh = (_eh + 1) / 2;
        _hazeAcross = new float[_hw * _hh * 3];
        (_hazeLeft, _hazeT) = UpsampleTable(_qw, _hw, 4);
        _glow = new bool[_bands];
        _glowBefore = new bool[_bands];
        _composeBand = new bool[_bands];
    }

    private void ClearGlow()
    {
        Array.Clear(_quarter);
        Array.Clear(_quarterAcross);
        Array.Clear(_eighth);
        Array.Clear(_eighthAcross);
        Array.Clear(_hazeAcross);
    }

    private static (int[] left, float[] t) UpsampleTable(int full, int small, int factor)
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

    /// <summary>How many bands of rows the glow of a lit band reaches, up and down (the three blurs and the stretch back).</summary>
    private const int GlowBands = 10;

    private void RenderBloomAndCompose()
    {
        (_glow, _glowBefore) = (_glowBefore, _glow);
        for (int b = 0; b < _bands; b++)
        {
            bool near = false;
            for (int n = Math.Max(0, b - GlowBands); n <= Math.Min(_bands - 1, b + GlowBands) && !near; n++) near = _drawn[n];
            _glow[b] = Bloom && near;
        }
        // No glow now or last frame: every blurred row is dark and stays so. Three jobs make the
        // glow: the quarter rows (in the splats' job), the eighth's and the haze's; the compose
        // items merge what they read.
        if (Bloom && (AnyOf(_glow) || AnyOf(_glowBefore)))
        {
            // The quarter image of every lit band was made, and blurred across, while its splats were added.
            _workers.Run(_eh, _eighthJob);
            _workers.Run(_hh, _hazeJob);
        }
        ChangedFirstRow = Height;
        int changedEnd = 0;
        for (int b = 0; b < _bands; b++)
        {
            _composeBand[b] = _drawn[b] || _drawnBefore[b] || _glow[b] || _glowBefore[b] || SmokeNear(b) || SmokeWasNear(b);
            if (!_composeBand[b]) continue;
            ChangedFirstRow = Math.Min(ChangedFirstRow, b * BandRows);
            changedEnd = Math.Min(Height, (b + 1) * BandRows);
        }
        ChangedRowCount = Math.Max(0, changedEnd - ChangedFirstRow);
        if (ChangedRowCount > 0) _workers.Run((Height + ComposeRows - 1) / ComposeRows, _composeJob);
    }

    /// <summary>The rows of <see cref="Pixels"/> that may differ from the last frame's: the rest is still black.</summary>
    public int ChangedFirstRow { get; private set; }
    public int ChangedRowCount { get; private set; }

    private bool[] _glow = Array.Empty<bool>(), _glowBefore = Array.Empty<bool>(), _composeBand = Array.Empty<bool>();

    /// <summary>
    /// One quarter-resolution row, blurred across: the average of each 4 x 4 block of the full image
    /// (black for a band gone dark). Its band is still in cache from the splats.
    /// </summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    private void QuarterRow(int qy, bool lit)
    {
        var across = _quarterAcross.AsSpan(qy * _qw * 3, _qw * 3);
        if (!lit) { across.Clear(); return; }
        int stride = _stride;
        int y0 = qy * 4, y1 = Math.Min(Height, y0 + 4);
        Span<float> r = stackalloc float[stride], g = stackalloc float[stride], b = stackalloc float[stride];
        SumRows(_accR, y0, y1, r);
        SumRows(_accG, y0, y1, g);
        SumRows(_accB, y0, y1, b);
        Span<float> quarter = stackalloc float[_qw * 3];
        for (int qx = 0; qx < _qw; qx++)
        {
            int x = qx * 4;
            int o = qx * 3;
            quarter[o] = (r[x] + r[x + 1] + r[x + 2] + r[x + 3]) * (1f / 16f);
            quarter[o + 1] = (g[x] + g[x + 1] + g[x + 2] + g[x + 3]) * (1f / 16f);
            quarter[o + 2] = (b[x] + b[x + 1] + b[x + 2] + b[x + 3]) * (1f / 16f);
        }
        BlurAcross(quarter, across, _qw, QuarterKernel);
    }

    /// <summary>The sum of rows [<paramref name="y0"/>, <paramref name="y1"/>) of a plane, in SIMD groups.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SumRows(float[] plane, int y0, int y1, Span<float> into)
    {
        var sum = MemoryMarshal.Cast<float, Vector<float>>(into);
        sum.Clear();
        for (int y = y0; y < y1; y++)
        {
            var row = MemoryMarshal.Cast<float, Vector<float>>(plane.AsSpan(y * _stride, _stride));
            for (int v = 0; v < sum.Length; v++) sum[v] += row[v];
        }
    }

    /// <summary>
    /// One row of the eighth image, blurred across: the quarter image's two rows over it are
    /// blurred down first, and halved (the rows a band's glow reaches, now or last frame).
    /// </summary>
    private void EighthRow(int ey)
    {
        if (_glow[ey / 2] || _glowBefore[ey / 2])
            BlurDownAndHalve(_quarterAcross, _quarter, _qw, _qh, QuarterKernel, _eighthAcross, _ew, EighthKernel, ey);
    }

    /// <summary>One row of the haze, blurred across, from the two rows of the eighth image over it, blurred down.</summary>
    private void HazeRow(int hy)
    {
        if (_glow[hy] || _glowBefore[hy])
            BlurDownAndHalve(_eighthAcross, _eighth, _ew, _eh, EighthKernel, _hazeAcross, _hw, HazeKernel, hy);
    }

    /// <summary>
    /// Row <paramref name="y"/> of the half-size image, blurred across into <paramref name="halfAcross"/>:
    /// the two rows over it of the image of <paramref name="w"/> x <paramref name="h"/> are blurred down
    /// from <paramref name="across"/> into <paramref name="image"/>, then halved.
    /// </summary>
    private static void BlurDownAndHalve(float[] across, float[] image, int w, int h, float[] kernel, float[] halfAcross, int halfW, float[] halfKernel, int y)
    {
        int n = w * 3;
        for (int sy = y * 2; sy < Math.Min(h, y * 2 + 2); sy++)
            BlurDown(across, w, h, kernel, sy, image.AsSpan(sy * n, n));
        Span<float> half = stackalloc float[halfW * 3];
        Halve(image, w, h, y, half);
        BlurAcross(half, halfAcross.AsSpan(y * halfW * 3, halfW * 3), halfW, halfKernel);
    }

    /// <summary>Row <paramref name="y"/> of a half-size copy: the average of each 2 x 2 block of <paramref name="from"/>.</summary>
    private static void Halve(float[] from, int w, int h, int y, Span<float> into)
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
    private static void BlurAcross(ReadOnlySpan<float> src, Span<float> dst, int w, float[] k)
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
    private static void BlurDown(float[] image, int w, int h, float[] k, int y, Span<float> into)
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

    /// <summary>
    /// Quarter rows [<paramref name="first"/>, <paramref name="last"/>] of the finished glow into
    /// <paramref name="wide"/>, each stretched to full width, planar (a full row then only blends two
    /// of them): the narrow glow, and the wide one and the haze stretched to quarter size, weighted.
    /// The haze rows they need are blurred down first. Rows of bands without glow, now or last
    /// frame, are black.
    /// </summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    private void MergeGlow(int first, int last, Span<float> wide)
    {
        int n = _hw * 3;
        int hazeFirst = Between(HazeRowAt(first), _hh).top, hazeLast = Between(HazeRowAt(last), _hh).bottom;
        Span<float> haze = stackalloc float[(hazeLast - hazeFirst + 1) * n];
        for (int hy = hazeFirst; hy <= hazeLast; hy++)
        {
            var row = haze.Slice((hy - hazeFirst) * n, n);
            if (_glow[hy] || _glowBefore[hy]) BlurDown(_hazeAcross, _hw, _hh, HazeKernel, hy, row);
            else row.Clear();
        }
        for (int qy = first; qy <= last; qy++)
        {
            var into = wide.Slice((qy - first) * 3 * _stride, 3 * _stride);
            if (_glow[qy / 4] || _glowBefore[qy / 4]) MergeRow(qy, haze, hazeFirst, into);
            else into.Clear();
        }
    }

    private static float HazeRowAt(int qy) => (qy + 0.5f) / 4f - 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeRow(int qy, ReadOnlySpan<float> haze, int hazeFirst, Span<float> into)
    {
        float strength = BloomStrength;
        // A pixel past each end, black: the last pixel's right neighbour (weighted 0) and room for a group of four lanes.
        Span<float> eRow = stackalloc float[(_ew + 2) * 3];
        Span<float> hRow = stackalloc float[(_hw + 2) * 3];
        eRow.Clear();
        hRow.Clear();
        var (et, eb, ef) = Between((qy + 0.5f) / 2f - 0.5f, _eh);
        int en = _ew * 3, hn = _hw * 3;
        BlendRows(_eighth.AsSpan(et * en, en), _eighth.AsSpan(eb * en, en), ef, eRow, strength * ParticleLook.EighthShare);
        var (ht, hb, hf) = Between(HazeRowAt(qy), _hh);
        BlendRows(haze.Slice((ht - hazeFirst) * hn, hn), haze.Slice((hb - hazeFirst) * hn, hn), hf, hRow, strength * ParticleLook.HazeShare);
        // A pixel's three channels in four lanes (the fourth, the next pixel's, is written over after;
        // the copy of the narrow glow has room for the last pixel's).
        Span<float> quarter = stackalloc float[_qw * 3 + 1], q = stackalloc float[_qw * 3 + 1];
        _quarter.AsSpan(qy * _qw * 3, _qw * 3).CopyTo(quarter);
        quarter[^1] = 0f;
        var narrow = Vector128.Create(strength * ParticleLook.QuarterShare);
        for (int qx = 0; qx < _qw; qx++)
        {
            int a = _eighthLeft[qx], o = qx * 3, c = _hazeLeft[qx];
            var e = Vector128.Create(eRow.Slice(a, 4));
            var h = Vector128.Create(hRow.Slice(c, 4));
            var v = Vector128.Create(quarter.Slice(o, 4)) * narrow + e + (Vector128.Create(eRow.Slice(a + 3, 4)) - e) * Vector128.Create(_eighthT[qx])
                + h + (Vector128.Create(hRow.Slice(c + 3, 4)) - h) * Vector128.Create(_hazeT[qx]);
            v.CopyTo(q[o..]);
        }
        UpsampleFour(q, _qw, into[.._stride], into.Slice(_stride, _stride), into.Slice(2 * _stride, _stride));
    }

    /// <summary>The two rows of an image of <paramref name="h"/> rows that fractional row <paramref name="fy"/> lies between, and the weight of the second (held at the edges).</summary>
    private static (int top, int bottom, float t) Between(float fy, int h)
    {
        int top = Math.Clamp((int)MathF.Floor(fy), 0, h - 1);
        return (top, Math.Min(h - 1, top + 1), Math.Clamp(fy - top, 0f, 1f));
    }

    /// <summary>
    /// Full-resolution rows: the sharp image plus the two glows, tone-mapped, under the smoke, into
    /// RGBA bytes in SIMD groups. Alpha is how much of the scene shows through the smoke; the colour
    /// is added over what shows. Sparks glow through the smoke they fly in, dimmed a little by it.
    /// </summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compose(int band)
    {
        int w = Width, stride = _stride;
        int y0 = band * ComposeRows, y1 = Math.Min(Height, y0 + ComposeRows);
        int fullBand = y0 / BandRows;
        if (!_composeBand[fullBand]) return;
        bool bloom = _glow[fullBand] || _glowBefore[fullBand];
        bool smoke = SmokeNear(fullBand) || SmokeWasNear(fullBand);
        // A band with no splats now holds black in the sharp image (cleared when it went dark): a
        // black row in this core's cache stands in for it, and for the glow where there is none.
        Span<float> black = stackalloc float[3 * stride];
        black.Clear();
        bool sharp = _drawn[fullBand];
        Span<float> smokeR = stackalloc float[stride];
        Span<float> smokeG = stackalloc float[stride];
        Span<float> smokeB = stackalloc float[stride];
        Span<float> smokeT = stackalloc float[stride];
        // The finished glow of the quarter rows these rows blend, merged here rather than once for
        // all items: it costs a few rows more, and spares the workers a job of their own.
        int firstWide = Between(GlowRowAt(y0), _qh).top, lastWide = Between(GlowRowAt(y1 - 1), _qh).bottom;
        Span<float> wide = bloom ? stackalloc float[(lastWide - firstWide + 1) * 3 * stride] : Span<float>.Empty;
        if (bloom) MergeGlow(firstWide, lastWide, wide);
        var pixels = MemoryMarshal.Cast<byte, uint>(_composed.AsSpan());
        var exposure = new Vector<float>(Exposure);
        var throughSmoke = new Vector<float>(SparksThroughSmoke);
        var dark = new Vector<float>(DarkLight);
        int lanes = Vector<float>.Count;
        Span<uint> group = stackalloc uint[lanes];
        for (int y = y0; y < y1; y++)
        {
            if (smoke) SmokeRow(y, smokeR, smokeG, smokeB, smokeT);
            int row = y * stride;
            var accR = Groups(sharp ? _accR.AsSpan(row, stride) : black[..stride]);
            var accG = Groups(sharp ? _accG.AsSpan(row, stride) : black[..stride]);
            var accB = Groups(sharp ? _accB.AsSpan(row, stride) : black[..stride]);
            // The glow, blended between the two quarter rows around this row as it is read.
            Span<float> upper = black, lower = black;
            float glowT = 0f;
            if (bloom)
            {
                var (top, bottom, t) = Between(GlowRowAt(y), _qh);
                upper = wide.Slice((top - firstWide) * 3 * stride, 3 * stride);
                lower = wide.Slice((bottom - firstWide) * 3 * stride, 3 * stride);
                glowT = t;
            }
            var uR = Groups(upper[..stride]);
            var uG = Groups(upper.Slice(stride, stride));
            var uB = Groups(upper.Slice(2 * stride, stride));
            var dR = Groups(lower[..stride]);
            var dG = Groups(lower.Slice(stride, stride));
            var dB = Groups(lower.Slice(2 * stride, stride));
            var vt = new Vector<float>(glowT);
            var sR = MemoryMarshal.Cast<float, Vector<float>>(smokeR);
            var sG = MemoryMarshal.Cast<float, Vector<float>>(smokeG);
            var sB = MemoryMarshal.Cast<float, Vector<float>>(smokeB);
            var sT = MemoryMarshal.Cast<float, Vector<float>>(smokeT);
            var outRow = pixels.Slice(y * w, w);
            for (int v = 0; v * lanes < w; v++)
            {
                var lr = (accR[v] + (uR[v] + (dR[v] - uR[v]) * vt)) * exposure;
                var lg = (accG[v] + (uG[v] + (dG[v] - uG[v]) * vt)) * exposure;
                var lb = (accB[v] + (uB[v] + (dB[v] - uB[v]) * vt)) * exposure;
                // Most of a sparse sky is dark even in a show: below half a display step there is no tone to map.
                var (r, g, b) = Vector.LessThanAll(Vector.Max(lr, Vector.Max(lg, lb)), dark) ? (Vector<float>.Zero, Vector<float>.Zero, Vector<float>.Zero) : ToneMap(lr, lg, lb);
                Vector<uint> packed;
                if (smoke)
                {
                    var t = sT[v];
                    var dim = Vector<float>.One - throughSmoke * (Vector<float>.One - t);
                    packed = Pack(r * dim + sR[v], g * dim + sG[v], b * dim + sB[v], t);
                }
                else packed = Pack(r, g, b, Vector<float>.One);
                int x = v * lanes;
                if (x + lanes <= w) Vector.StoreUnsafe(packed, ref outRow[x]);
                else
                {
                    packed.CopyTo(group);
                    group[..(w - x)].CopyTo(outRow[x..]);
                }
            }
        }
    }

    /// <summary>Light that maps to less than half a step of the display's 255 (through the shoulder and gamma).</summary>
    private const float DarkLight = 4e-5f;

    /// <summary>How much dense smoke dims the sparks seen through it.</summary>
    public const float SparksThroughSmoke = 0.3f;

    // Inlined: called per SIMD group of every drawn pixel, and its vectors then stay in registers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<uint> Pack(Vector<float> r, Vector<float> g, Vector<float> b, Vector<float> a)
    {
        var scale = new Vector<float>(255f);
        var half = new Vector<float>(0.5f);
        var one = Vector<float>.One;
        var cr = Vector.AsVectorUInt32(Vector.ConvertToInt32(Vector.Min(one, r) * scale + half));
        var cg = Vector.AsVectorUInt32(Vector.ConvertToInt32(Vector.Min(one, g) * scale + half));
        var cb = Vector.AsVectorUInt32(Vector.ConvertToInt32(Vector.Min(one, b) * scale + half));
        var ca = Vector.AsVectorUInt32(Vector.ConvertToInt32(Vector.Min(one, a) * scale + half));
        return cr | (cg << 8) | (cb << 16) | (ca << 24);
    }

    /// <summary>
    /// Light to display values in [0, 1], keeping each colour's hue: the brightest channel is
    /// compressed (x / sqrt(1 + x²): slope 1 at black, approaching white without a clip, so a dense
    /// core still shows its shape) and put through a display gamma, and the other channels keep their
    /// share of it, so a red stays red however bright. Light past white spills a little into all
    /// channels, so the hottest cores burn towards white.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (Vector<float> r, Vector<float> g, Vector<float> b) ToneMap(Vector<float> r, Vector<float> g, Vector<float> b)
    {
        var zero = Vector<float>.Zero;
        var peak = Vector.Max(new Vector<float>(1e-6f), Vector.Max(r, Vector.Max(g, b)));
        var compressed = peak / Vector.SquareRoot(Vector<float>.One + peak * peak);
        // Display gamma 1.6, o^0.625 = o^0.5 * o^0.125, from square roots: it lifts faint trails
        // without turning the faintest glow into haze.
        var s1 = Vector.SquareRoot(compressed);
        var display = s1 * Vector.SquareRoot(Vector.SquareRoot(s1));
        var share = display / peak;
        var spill = Vector.Min(new Vector<float>(WhiteSpillCap), Vector.Max(zero, peak - Vector<float>.One) * new Vector<float>(WhiteSpill));
        return (Vector.Max(zero, r) * share + spill, Vector.Max(zero, g) * share + spill, Vector.Max(zero, b) * share + spill);
    }

    /// <summary>Share of the light past white that spills into the other channels, and its most.</summary>
    public const float WhiteSpill = 0.1f, WhiteSpillCap = 0.3f;

    private static float GlowRowAt(int y) => (y + 0.5f) / 4f - 0.5f;

    private static Span<Vector<float>> Groups(Span<float> row) => MemoryMarshal.Cast<float, Vector<float>>(row);

    /// <summary>Rows <paramref name="y0"/> and <paramref name="y1"/> of a plane of full-width rows, blended by <paramref name="t"/>, in SIMD groups.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendPlaneRows(float[] plane, int y0, int y1, float t, Span<float> into)
    {
        var top = MemoryMarshal.Cast<float, Vector<float>>(plane.AsSpan(y0 * _stride, _stride));
        var bottom = MemoryMarshal.Cast<float, Vector<float>>(plane.AsSpan(y1 * _stride, _stride));
        var dst = MemoryMarshal.Cast<float, Vector<float>>(into);
        var vt = new Vector<float>(t);
        for (int v = 0; v < dst.Length; v++) dst[v] = top[v] + (bottom[v] - top[v]) * vt;
    }

    /// <summary>Two rows of a small image blended by <paramref name="t"/>, times <paramref name="gain"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlendRows(ReadOnlySpan<float> top, ReadOnlySpan<float> bottom, float t, Span<float> into, float gain)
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
    private static void UpsampleFour(ReadOnlySpan<float> small, int w, Span<float> r, Span<float> g, Span<float> b)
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
