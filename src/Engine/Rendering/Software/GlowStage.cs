using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fireworks.Engine.Threading;
using static Fireworks.Engine.Rendering.Software.GlowFilters;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The bloom: the sharp image's light blurred at a quarter of its size (the narrow glow), an eighth
/// (the wide glow) and a sixteenth (the haze a show spreads over the night sky).
/// <list type="bullet">
/// <item>Reads the splat stage's planes and the projection's marks of the bands with splats.</item>
/// <item>Owns and writes the three small images (interleaved RGB; blurred across only, then the
/// quarter and eighth images blurred down too; the haze is blurred down by each tone-map item for
/// just the rows it reads) and the bands the glow reaches (<see cref="Bands"/>).</item>
/// <item>Each job item does all it can with the rows in its hands: a quarter row is blurred across
/// as it is made (<see cref="ShrinkBand"/>, in the splat job's item while the band is in cache), an
/// eighth row is halved from the two quarter rows it blurs down, and a haze row from two eighth
/// rows (<see cref="Blur"/>: two jobs). The tone map merges the glows of the rows it reads
/// (<see cref="Merge"/>), so the bloom costs three wake-ups of the workers.</item>
/// </list>
/// </summary>
internal sealed class GlowStage
{
    /// <summary>How many bands of rows the glow of a lit band reaches, up and down (the three blurs and the stretch back).</summary>
    private const int GlowBands = 10;

    private static readonly float[] QuarterKernel = ParticleLook.Gaussian(ParticleLook.QuarterSigma, ParticleLook.QuarterRadius);
    private static readonly float[] EighthKernel = ParticleLook.Gaussian(ParticleLook.EighthSigma, ParticleLook.EighthRadius);
    private static readonly float[] HazeKernel = ParticleLook.Gaussian(ParticleLook.HazeSigma, ParticleLook.HazeRadius);

    private readonly WorkerPool _workers;
    private readonly SplatStage _splats;
    private readonly BandMarks _splatBands;
    private readonly Action<int> _eighthJob, _hazeJob;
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
    private DrawnSize _size;

    public GlowStage(WorkerPool workers, SplatStage splats, BandMarks splatBands)
    {
        _workers = workers;
        _splats = splats;
        _splatBands = splatBands;
        _eighthJob = EighthRow;
        _hazeJob = HazeRow;
    }

    /// <summary>The bands of full-size rows the glow reaches, this frame and the last.</summary>
    public BandMarks Bands { get; } = new();

    /// <summary>How much of the blurred glow is added back.</summary>
    public float Strength { get; set; } = 0.9f;

    public void Resize(in DrawnSize size)
    {
        _size = size;
        _qw = (size.Width + 3) / 4;
        _qh = (size.Height + 3) / 4;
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
        Bands.Resize(size.Bands);
    }

    /// <summary>Back to black, as when the glow is turned on again: else the old light would come back wherever a new glow reaches it.</summary>
    public void Clear()
    {
        Array.Clear(_quarter);
        Array.Clear(_quarterAcross);
        Array.Clear(_eighth);
        Array.Clear(_eighthAcross);
        Array.Clear(_hazeAcross);
    }

    /// <summary>The quarter rows of band <paramref name="band"/>, once its splats are added (a band with splats now or last frame).</summary>
    public void ShrinkBand(int band)
    {
        if (!_splatBands.Either(band)) return;
        int y0 = band * DrawnSize.BandRows, y1 = Math.Min(_size.Height, y0 + DrawnSize.BandRows);
        for (int qy = y0 / 4; qy < Math.Min(_qh, (y1 + 3) / 4); qy++) QuarterRow(qy, _splatBands.Now(band));
    }

    /// <summary>
    /// Notes the bands the glow reaches and makes the eighth and haze images from the quarter one
    /// (after every band is shrunk). With <paramref name="bloom"/> off no band has glow.
    /// </summary>
    public void Blur(bool bloom)
    {
        Bands.Turn();
        for (int b = 0; b < _size.Bands; b++)
        {
            bool near = false;
            for (int n = Math.Max(0, b - GlowBands); n <= Math.Min(_size.Bands - 1, b + GlowBands) && !near; n++) near = _splatBands.Now(n);
            Bands.Set(b, bloom && near);
        }
        // No glow now or last frame: every blurred row is dark and stays so.
        if (bloom && Bands.AnyEither)
        {
            _workers.Run(_eh, _eighthJob);
            _workers.Run(_hh, _hazeJob);
        }
    }

