using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The tone map: the sharp image plus the glows, mapped to display values, under the smoke, into
/// RGBA bytes at the drawn size. Alpha is how much of the scene shows through the smoke; the
/// colour is added over what shows. Sparks glow through the smoke they fly in, dimmed a little by it.
/// <list type="bullet">
/// <item>Reads the splat stage's planes, the glow (merged for just the rows each item reads) and the
/// smoke image, and the bands each of them marked, now and last frame.</item>
/// <item>Owns and writes the bytes (<see cref="Image"/>) and which bands it wrote anew this frame
/// (<see cref="Rewritten"/>): the rest still hold what they held, black. It sets the changed rows.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Run"/> after the glow's blur: one
/// job of a few rows an item. The stretch, the stars and the lake's reflection come after it.</item>
/// </list>
/// </summary>
internal sealed class ComposeStage
{
    private const int ComposeRows = 16;

    /// <summary>A pixel with no light and no smoke: the scene shows through whole.</summary>
    public const uint Black = 0xFF000000u;

    /// <summary>Light that maps to less than half a step of the display's 255 (through the shoulder and gamma).</summary>
    private const float DarkLight = 4e-5f;

    private readonly WorkerPool _workers;
    private readonly BandMarks _splatBands;
    private readonly SplatStage _splats;
    private readonly GlowStage _glow;
    private readonly SmokeStage _smoke;
    private readonly Action<int> _composeJob;
    private bool[] _rewritten = Array.Empty<bool>();
    private DrawnSize _size;
    private float _exposure;

    public ComposeStage(WorkerPool workers, BandMarks splatBands, SplatStage splats, GlowStage glow, SmokeStage smoke)
    {
        _workers = workers;
        _splatBands = splatBands;
        _splats = splats;
        _glow = glow;
        _smoke = smoke;
        _composeJob = Compose;
    }

    /// <summary>The tone-mapped image: RGBA bytes at the drawn size, top row first.</summary>
    public byte[] Image { get; private set; } = Array.Empty<byte>();

    /// <summary>Whether band <paramref name="band"/>'s rows were written anew this frame.</summary>
    public bool Rewritten(int band) => _rewritten[band];

    public void Resize(in DrawnSize size)
    {
        _size = size;
        Image = new byte[size.Width * size.Height * 4];
        MemoryMarshal.Cast<byte, uint>(Image.AsSpan()).Fill(Black);
        _rewritten = new bool[size.Bands];
    }

    /// <summary>
    /// Tone-maps every band that had splats, glow or smoke near it, now or last frame, with
    /// <paramref name="exposure"/> scaling all the light; <paramref name="changed"/> becomes those rows.
    /// </summary>
    public void Run(float exposure, ChangedRows changed)
    {
        _exposure = exposure;
        int first = _size.Height, end = 0;
        for (int b = 0; b < _size.Bands; b++)
        {
            _rewritten[b] = _splatBands.Either(b) || _glow.Bands.Either(b) || _smoke.Near(b);
            if (!_rewritten[b]) continue;
            first = Math.Min(first, b * DrawnSize.BandRows);
            end = Math.Min(_size.Height, (b + 1) * DrawnSize.BandRows);
        }
        changed.Set(first, end);
        if (changed.Count > 0) _workers.Run((_size.Height + ComposeRows - 1) / ComposeRows, _composeJob);
    }

    /// <summary>Full-resolution rows of one item, in SIMD groups.</summary>
    [SkipLocalsInit] // its scratch rows are written whole before they are read
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Compose(int band)
    {
        int w = _size.Width, stride = _size.Stride;
        int y0 = band * ComposeRows, y1 = Math.Min(_size.Height, y0 + ComposeRows);
        int fullBand = y0 / DrawnSize.BandRows;
        if (!_rewritten[fullBand]) return;
        bool bloom = _glow.Bands.Either(fullBand);
        bool smoke = _smoke.Near(fullBand);
        // A band with no splats now holds black in the sharp image (cleared when it went dark): a
        // black row in this core's cache stands in for it, and for the glow where there is none.
        Span<float> black = stackalloc float[3 * stride];
        black.Clear();
        bool sharp = _splatBands.Now(fullBand);
        Span<float> smokeR = stackalloc float[stride];
        Span<float> smokeG = stackalloc float[stride];
        Span<float> smokeB = stackalloc float[stride];
        Span<float> smokeT = stackalloc float[stride];
        // The finished glow of the quarter rows these rows blend, merged here rather than once for
        // all items: it costs a few rows more, and spares the workers a job of their own.
        int firstWide = _glow.QuarterRowsAround(y0).top, lastWide = _glow.QuarterRowsAround(y1 - 1).bottom;
        Span<float> wide = bloom ? stackalloc float[(lastWide - firstWide + 1) * 3 * stride] : Span<float>.Empty;
        if (bloom) _glow.Merge(firstWide, lastWide, wide);
        var pixels = MemoryMarshal.Cast<byte, uint>(Image.AsSpan());
        var exposure = new Vector<float>(_exposure);
        var throughSmoke = new Vector<float>(ParticleLook.SparksThroughSmoke);
        var dark = new Vector<float>(DarkLight);
        int lanes = Vector<float>.Count;
        Span<uint> group = stackalloc uint[lanes];
        for (int y = y0; y < y1; y++)
        {
            if (smoke) _smoke.Row(y, smokeR, smokeG, smokeB, smokeT);
            var accR = Groups(sharp ? _splats.Red(y) : black[..stride]);
            var accG = Groups(sharp ? _splats.Green(y) : black[..stride]);
            var accB = Groups(sharp ? _splats.Blue(y) : black[..stride]);
            // The glow, blended between the two quarter rows around this row as it is read.
            Span<float> upper = black, lower = black;
            float glowT = 0f;
            if (bloom)
            {
                var (top, bottom, t) = _glow.QuarterRowsAround(y);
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
    /// channels (<see cref="ParticleLook.WhiteSpill"/>), so the hottest cores burn towards white.
    /// The stars go through it too.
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
        var spill = Vector.Min(new Vector<float>(ParticleLook.WhiteSpillCap), Vector.Max(zero, peak - Vector<float>.One) * new Vector<float>(ParticleLook.WhiteSpill));
        return (Vector.Max(zero, r) * share + spill, Vector.Max(zero, g) * share + spill, Vector.Max(zero, b) * share + spill);
    }

    private static ReadOnlySpan<Vector<float>> Groups(ReadOnlySpan<float> row) => MemoryMarshal.Cast<float, Vector<float>>(row);
}
