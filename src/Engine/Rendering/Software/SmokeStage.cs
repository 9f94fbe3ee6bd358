using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The alpha particles (smoke, dust, confetti): drawn at a quarter of the size, where big soft
/// puffs lose nothing and cost a sixteenth, far to near over the scene. Each puff is lit by the
/// scene's light and by the bursts' flashes in their own colours (<see cref="ParticleLook.SmokeLightAt"/>),
/// and fades out where it reaches into the ground or a mesh (against the CPU depth of the meshes),
/// so a cloud on the ground has no hard cut.
/// <list type="bullet">
/// <item>Reads the drawn pools (the alpha ones), the drawn view, the meshes' depth and the flashes.</item>
/// <item>Owns and writes the puffs of the frame, sorted and filed by band, the smoke image (lit
/// colour and how much of what lies behind shows through, planes of a quarter size, each row also
/// stretched to full width) and the bands that hold smoke (<see cref="Bands"/>).</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Prepare"/> after the projection and
/// <see cref="Lay"/> (a job, an item a row) after the splats; the tone map reads the smoke a full
/// row at a time (<see cref="Row"/>).</item>
/// </list>
/// </summary>
internal sealed class SmokeStage
{
    private const int SmokeScale = 4;
    private const int SmokeBandRows = DrawnSize.BandRows / SmokeScale;

    /// <summary>The depth over which a puff fades into a surface, as a share of its size.</summary>
    public const float SoftDepth = 0.6f;

    private readonly WorkerPool _workers;
    private readonly Action<int> _smokeJob;
    private Puff[] _puffs = Array.Empty<Puff>();
    private float[] _puffDepths = Array.Empty<float>();
    // The puffs by depth, near to far: sorting indices moves four bytes a puff, not the whole puff.
    private int[] _puffOrder = Array.Empty<int>();
    private int _puffCount;
    private int[] _smokeBandStart = Array.Empty<int>();
    private int[] _smokeBinned = Array.Empty<int>();
    // The smoke image: lit colour and how much of what lies behind shows through.
    private float[] _smokeR = Array.Empty<float>(), _smokeG = Array.Empty<float>(), _smokeB = Array.Empty<float>();
    private float[] _smokeT = Array.Empty<float>();
    private int _smokeW, _smokeH;
    // The smoke image's rows stretched to full width, planar: a full row then only blends two of them.
    private float[] _smokeWideR = Array.Empty<float>(), _smokeWideG = Array.Empty<float>(), _smokeWideB = Array.Empty<float>();
    private float[] _smokeWideT = Array.Empty<float>();
    // Per full-size column: the smoke pixel on its left and the weight of the one on its right.
    private int[] _smokeLeft = Array.Empty<int>();
    private float[] _smokeRightWeight = Array.Empty<float>();
    private IReadOnlyList<ParticleFlash> _flashes = Array.Empty<ParticleFlash>();
    private DrawnSize _size;
    private SplatView _view;
    private DepthRaster? _depth;

    public SmokeStage(WorkerPool workers)
    {
        _workers = workers;
        _smokeJob = RasterSmoke;
    }

    /// <summary>Light that falls on smoke from the sky and the key light (faint at night).</summary>
    public Vector3 Light { get; set; } = new(0.06f, 0.07f, 0.11f);

    /// <summary>Alpha particles drawn in the last frame.</summary>
    public int PuffCount => _puffCount;

    /// <summary>The bands of full-size rows that hold smoke, this frame and the last.</summary>
    public BandMarks Bands { get; } = new();

    private struct Puff
    {
        public float X, Y, Radius, Depth, Softness, R, G, B, A, Cos, Sin;
        public float[] Sprite;
        public short FirstBand, LastBand;
    }