    /// <summary>
    /// One quarter-resolution row, blurred across: the average of each 4 x 4 block of the full image
    /// (black for a band gone dark). Its band is still in cache from the splats.
    /// </summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    private void QuarterRow(int qy, bool lit)
    {
        var across = _quarterAcross.AsSpan(qy * _qw * 3, _qw * 3);
        if (!lit) { across.Clear(); return; }
        int stride = _size.Stride;
        int y0 = qy * 4, y1 = Math.Min(_size.Height, y0 + 4);
        Span<float> r = stackalloc float[stride], g = stackalloc float[stride], b = stackalloc float[stride];
        SumRows(_splats.Red(y0, y1 - y0), stride, r);
        SumRows(_splats.Green(y0, y1 - y0), stride, g);
        SumRows(_splats.Blue(y0, y1 - y0), stride, b);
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

    /// <summary>The sum of full rows of <paramref name="stride"/> floats, in SIMD groups.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SumRows(ReadOnlySpan<float> rows, int stride, Span<float> into)
    {
        var sum = MemoryMarshal.Cast<float, Vector<float>>(into);
        sum.Clear();
        for (int at = 0; at < rows.Length; at += stride)
        {
            var row = MemoryMarshal.Cast<float, Vector<float>>(rows.Slice(at, stride));
            for (int v = 0; v < sum.Length; v++) sum[v] += row[v];
        }
    }

    /// <summary>
    /// One row of the eighth image, blurred across: the quarter image's two rows over it are
    /// blurred down first, and halved (the rows a band's glow reaches, now or last frame).
    /// </summary>
    private void EighthRow(int ey)
    {
        if (Bands.Either(ey / 2))
            BlurDownAndHalve(_quarterAcross, _quarter, _qw, _qh, QuarterKernel, _eighthAcross, _ew, EighthKernel, ey);
    }

    /// <summary>One row of the haze, blurred across, from the two rows of the eighth image over it, blurred down.</summary>
    private void HazeRow(int hy)
    {
        if (Bands.Either(hy))
            BlurDownAndHalve(_eighthAcross, _eighth, _ew, _eh, EighthKernel, _hazeAcross, _hw, HazeKernel, hy);
    }

    /// <summary>The two quarter rows that full-size row <paramref name="y"/> lies between, and the weight of the second.</summary>
    public (int top, int bottom, float t) QuarterRowsAround(int y) => Between((y + 0.5f) / 4f - 0.5f, _qh);

    /// <summary>
    /// Quarter rows [<paramref name="first"/>, <paramref name="last"/>] of the finished glow into
    /// <paramref name="wide"/>, each stretched to full width, planar (a full row then only blends two
    /// of them): the narrow glow, and the wide one and the haze stretched to quarter size, weighted.
    /// The haze rows they need are blurred down first. Rows of bands without glow, now or last
    /// frame, are black.
    /// </summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    public void Merge(int first, int last, Span<float> wide)
    {
        int n = _hw * 3;
        int stride = _size.Stride;
        int hazeFirst = Between(HazeRowAt(first), _hh).top, hazeLast = Between(HazeRowAt(last), _hh).bottom;
        Span<float> haze = stackalloc float[(hazeLast - hazeFirst + 1) * n];
        for (int hy = hazeFirst; hy <= hazeLast; hy++)
        {
            var row = haze.Slice((hy - hazeFirst) * n, n);
            if (Bands.Either(hy)) BlurDown(_hazeAcross, _hw, _hh, HazeKernel, hy, row);
            else row.Clear();
        }
        for (int qy = first; qy <= last; qy++)
        {
            var into = wide.Slice((qy - first) * 3 * stride, 3 * stride);
            if (Bands.Either(qy / 4)) MergeRow(qy, haze, hazeFirst, into);
            else into.Clear();
        }
    }

    private static float HazeRowAt(int qy) => (qy + 0.5f) / 4f - 0.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeRow(int qy, ReadOnlySpan<float> haze, int hazeFirst, Span<float> into)
    {
        float strength = Strength;
        int stride = _size.Stride;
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
        UpsampleFour(q, _qw, into[..stride], into.Slice(stride, stride), into.Slice(2 * stride, stride));
    }

}
