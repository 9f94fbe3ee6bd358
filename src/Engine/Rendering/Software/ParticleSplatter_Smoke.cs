using System.Numerics;
using System.Runtime.CompilerServices;
using Fireworks.Engine.Particles;

namespace Fireworks.Engine.Rendering.Software;

// The alpha particles (smoke, dust, confetti): drawn at a quarter of the size, where big soft
// puffs lose nothing and cost a sixteenth, far to near over the scene. Each puff is lit by the scene's ambient light and by the
// bursts' flashes in their own colours, and fades out where it reaches into the ground or a mesh
// (against the CPU depth of the meshes), so a cloud on the ground has no hard cut.
public sealed partial class ParticleSplatter
{
    private const int SmokeScale = 4;
    private const int SmokeBandRows = BandRows / SmokeScale;

    /// <summary>How strongly a flash lights the smoke around it, and the most that all flashes together give.</summary>
    private const float FlashOnSmoke = 0.3f, MostFlashLight = 0.7f;

    /// <summary>The depth over which a puff fades into a surface, as a share of its size.</summary>
    private const float SoftDepth = 0.6f;

    private readonly Action<int> _smokeJob;
    private Puff[] _puffs = Array.Empty<Puff>();
    private float[] _puffDepths = Array.Empty<float>();
    // The puffs by depth, near to far: sorting indices moves four bytes a puff, not the whole puff.
    private int[] _puffOrder = Array.Empty<int>();
    private int _puffCount;
    private int[] _smokeBandStart = Array.Empty<int>();
    private int[] _smokeBinned = Array.Empty<int>();
    // The smoke image: lit colour and how much of what lies behind shows through, planes of half size.
    private float[] _smokeR = Array.Empty<float>(), _smokeG = Array.Empty<float>(), _smokeB = Array.Empty<float>();
    private float[] _smokeT = Array.Empty<float>();
    private int _smokeW, _smokeH;
    // The smoke image's rows stretched to full width, planar: a full row then only blends two of them.
    private float[] _smokeWideR = Array.Empty<float>(), _smokeWideG = Array.Empty<float>(), _smokeWideB = Array.Empty<float>();
    private float[] _smokeWideT = Array.Empty<float>();
    // Per full-size column: the smoke pixel on its left and the weight of the one on its right.
    private int[] _smokeLeft = Array.Empty<int>();
    private float[] _smokeRightWeight = Array.Empty<float>();
    private bool[] _smokeInBand = Array.Empty<bool>(), _smokeWasInBand = Array.Empty<bool>();
    private IReadOnlyList<ParticleFlash> _flashes = Array.Empty<ParticleFlash>();

    /// <summary>Light that falls on smoke from the sky and the key light (faint at night).</summary>
    public Vector3 SmokeLight { get; set; } = new(0.06f, 0.07f, 0.11f);

    /// <summary>Alpha particles drawn in the last frame.</summary>
    public int PuffCount => _puffCount;

    private struct Puff
    {
        public float X, Y, Radius, Depth, Softness, R, G, B, A, Cos, Sin;
        public float[] Sprite;
        public short FirstBand, LastBand;
    }

    private void ResizeSmoke()
    {
        // At least a SIMD group wide, which a puff is laid in.
        _smokeW = Math.Max(Vector<float>.Count, (Width + SmokeScale - 1) / SmokeScale);
        _smokeH = (Height + SmokeScale - 1) / SmokeScale;
        int n = _smokeW * _smokeH;
        _smokeR = new float[n];
        _smokeG = new float[n];
        _smokeB = new float[n];
        _smokeT = new float[n];
        Array.Fill(_smokeT, 1f);
        _smokeWideR = new float[_stride * _smokeH];
        _smokeWideG = new float[_stride * _smokeH];
        _smokeWideB = new float[_stride * _smokeH];
        _smokeWideT = new float[_stride * _smokeH];
        Array.Fill(_smokeWideT, 1f);
        _smokeLeft = new int[Width];
        _smokeRightWeight = new float[Width];
        for (int x = 0; x < Width; x++)
        {
            float fx = Math.Max(0f, (x + 0.5f) / SmokeScale - 0.5f);
            int left = Math.Min(_smokeW - 1, (int)fx);
            _smokeLeft[x] = left;
            _smokeRightWeight[x] = left + 1 < _smokeW ? fx - left : 0f;
        }
        _smokeInBand = new bool[_bands];
        _smokeWasInBand = new bool[_bands];
        _smokeBandStart = new int[_bands + 1];
    }