    public void Resize(in DrawnSize size)
    {
        _size = size;
        // At least a SIMD group wide, which a puff is laid in.
        _smokeW = Math.Max(Vector<float>.Count, (size.Width + SmokeScale - 1) / SmokeScale);
        _smokeH = (size.Height + SmokeScale - 1) / SmokeScale;
        int n = _smokeW * _smokeH;
        _smokeR = new float[n];
        _smokeG = new float[n];
        _smokeB = new float[n];
        _smokeT = new float[n];
        Array.Fill(_smokeT, 1f);
        _smokeWideR = new float[size.Stride * _smokeH];
        _smokeWideG = new float[size.Stride * _smokeH];
        _smokeWideB = new float[size.Stride * _smokeH];
        _smokeWideT = new float[size.Stride * _smokeH];
        Array.Fill(_smokeWideT, 1f);
        _smokeLeft = new int[size.Width];
        _smokeRightWeight = new float[size.Width];
        for (int x = 0; x < size.Width; x++)
        {
            float fx = Math.Max(0f, (x + 0.5f) / SmokeScale - 0.5f);
            int left = Math.Min(_smokeW - 1, (int)fx);
            _smokeLeft[x] = left;
            _smokeRightWeight[x] = left + 1 < _smokeW ? fx - left : 0f;
        }
        Bands.Resize(size.Bands);
        _smokeBandStart = new int[size.Bands + 1];
    }

    /// <summary>Projects, lights and sorts the alpha particles seen in <paramref name="view"/> (the drawn view) far to near, and files them by band.</summary>
    public void Prepare(IReadOnlyList<DrawnParticles> pools, in SplatView view, DepthRaster? depth, IReadOnlyList<ParticleFlash> flashes)
    {
        _view = view;
        _depth = depth;
        _flashes = flashes;
        int bands = _size.Bands;
        Bands.Turn();
        _puffCount = 0;
        foreach (var pool in pools)
            if (pool.Settings.Blend == ParticleBlendMode.Alpha) ProjectPuffs(pool);
        if (_puffCount == 0) return;
        if (_puffOrder.Length < _puffCount) _puffOrder = new int[_puffs.Length];
        for (int i = 0; i < _puffCount; i++) _puffOrder[i] = i;
        Array.Sort(_puffDepths, _puffOrder, 0, _puffCount);
        Array.Clear(_smokeBandStart);
        int entries = 0;
        for (int i = 0; i < _puffCount; i++)
            for (int b = _puffs[i].FirstBand; b <= _puffs[i].LastBand; b++) { _smokeBandStart[b + 1]++; entries++; }
        for (int b = 0; b < bands; b++)
        {
            Bands.Set(b, _smokeBandStart[b + 1] > 0);
            _smokeBandStart[b + 1] += _smokeBandStart[b];
        }
        if (_smokeBinned.Length < entries) _smokeBinned = new int[Math.Max(entries, _smokeBinned.Length * 2)];
        Span<int> next = stackalloc int[bands];
        for (int b = 0; b < bands; b++) next[b] = _smokeBandStart[b];
        // Far to near, so that each band lays its puffs in that order.
        for (int k = _puffCount - 1; k >= 0; k--)
        {
            int i = _puffOrder[k];
            for (int b = _puffs[i].FirstBand; b <= _puffs[i].LastBand; b++) _smokeBinned[next[b]++] = i;
        }
    }

