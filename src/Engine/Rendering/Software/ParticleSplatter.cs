using System.Numerics;
using Fireworks.Engine.Particles;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Draws additive particles on the CPU into one RGBA image that the renderer uploads with a single
/// texture update and adds over the 3D scene. Software OpenGL spends its time per primitive, so a
/// quad per particle tops out near ten thousand particles a frame; projecting and splatting on all
/// cores handles hundreds of thousands.
///
/// A frame: (1) particles are projected in chunks, in parallel, into splat records, and each
/// chunk counts the screen tiles its splats touch; (2) the counts become offsets; (3) each chunk
/// files its splats under their tiles; (4) each tile is cleared and its splats are added into a
/// floating-point image, one thread per tile, so no two threads write the same pixel; (5) bloom:
/// the image is shrunk to a quarter and an eighth, blurred and (6) added back while it is
/// tone-mapped into the RGBA bytes.
/// </summary>
public sealed partial class ParticleSplatter
{
    private const int TileW = 64;
    private const int TileH = 16;
    private const int ChunkSize = 8192;

    /// <summary>Below this radius in pixels a particle is a bilinear point rather than a disc.</summary>
    private const float PointRadius = 0.75f;

    /// <summary>Smallest radius used for a point's brightness, so that far stars stay visible.</summary>
    private const float PointFloor = 0.6f;

    private readonly WorkerPool _workers;
    private readonly Action<int> _projectJob, _fileJob, _rasterJob;
    private Chunk[] _chunks = new Chunk[64];
    private int _chunkCount;
    private Splat[] _splats = Array.Empty<Splat>();
    private int[] _tileCounts = Array.Empty<int>();
    private int[] _tileStart = Array.Empty<int>();
    private int[] _refs = Array.Empty<int>();
    private float[] _accum = Array.Empty<float>();
    private int _tilesX, _tilesY;
    private SplatView _view;
    private DepthRaster? _depth;
    private StarField? _stars;

    public ParticleSplatter(WorkerPool workers)
    {
        _workers = workers;
        _projectJob = Project;
        _fileJob = File;
        _rasterJob = Raster;
        _downJob = Downsample;
        _blurHJob = BlurRowsH;
        _blurVJob = BlurRowsV;
        _eighthJob = DownsampleEighth;
        _composeJob = Compose;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The result: RGBA bytes, top row first, alpha 255 (the renderer adds the colour).</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    public bool Bloom { get; set; } = true;

    /// <summary>How much of the blurred glow is added back.</summary>
    public float BloomStrength { get; set; } = 0.9f;

    /// <summary>Splats drawn in the last frame (particles on screen and not hidden, plus stars).</summary>
    public int SplatCount { get; private set; }

    private struct Chunk
    {
        public ParticlePool? Pool;
        public int Start;
        public int Count;
        public int SplatOffset;
        public int SplatCount;
    }

    private struct Splat
    {
        public float X, Y, Radius, R, G, B, TailX, TailY;
        public int Kind;
    }

    private const int KindSoft = 0, KindSharp = 1;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
        _accum = new float[width * height * 3];
        _tilesX = (width + TileW - 1) / TileW;
        _tilesY = (height + TileH - 1) / TileH;
        _tileStart = new int[_tilesX * _tilesY + 1];
        ResizeBloom();
    }

    /// <summary>Draws the additive particles of a world's particle system (none: stars only) and the stars for <paramref name="view"/>.</summary>
    public void Render(ParticleSystem? particles, in SplatView view, DepthRaster? depth, StarField? stars) =>
        Render(particles is null ? Array.Empty<ParticlePool>() : particles.DrawnPools, view, depth, stars);

    internal void Render(IReadOnlyList<ParticlePool> pools, in SplatView view, DepthRaster? depth, StarField? stars)
    {
        Resize(view.Width, view.Height);
        _view = view;
        _depth = depth;
        _stars = stars is { Visibility: > 0f } ? stars : null;
        int total = BuildChunks(pools);
        if (_splats.Length < total) _splats = new Splat[Math.Max(total, _splats.Length * 2)];
        int tiles = _tilesX * _tilesY;
        if (_tileCounts.Length < _chunkCount * tiles) _tileCounts = new int[Math.Max(_chunkCount * tiles, _tileCounts.Length * 2)];

        _workers.Run(_chunkCount, _projectJob);
        int refs = TileOffsets(tiles);
        if (_refs.Length < refs) _refs = new int[Math.Max(refs, _refs.Length * 2)];
        _workers.Run(_chunkCount, _fileJob);
        _workers.Run(tiles, _rasterJob);
        RenderBloomAndCompose();
    }