    /// <summary>Projects, lights and sorts the alpha particles far to near, and files them by band.</summary>
    private void PrepareSmoke(IReadOnlyList<ParticlePool> pools)
    {
        (_smokeWasInBand, _smokeInBand) = (_smokeInBand, _smokeWasInBand);
        Array.Clear(_smokeInBand);
        _puffCount = 0;
        foreach (var pool in pools)
            if (pool.Settings.Blend == ParticleBlendMode.Alpha && pool.Visible) ProjectPuffs(pool);
        if (_puffCount == 0) return;
        if (_puffOrder.Length < _puffCount) _puffOrder = new int[_puffs.Length];
        for (int i = 0; i < _puffCount; i++) _puffOrder[i] = i;
        Array.Sort(_puffDepths, _puffOrder, 0, _puffCount);
        Array.Clear(_smokeBandStart);
        int entries = 0;
        for (int i = 0; i < _puffCount; i++)
            for (int b = _puffs[i].FirstBand; b <= _puffs[i].LastBand; b++) { _smokeBandStart[b + 1]++; entries++; }
        for (int b = 0; b < _bands; b++)
        {
            _smokeInBand[b] = _smokeBandStart[b + 1] > 0;
            _smokeBandStart[b + 1] += _smokeBandStart[b];
        }
        if (_smokeBinned.Length < entries) _smokeBinned = new int[Math.Max(entries, _smokeBinned.Length * 2)];
        Span<int> next = stackalloc int[_bands];
        for (int b = 0; b < _bands; b++) next[b] = _smokeBandStart[b];
        // Far to near, so that each band lays its puffs in that order.
        for (int k = _puffCount - 1; k >= 0; k--)
        {
            int i = _puffOrder[k];
            for (int b = _puffs[i].FirstBand; b <= _puffs[i].LastBand; b++) _smokeBinned[next[b]++] = i;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ProjectPuffs(ParticlePool pool)
    {
        var m = pool.LocalSpace ? pool.ToWorld * _view.WorldToView : _view.WorldToView;
        float near = _view.Near, f = _view.Focal / SmokeScale;
        float cx = _view.Width * 0.5f / SmokeScale, cy = _view.Height * 0.5f / SmokeScale;
        var sprite = pool.Settings.Texture == ParticleTextureKind.Smoke ? PuffSprite.Smoke : PuffSprite.Dot;
        var toWorld = pool.LocalSpace ? pool.ToWorld : Matrix4x4.Identity;
        for (int i = 0; i < pool.Count; i++)
        {
            float x = pool.PX[i], y = pool.PY[i], z = pool.PZ[i];
            float qz = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
            if (qz < near) continue;
            float qx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
            float qy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
            float inv = f / qz;
            int li = (int)(MathF.Min(pool.Age[i] / pool.Life[i], 1f) * ParticlePool.LutLast);
            float size = pool.Size[i] * pool.SizeLut[li];
            float sx = cx + qx * inv, sy = cy - qy * inv, r = 0.5f * size * inv;
            if (sx + r < 0f || sy + r < 0f || sx - r > _smokeW || sy - r > _smokeH || r < 0.25f) continue;
            var lut = pool.ColorLut[li];
            float a = pool.A[i] * lut.W;
            if (a < 1e-3f) continue;
            var light = LightOn(Vector3.Transform(new Vector3(x, y, z), toWorld)) + new Vector3(pool.Settings.Emission);
            if (_puffCount == _puffs.Length)
            {
                Array.Resize(ref _puffs, Math.Max(256, _puffs.Length * 2));
                Array.Resize(ref _puffDepths, _puffs.Length);
            }
            _puffDepths[_puffCount] = qz;
            ref var p = ref _puffs[_puffCount++];
            p.X = sx; p.Y = sy; p.Radius = r; p.Depth = qz; p.Softness = SoftDepth * size;
            p.R = MathF.Min(1f, pool.R[i] * lut.X * light.X);
            p.G = MathF.Min(1f, pool.G[i] * lut.Y * light.Y);
            p.B = MathF.Min(1f, pool.B[i] * lut.Z * light.Z);
            p.A = MathF.Min(1f, a);
            p.Cos = MathF.Cos(pool.Rotation[i]);
            p.Sin = MathF.Sin(pool.Rotation[i]);
            p.Sprite = sprite;
            p.FirstBand = (short)Math.Clamp((int)(sy - r) / SmokeBandRows, 0, _bands - 1);
            p.LastBand = (short)Math.Clamp((int)(sy + r) / SmokeBandRows, 0, _bands - 1);
        }
    }

    private Vector3 LightOn(Vector3 p) => SmokeLightAt(p, _flashes, SmokeLight);

    /// <summary>
    /// The light at a point of smoke: the sky's and the key light's (<paramref name="sceneLight"/>),
    /// plus every flash within reach in its own colour. The flashes' sum saturates (x / (1 + x) per
    /// channel): in the thick of a finale the cloud glows in the show's colours rather than turning
    /// into a white wall. The GPU path lights its puffs with it too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 SmokeLightAt(Vector3 p, IReadOnlyList<ParticleFlash> flashes, Vector3 sceneLight)
    {
        var sum = Vector3.Zero;
        // By index: a foreach over the interface would make an enumerator for every puff.
        for (int i = 0; i < flashes.Count; i++)
        {
            var flash = flashes[i];
            float reach = Math.Clamp(1f - Vector3.Distance(p, flash.Position) / MathF.Max(1e-3f, flash.Range), 0f, 1f);
            if (reach <= 0f) continue;
            var c = flash.Color;
            sum += new Vector3(c.R, c.G, c.B) * (flash.Intensity * reach * reach * FlashOnSmoke);
        }
        return sceneLight + sum / (Vector3.One + sum) * MostFlashLight;
    }

    /// <summary>
    /// One row of the smoke image (a job item: a band's smoke is shared by several threads): cleared
    /// where it had smoke, then its band's puffs laid over each other far to near, and the row
    /// stretched to full width.
    /// </summary>
    private void RasterSmoke(int y)
    {
        int band = y / SmokeBandRows;
        if (!_smokeInBand[band] && !_smokeWasInBand[band]) return;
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
        var wide = new Range(y * _stride, (y + 1) * _stride);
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

    /// <summary>True when a band of full-size rows, or a band next to it, holds smoke (its rows read both).</summary>
    private bool SmokeNear(int band) => AnyNear(_smokeInBand, band);

    private bool SmokeWasNear(int band) => AnyNear(_smokeWasInBand, band);

    private bool AnyNear(bool[] bands, int band) =>
        bands[band] || (band > 0 && bands[band - 1]) || (band + 1 < _bands && bands[band + 1]);

    /// <summary>A full-size row of the smoke image: the two nearest stretched rows of the small one, blended, planar.</summary>
    private void SmokeRow(int y, Span<float> r, Span<float> g, Span<float> b, Span<float> t)
    {
        float fy = (y + 0.5f) / SmokeScale - 0.5f;
        int ya = Math.Clamp((int)MathF.Floor(fy), 0, _smokeH - 1), yb = Math.Min(_smokeH - 1, ya + 1);
        float wy = Math.Clamp(fy - ya, 0f, 1f);
        BlendPlaneRows(_smokeWideR, ya, yb, wy, r);
        BlendPlaneRows(_smokeWideG, ya, yb, wy, g);
        BlendPlaneRows(_smokeWideB, ya, yb, wy, b);
        BlendPlaneRows(_smokeWideT, ya, yb, wy, t);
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