    /// <summary>Lays the filed puffs into the smoke image, where there is smoke now or was last frame.</summary>
    public void Lay()
    {
        if (Bands.AnyEither) _workers.Run(_smokeH, _smokeJob);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ProjectPuffs(in DrawnParticles pool)
    {
        var m = pool.LocalSpace ? pool.ToWorld * _view.WorldToView : _view.WorldToView;
        float near = _view.Near, f = _view.Focal / SmokeScale;
        float cx = _view.Width * 0.5f / SmokeScale, cy = _view.Height * 0.5f / SmokeScale;
        var sprite = pool.Settings.Texture == ParticleTextureKind.Smoke ? PuffSprite.Smoke : PuffSprite.Dot;
        var toWorld = pool.LocalSpace ? pool.ToWorld : Matrix4x4.Identity;
        int bands = _size.Bands;
        var px = pool.X; var py = pool.Y; var pz = pool.Z;
        var age = pool.Age; var life = pool.Life; var sizes = pool.Size; var rotation = pool.Rotation;
        var cr = pool.Red; var cg = pool.Green; var cb = pool.Blue; var ca = pool.Alpha;
        var colorLut = pool.ColorOverLife;
        var sizeLut = pool.SizeOverLife;
        float emission = pool.Settings.Emission;
        bool tumbles = pool.Settings.TumbleRate > 0f;
        float glint = pool.Settings.Glint;
        for (int i = 0; i < pool.Count; i++)
        {
            float x = px[i], y = py[i], z = pz[i];
            float qz = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
            if (qz < near) continue;
            float qx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
            float qy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
            float inv = f / qz;
            int li = (int)(MathF.Min(age[i] / life[i], 1f) * DrawnParticles.LastLifeStep);
            float size = sizes[i] * sizeLut[li];
            float sx = cx + qx * inv, sy = cy - qy * inv, r = 0.5f * size * inv;
            if (sx + r < 0f || sy + r < 0f || sx - r > _smokeW || sy - r > _smokeH || r < 0.25f) continue;
            var lut = colorLut[li];
            float a = ca[i] * lut.W;
            if (a < 1e-3f) continue;
            var light = ParticleLook.SmokeLightAt(Vector3.Transform(new Vector3(x, y, z), toWorld), _flashes, Light) + new Vector3(emission);
            if (tumbles)
            {
                var (coverage, extra) = ParticleLook.Tumbled(pool.Facing(i), glint);
                a *= coverage;
                light += new Vector3(extra);
            }
            if (_puffCount == _puffs.Length)
            {
                Array.Resize(ref _puffs, Math.Max(256, _puffs.Length * 2));
                Array.Resize(ref _puffDepths, _puffs.Length);
            }
            _puffDepths[_puffCount] = qz;
            ref var p = ref _puffs[_puffCount++];
            p.X = sx; p.Y = sy; p.Radius = r; p.Depth = qz; p.Softness = SoftDepth * size;
            p.R = MathF.Min(1f, cr[i] * lut.X * light.X);
            p.G = MathF.Min(1f, cg[i] * lut.Y * light.Y);
            p.B = MathF.Min(1f, cb[i] * lut.Z * light.Z);
            p.A = MathF.Min(1f, a);
            p.Cos = MathF.Cos(rotation[i]);
            p.Sin = MathF.Sin(rotation[i]);
            p.Sprite = sprite;
            p.FirstBand = (short)Math.Clamp((int)(sy - r) / SmokeBandRows, 0, bands - 1);
            p.LastBand = (short)Math.Clamp((int)(sy + r) / SmokeBandRows, 0, bands - 1);
        }
    }

    /// <summary>
    /// One row of the smoke image (a job item: a band's smoke is shared by several threads): cleared
    /// where it had smoke, then its band's puffs laid over each other far to near, and the row
    /// stretched to full width.
    /// </summary>
    private void RasterSmoke(int y)
    {
        int band = y / SmokeBandRows;
        if (!Bands.Either(band)) return;
        int row = y * _smokeW;
        Array.Clear(_smokeR, row, _smokeW);
        Array.Clear(_smokeG, row, _smokeW);
        Array.Clear(_smokeB, row, _smokeW);
        Array.Fill(_smokeT, 1f, row, _smokeW);
        int first = _smokeBandStart[band], end = _smokeBandStart[band + 1];
        if (first < end)
        {
            Span<float> surfaces = stackalloc float[_smokeW];
            if (!SurfacesUnder(y, surfaces)) surfaces = Span<float>.Empty;
            for (int k = first; k < end; k++) LayPuff(in _puffs[_smokeBinned[k]], y, surfaces);
        }
        var wide = new Range(y * _size.Stride, (y + 1) * _size.Stride);
        StretchRow(_smokeR, y, _smokeWideR.AsSpan(wide));
        StretchRow(_smokeG, y, _smokeWideG.AsSpan(wide));
        StretchRow(_smokeB, y, _smokeWideB.AsSpan(wide));
        StretchRow(_smokeT, y, _smokeWideT.AsSpan(wide));
    }

    private const int ToDepth = SmokeScale / DepthRaster.Downscale;

    /// <summary>
    /// 1 / depth of the meshes under each pixel of smoke row <paramref name="y"/> (0 where none is),
    /// for all the puffs laid on it; false where no mesh reaches the row.
    /// </summary>
    private bool SurfacesUnder(int y, Span<float> into)
    {
        var depthRow = _depth is null ? ReadOnlySpan<float>.Empty : _depth.InverseDepthRow(y * ToDepth);
        if (depthRow.IsEmpty) return false;
        for (int x = 0; x < into.Length; x++)
        {
            int at = x * ToDepth;
            into[x] = at < depthRow.Length ? depthRow[at] : 0f;
        }
        return true;
    }

    /// <summary>
    /// Lays a puff over smoke row <paramref name="y"/>, a SIMD group of pixels at a time: each pixel
    /// takes the nearest texel of the spinning sprite, faded where the puff meets a surface
    /// (<paramref name="surfaces"/>: see <see cref="SurfacesUnder"/>; empty where there is none).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LayPuff(in Puff p, int y, ReadOnlySpan<float> surfaces)
    {
        if (y < (int)(p.Y - p.Radius) || y > (int)(p.Y + p.Radius)) return;
        int ax = Math.Max(0, (int)(p.X - p.Radius)), bx = Math.Min(_smokeW - 1, (int)(p.X + p.Radius));
        if (ax > bx) return;
        int lanes = Vector<float>.Count;
        float invR = 1f / p.Radius, half = PuffSprite.Size * 0.5f;
        float cos = p.Cos * invR * half, sin = p.Sin * invR * half;
        float dy = y + 0.5f - p.Y;
        var sprite = p.Sprite;
        var vCos = new Vector<float>(cos);
        var vSin = new Vector<float>(sin);
        var dySin = new Vector<float>(dy * sin);
        var dyCos = new Vector<float>(dy * cos);
        var vHalf = new Vector<float>(half);
        var vSize = new Vector<uint>(PuffSprite.Size);
        var vA = new Vector<float>(p.A);
        var vR = new Vector<float>(p.R);
        var vG = new Vector<float>(p.G);
        var vB = new Vector<float>(p.B);
        var vDepth = new Vector<float>(p.Depth);
        var vSoftness = new Vector<float>(p.Softness);
        Span<int> texel = stackalloc int[lanes];
        Span<float> opacity = stackalloc float[lanes];
        var row = new Range(y * _smokeW, (y + 1) * _smokeW);
        for (int gx = ax; gx <= bx; gx += lanes)
        {
            // A group past the row's end is moved back inside it; the lanes it shares with the last group get nothing.
            int start = Math.Min(gx, _smokeW - lanes);
            var x = new Vector<int>(start) + LaneIndices;
            var inside = Vector.GreaterThanOrEqual(x, new Vector<int>(gx)) & Vector.LessThanOrEqual(x, new Vector<int>(bx));
            var dx = Vector.ConvertToSingle(x) + new Vector<float>(0.5f) - new Vector<float>(p.X);
            // Turn the pixels into the sprite's frame (the puff spins): nearest texel.
            var u = Vector.ConvertToInt32(dx * vCos - dySin + vHalf);
            var v = Vector.ConvertToInt32(dx * vSin + dyCos + vHalf);
            var onSprite = inside
                & Vector.AsVectorInt32(Vector.LessThan(Vector.AsVectorUInt32(u), vSize))
                & Vector.AsVectorInt32(Vector.LessThan(Vector.AsVectorUInt32(v), vSize));
            if (Vector.EqualsAll(onSprite, Vector<int>.Zero)) continue;
            Vector.ConditionalSelect(onSprite, v * PuffSprite.Size + u, Vector<int>.Zero).CopyTo(texel);
            for (int k = 0; k < lanes; k++) opacity[k] = sprite[texel[k]];
            var a = Vector.ConditionalSelect(onSprite, new Vector<float>(opacity) * vA, Vector<float>.Zero);
            if (!surfaces.IsEmpty) a *= Clearance(new Vector<float>(surfaces.Slice(start, lanes)), vDepth, vSoftness);
            var keep = Vector<float>.One - a;
            StorePlane(_smokeR, row, start, keep, vR * a);
            StorePlane(_smokeG, row, start, keep, vG * a);
            StorePlane(_smokeB, row, start, keep, vB * a);
            StorePlane(_smokeT, row, start, keep, Vector<float>.Zero);
        }
    }

    /// <summary>Pixels [<paramref name="at"/>, + a group) of a row of a smoke plane: value * <paramref name="keep"/> + <paramref name="add"/>.</summary>
    private static void StorePlane(float[] plane, Range row, int at, Vector<float> keep, Vector<float> add)
    {
        var pixels = plane.AsSpan(row).Slice(at, Vector<float>.Count);
        (new Vector<float>(pixels) * keep + add).CopyTo(pixels);
    }

    /// <summary>
    /// How far in front of surfaces at 1 / depth <paramref name="inv"/> (pixels of
    /// <see cref="DepthRaster.InverseDepthRow"/>) a group of pixels at view depth <paramref name="viewZ"/> lies,
    /// as a fade: 0 on or behind them, 1 at <paramref name="softness"/> or more in front, or where no mesh is.
    /// </summary>
    private static Vector<float> Clearance(Vector<float> inv, Vector<float> viewZ, Vector<float> softness)
    {
        var gap = Vector<float>.One - inv * viewZ;
        var soft = inv * softness;
        var fade = Vector.ConditionalSelect(Vector.LessThanOrEqual(gap, Vector<float>.Zero), Vector<float>.Zero, gap / soft);
        return Vector.ConditionalSelect(Vector.GreaterThanOrEqual(gap, soft), Vector<float>.One, fade);
    }

    /// <summary>0, 1, 2, ...: the lanes of a SIMD group.</summary>
    private static readonly Vector<int> LaneIndices = MakeLaneIndices();

    private static Vector<int> MakeLaneIndices()
    {
        var lanes = new int[Vector<int>.Count];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = i;
        return new Vector<int>(lanes);
    }

    /// <summary>True when a band of full-size rows, or a band next to it, holds smoke now or did last frame (its rows read both).</summary>
    public bool Near(int band) =>
        Bands.Either(band) || (band > 0 && Bands.Either(band - 1)) || (band + 1 < Bands.Count && Bands.Either(band + 1));

    /// <summary>A full-size row of the smoke image: the two nearest stretched rows of the small one, blended, planar.</summary>
    public void Row(int y, Span<float> r, Span<float> g, Span<float> b, Span<float> t)
    {
        float fy = (y + 0.5f) / SmokeScale - 0.5f;
        int ya = Math.Clamp((int)MathF.Floor(fy), 0, _smokeH - 1), yb = Math.Min(_smokeH - 1, ya + 1);
        float wy = Math.Clamp(fy - ya, 0f, 1f);
        BlendPlaneRows(_smokeWideR, ya, yb, wy, r);
        BlendPlaneRows(_smokeWideG, ya, yb, wy, g);
        BlendPlaneRows(_smokeWideB, ya, yb, wy, b);
        BlendPlaneRows(_smokeWideT, ya, yb, wy, t);
    }

    /// <summary>Rows <paramref name="y0"/> and <paramref name="y1"/> of a plane of full-width rows, blended by <paramref name="t"/>, in SIMD groups.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BlendPlaneRows(float[] plane, int y0, int y1, float t, Span<float> into)
    {
        int stride = _size.Stride;
        var top = MemoryMarshal.Cast<float, Vector<float>>(plane.AsSpan(y0 * stride, stride));
        var bottom = MemoryMarshal.Cast<float, Vector<float>>(plane.AsSpan(y1 * stride, stride));
        var dst = MemoryMarshal.Cast<float, Vector<float>>(into);
        var vt = new Vector<float>(t);
        for (int v = 0; v < dst.Length; v++) dst[v] = top[v] + (bottom[v] - top[v]) * vt;
    }

    /// <summary>Row <paramref name="y"/> of a small plane stretched to full width (the padding repeats the last pixel).</summary>
    private void StretchRow(float[] plane, int y, Span<float> into)
    {
        int w = _smokeW;
        Span<float> small = stackalloc float[w + 1];
        plane.AsSpan(y * w, w).CopyTo(small);
        small[w] = small[w - 1];
        var left = _smokeLeft;
        var t = _smokeRightWeight;
        for (int x = 0; x < left.Length; x++)
        {
            float l = small[left[x]];
            into[x] = l + (small[left[x] + 1] - l) * t[x];
        }
        for (int x = left.Length; x < into.Length; x++) into[x] = into[left.Length - 1];
    }
}
