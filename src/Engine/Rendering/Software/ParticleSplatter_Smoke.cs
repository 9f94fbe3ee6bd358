using System.Numerics;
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
        _smokeW = (Width + SmokeScale - 1) / SmokeScale;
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
        Array.Sort(_puffDepths, _puffs, 0, _puffCount);
        Array.Reverse(_puffs, 0, _puffCount);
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
        for (int i = 0; i < _puffCount; i++)
            for (int b = _puffs[i].FirstBand; b <= _puffs[i].LastBand; b++) _smokeBinned[next[b]++] = i;
    }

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
    public static Vector3 SmokeLightAt(Vector3 p, IReadOnlyList<ParticleFlash> flashes, Vector3 sceneLight)
    {
        var sum = Vector3.Zero;
        foreach (var flash in flashes)
        {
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
        for (int k = _smokeBandStart[band]; k < _smokeBandStart[band + 1]; k++)
            LayPuff(in _puffs[_smokeBinned[k]], y, y + 1);
        var wide = new Range(y * _stride, (y + 1) * _stride);
        StretchRow(_smokeR, y, _smokeWideR.AsSpan(wide));
        StretchRow(_smokeG, y, _smokeWideG.AsSpan(wide));
        StretchRow(_smokeB, y, _smokeWideB.AsSpan(wide));
        StretchRow(_smokeT, y, _smokeWideT.AsSpan(wide));
    }

    private const int ToDepth = SmokeScale / DepthRaster.Downscale;

    private void LayPuff(in Puff p, int y0, int y1)
    {
        var depth = _depth;
        int ay = Math.Max(y0, (int)(p.Y - p.Radius)), by = Math.Min(y1 - 1, (int)(p.Y + p.Radius));
        int ax = Math.Max(0, (int)(p.X - p.Radius)), bx = Math.Min(_smokeW - 1, (int)(p.X + p.Radius));
        float invR = 1f / p.Radius, half = PuffSprite.Size * 0.5f;
        float cos = p.Cos * invR * half, sin = p.Sin * invR * half;
        var sprite = p.Sprite;
        for (int y = ay; y <= by; y++)
        {
            float dy = y + 0.5f - p.Y;
            int row = y * _smokeW;
            var surfaces = depth is null ? ReadOnlySpan<float>.Empty : depth.InverseDepthRow(y * ToDepth);
            for (int x = ax; x <= bx; x++)
            {
                float dx = x + 0.5f - p.X;
                // Turn the pixel into the sprite's frame (the puff spins): nearest texel.
                int u = (int)(dx * cos - dy * sin + half), v = (int)(dx * sin + dy * cos + half);
                if ((uint)u >= PuffSprite.Size || (uint)v >= PuffSprite.Size) continue;
                float a = sprite[v * PuffSprite.Size + u] * p.A;
                if (a <= 0f) continue;
                if (x * ToDepth < surfaces.Length) a *= DepthRaster.Clearance(surfaces[x * ToDepth], p.Depth, p.Softness);
                int i = row + x;
                float keep = 1f - a;
                _smokeR[i] = _smokeR[i] * keep + p.R * a;
                _smokeG[i] = _smokeG[i] * keep + p.G * a;
                _smokeB[i] = _smokeB[i] * keep + p.B * a;
                _smokeT[i] *= keep;
            }
        }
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