    private int BuildChunks(IReadOnlyList<ParticlePool> pools)
    {
        _chunkCount = 0;
        int total = 0;
        foreach (var pool in pools)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Additive || !pool.Visible) continue;
            for (int start = 0; start < pool.Count; start += ChunkSize)
                AddChunk(pool, start, Math.Min(ChunkSize, pool.Count - start), ref total);
        }
        if (_stars is { } s)
            for (int start = 0; start < s.Count; start += ChunkSize)
                AddChunk(null, start, Math.Min(ChunkSize, s.Count - start), ref total);
        return total;
    }

    private void AddChunk(ParticlePool? pool, int start, int count, ref int total)
    {
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        _chunks[_chunkCount++] = new Chunk { Pool = pool, Start = start, Count = count, SplatOffset = total };
        total += count;
    }

    /// <summary>Turns the per-chunk tile counts into write offsets; returns the number of tile entries.</summary>
    private int TileOffsets(int tiles)
    {
        int running = 0;
        int splats = 0;
        for (int t = 0; t < tiles; t++)
        {
            _tileStart[t] = running;
            for (int c = 0; c < _chunkCount; c++)
            {
                int i = c * tiles + t;
                int n = _tileCounts[i];
                _tileCounts[i] = running;
                running += n;
            }
        }
        _tileStart[tiles] = running;
        for (int c = 0; c < _chunkCount; c++) splats += _chunks[c].SplatCount;
        SplatCount = splats;
        return running;
    }

    private void Project(int c)
    {
        ref var chunk = ref _chunks[c];
        int tiles = _tilesX * _tilesY;
        var counts = _tileCounts.AsSpan(c * tiles, tiles);
        counts.Clear();
        chunk.SplatCount = chunk.Pool is null ? ProjectStars(ref chunk, counts) : ProjectParticles(ref chunk, counts);
    }

    private int ProjectParticles(ref Chunk chunk, Span<int> counts)
    {
        var pool = chunk.Pool!;
        var m = pool.LocalSpace ? pool.ToWorld * _view.WorldToView : _view.WorldToView;
        float near = _view.Near, f = _view.Focal, cx = _view.Width * 0.5f, cy = _view.Height * 0.5f;
        float w = _view.Width, h = _view.Height;
        float stretch = pool.Settings.Stretch;
        int kind = pool.Settings.Texture == ParticleTextureKind.Spark ? KindSharp : KindSoft;
        var depth = _depth;
        var colorLut = pool.ColorLut;
        var sizeLut = pool.SizeLut;
        float lutLast = ParticlePool.LutLast;
        var splats = _splats;
        int o = chunk.SplatOffset;
        int n = 0;
        int end = chunk.Start + chunk.Count;
        for (int i = chunk.Start; i < end; i++)
        {
            float x = pool.PX[i], y = pool.PY[i], z = pool.PZ[i];
            float vz = x * m.M13 + y * m.M23 + z * m.M33 + m.M43;
            if (vz < near) continue;
            float vx = x * m.M11 + y * m.M21 + z * m.M31 + m.M41;
            float vy = x * m.M12 + y * m.M22 + z * m.M32 + m.M42;
            float inv = f / vz;
            float sx = cx + vx * inv, sy = cy - vy * inv;
            int li = (int)(MathF.Min(pool.Age[i] / pool.Life[i], 1f) * lutLast);
            float r = 0.5f * pool.Size[i] * sizeLut[li] * inv;
            if (sx + r < 0f || sy + r < 0f || sx - r > w || sy - r > h) continue;
            if (depth is not null && depth.Hides(sx, sy, vz)) continue;
            var lut = colorLut[li];
            float a = pool.A[i] * lut.W;
            float cr = pool.R[i] * lut.X * a, cg = pool.G[i] * lut.Y * a, cb = pool.B[i] * lut.Z * a;
            if (cr + cg + cb < 1e-3f) continue;
            float tx = 0f, ty = 0f;
            if (stretch > 0f)
            {
                var tail = new Vector3(x - pool.VX[i] * stretch, y - pool.VY[i] * stretch, z - pool.VZ[i] * stretch);
                var tv = Vector3.Transform(tail, m);
                if (tv.Z < near) tv.Z = near;
                float tinv = f / tv.Z;
                tx = cx + tv.X * tinv - sx;
                ty = cy - tv.Y * tinv - sy;
            }
            ref var s = ref splats[o + n++];
            s.X = sx; s.Y = sy; s.Radius = r; s.R = cr; s.G = cg; s.B = cb; s.TailX = tx; s.TailY = ty; s.Kind = kind;
            CountTiles(in s, counts);
        }
        return n;
    }

    private int ProjectStars(ref Chunk chunk, Span<int> counts)
    {
        var stars = _stars!;
        var m = _view.WorldToView;
        float f = _view.Focal, cx = _view.Width * 0.5f, cy = _view.Height * 0.5f;
        float w = _view.Width, h = _view.Height;
        var splats = _splats;
        int o = chunk.SplatOffset;
        int n = 0;
        for (int i = chunk.Start; i < chunk.Start + chunk.Count; i++)
        {
            var d = Vector3.TransformNormal(stars.Directions[i], m);
            if (d.Z < 0.05f) continue;
            float sx = cx + d.X * f / d.Z, sy = cy - d.Y * f / d.Z;
            if (sx < 0f || sy < 0f || sx >= w || sy >= h) continue;
            if (_depth is { } depth && depth.Covers(sx, sy)) continue;
            float twinkle = stars.Visibility * (0.75f + 0.25f * MathF.Sin(stars.Time * 2.3f + stars.Phases[i] * 7f) * MathF.Sin(stars.Time * 0.9f + stars.Phases[i]));
            var c = stars.Colors[i] * twinkle;
            ref var s = ref splats[o + n++];
            s.X = sx; s.Y = sy; s.Radius = 0.5f; s.R = c.X; s.G = c.Y; s.B = c.Z; s.TailX = 0f; s.TailY = 0f; s.Kind = KindSoft;
            CountTiles(in s, counts);
        }
        return n;
    }

    private void TileRange(in Splat s, out int tx0, out int ty0, out int tx1, out int ty1)
    {
        float r = MathF.Max(s.Radius, 1f) + 1f;
        float minX = MathF.Min(s.X, s.X + s.TailX) - r, maxX = MathF.Max(s.X, s.X + s.TailX) + r;
        float minY = MathF.Min(s.Y, s.Y + s.TailY) - r, maxY = MathF.Max(s.Y, s.Y + s.TailY) + r;
        tx0 = Math.Clamp((int)minX / TileW, 0, _tilesX - 1);
        tx1 = Math.Clamp((int)maxX / TileW, 0, _tilesX - 1);
        ty0 = Math.Clamp((int)minY / TileH, 0, _tilesY - 1);
        ty1 = Math.Clamp((int)maxY / TileH, 0, _tilesY - 1);
    }

    private void CountTiles(in Splat s, Span<int> counts)
    {
        TileRange(in s, out int tx0, out int ty0, out int tx1, out int ty1);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
                counts[ty * _tilesX + tx]++;
    }

    private void File(int c)
    {
        ref var chunk = ref _chunks[c];
        int tiles = _tilesX * _tilesY;
        var offsets = _tileCounts.AsSpan(c * tiles, tiles);
        for (int k = 0; k < chunk.SplatCount; k++)
        {
            int index = chunk.SplatOffset + k;
            TileRange(in _splats[index], out int tx0, out int ty0, out int tx1, out int ty1);
            for (int ty = ty0; ty <= ty1; ty++)
                for (int tx = tx0; tx <= tx1; tx++)
                    _refs[offsets[ty * _tilesX + tx]++] = index;
        }
    }

    private void Raster(int tile)
    {
        int tx = tile % _tilesX, ty = tile / _tilesX;
        int x0 = tx * TileW, y0 = ty * TileH;
        int x1 = Math.Min(Width, x0 + TileW), y1 = Math.Min(Height, y0 + TileH);
        var accum = _accum;
        for (int y = y0; y < y1; y++) Array.Clear(accum, (y * Width + x0) * 3, (x1 - x0) * 3);
        for (int k = _tileStart[tile]; k < _tileStart[tile + 1]; k++)
        {
            ref readonly var s = ref _splats[_refs[k]];
            if (s.TailX != 0f || s.TailY != 0f) Streak(in s, x0, y0, x1, y1);
            else Dot(s.X, s.Y, s.Radius, s.R, s.G, s.B, s.Kind, x0, y0, x1, y1);
        }
    }

    /// <summary>A streak: dots from the head back to the tail, fading, spaced so they blend into a line.</summary>
    private void Streak(in Splat s, int x0, int y0, int x1, int y1)
    {
        float length = MathF.Sqrt(s.TailX * s.TailX + s.TailY * s.TailY);
        float r = MathF.Max(s.Radius, PointRadius);
        float spacing = MathF.Max(0.6f * r, length / 24f);
        int steps = 1 + (int)(length / spacing);
        float gain = spacing / (1.07f * r);
        for (int k = 0; k <= steps; k++)
        {
            float t = k / (float)steps;
            float fade = (1f - 0.85f * t) * (k == 0 ? 1f : gain);
            Dot(s.X + s.TailX * t, s.Y + s.TailY * t, s.Radius, s.R * fade, s.G * fade, s.B * fade, s.Kind, x0, y0, x1, y1);
        }
    }

    private void Dot(float sx, float sy, float radius, float cr, float cg, float cb, int kind, int x0, int y0, int x1, int y1)
    {
        var accum = _accum;
        int width = Width;
        if (radius < PointRadius)
        {
            // Sub-pixel: spread the particle's light over the four nearest pixels.
            float rr = MathF.Max(radius, PointFloor);
            float energy = MathF.PI * rr * rr / 3f;
            float px = sx - 0.5f, py = sy - 0.5f;
            int ix = (int)MathF.Floor(px), iy = (int)MathF.Floor(py);
            float fx = px - ix, fy = py - iy;
            AddPixel(accum, width, ix, iy, (1f - fx) * (1f - fy) * energy, cr, cg, cb, x0, y0, x1, y1);
            AddPixel(accum, width, ix + 1, iy, fx * (1f - fy) * energy, cr, cg, cb, x0, y0, x1, y1);
            AddPixel(accum, width, ix, iy + 1, (1f - fx) * fy * energy, cr, cg, cb, x0, y0, x1, y1);
            AddPixel(accum, width, ix + 1, iy + 1, fx * fy * energy, cr, cg, cb, x0, y0, x1, y1);
            return;
        }
        int ax = Math.Max(x0, (int)(sx - radius)), bx = Math.Min(x1 - 1, (int)(sx + radius));
        int ay = Math.Max(y0, (int)(sy - radius)), by = Math.Min(y1 - 1, (int)(sy + radius));
        float invR2 = 1f / (radius * radius);
        for (int y = ay; y <= by; y++)
        {
            float dy = y + 0.5f - sy;
            float dy2 = dy * dy * invR2;
            if (dy2 >= 1f) continue;
            int row = (y * width) * 3;
            for (int x = ax; x <= bx; x++)
            {
                float dx = x + 0.5f - sx;
                float q = dx * dx * invR2 + dy2;
                if (q >= 1f) continue;
                float wgt = (1f - q) * (1f - q);
                if (kind == KindSharp) wgt *= wgt;
                int i = row + x * 3;
                accum[i] += cr * wgt;
                accum[i + 1] += cg * wgt;
                accum[i + 2] += cb * wgt;
            }
        }
    }

    private static void AddPixel(float[] accum, int width, int x, int y, float wgt, float r, float g, float b, int x0, int y0, int x1, int y1)
    {
        if (x < x0 || y < y0 || x >= x1 || y >= y1) return;
        int i = (y * width + x) * 3;
        accum[i] += r * wgt;
        accum[i + 1] += g * wgt;
        accum[i + 2] += b * wgt;
    }
}
