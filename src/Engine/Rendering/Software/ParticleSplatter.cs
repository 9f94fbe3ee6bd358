using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Draws additive particles on the CPU into one RGBA image that the renderer uploads with a single
/// texture update and adds to the frame's pixels. Software OpenGL spends its time per primitive, so a
/// quad per particle tops out near ten thousand particles a frame; projecting and splatting on all
/// cores handles hundreds of thousands.
///
/// A frame: (1) particles are projected in chunks, in parallel, into splat records, and each
/// chunk counts the bands of rows its splats touch and, while the records are still in its core's
/// cache, files them band by band in a list of its own; (2) the chunks' lists show which bands
/// have anything to draw; (3) each band reads its part of every chunk's list, in order; (4) each band is
/// cleared and its splats are added into a floating-point image, one thread per band, so no two
/// threads write the same pixel, and shrunk to a quarter for the bloom while it is in cache; the
/// smoke is laid in its own image; (5) bloom: the quarter image is blurred, shrunk to an eighth and
/// a sixteenth (the sky's haze), each blurred, and (6) added back while it is tone-mapped into the
/// RGBA bytes. Each job item does all it can with the rows in its hands (a quarter row is blurred
/// across as it is made, an eighth row is halved from the two quarter rows it blurs down), so the
/// bloom is three jobs, each a wake-up of the workers and a wait for the last. Every stage skips the
/// bands where there is nothing, and was nothing last frame: a dark sky costs next to nothing.
///
/// The kernels that run per pixel (bloom, tone map, smoke, stars, the lake's reflection, the
/// stretch) and the projection are compiled optimised at once
/// (<see cref="MethodImplOptions.AggressiveOptimization"/>). As first-run plain code their SIMD is
/// many times slower, and the first burst of a session ran some 20 frames at 13–15 ms instead of
/// 8 until the runtime recompiled them. The two splatting kernels are left to the runtime: its
/// recompile, guided by how they ran, makes them about 15 % faster.
/// </summary>
public sealed partial class ParticleSplatter
{
    /// <summary>Rows per band: a band of the image stays in a core's cache while its splats are added.</summary>
    private const int BandRows = 16;
    /// <summary>
    /// Particles projected as one item: at most a few thousand, so that a chunk's records are still
    /// in its core's cache when they are filed, and at least some hundreds, so that a chunk is
    /// worth handing out.
    /// </summary>
    private const int MostChunkSize = 8192, LeastChunkSize = 512;

    /// <summary>Chunks a frame's particles are cut into per thread, within those sizes: a frame of few particles is still shared by every core, and uneven chunks balance.</summary>
    private const int ChunksPerThread = 4;

    /// <summary>Below this radius in pixels a particle is a bilinear point rather than a disc.</summary>
    private const float PointRadius = 0.75f;

    /// <summary>Smallest radius used for a point's brightness, so that far stars stay visible.</summary>
    private const float PointFloor = 0.6f;

    private readonly WorkerPool _workers;
    private readonly Action<int> _projectJob, _rasterJob;
    private Chunk[] _chunks = new Chunk[64];
    private int _chunkCount;
    // Per chunk, where each band's splats start in its list, and where the last ends (bands + 1 a chunk).
    private int[] _chunkBandStart = Array.Empty<int>();
    // Where a thread projects a chunk before filing it: small enough to stay in its cache.
    private readonly ThreadLocal<Splat[]> _projected = new(() => new Splat[MostChunkSize]);
    // Beside each projected splat, the first band it reaches and how many more.
    private readonly ThreadLocal<int[]> _projectedBands = new(() => new int[MostChunkSize]);
    // The image being added up, one plane per channel, rows padded to whole SIMD groups.
    private float[] _accR = Array.Empty<float>(), _accG = Array.Empty<float>(), _accB = Array.Empty<float>();
    private int _stride;
    private int _bands;
    // Per band of rows, this frame and the last: any splat (and so light for the bloom).
    // Dark bands are left alone: their planes and pixels still hold the black they were given.
    private bool[] _drawn = Array.Empty<bool>(), _drawnBefore = Array.Empty<bool>();
    private SplatView _view, _imageView;
    private DepthRaster? _depth;
    private StarField? _stars;

    public ParticleSplatter(WorkerPool workers)
    {
        _workers = workers;
        _projectJob = Project;
        _rasterJob = Raster;
        _eighthJob = EighthRow;
        _hazeJob = HazeRow;
        _stretchJob = StretchBand;
        _starJob = CollectStars;
        _composeJob = Compose;
        _smokeJob = RasterSmoke;
    }

    /// <summary>The size the particles are drawn at: the image's, or smaller for a big window (see <see cref="WorkView"/>).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size of <see cref="Pixels"/>: the view's.</summary>
    public int ImageWidth { get; private set; }
    public int ImageHeight { get; private set; }

    /// <summary>
    /// The result: RGBA bytes, top row first; alpha is how much of the scene shows through the
    /// smoke, and the colour is added over it.
    /// </summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    // The tone-mapped image at the drawing size: Pixels itself, unless it is stretched to a bigger window.
    private byte[] _composed = Array.Empty<byte>();

    /// <summary>The most pixels the particles are drawn at; a bigger window gets them stretched, so its cost stays near that of 1280 x 720.</summary>
    public const int MostWorkPixels = 1280 * 720;

    /// <summary>The view the particles are drawn in for an image of <paramref name="view"/>'s size (depth images for them use it too).</summary>
    public static SplatView WorkView(in SplatView view)
    {
        float area = view.Width * (float)view.Height;
        return area <= MostWorkPixels ? view : view.Scaled(MathF.Sqrt(MostWorkPixels / area));
    }

    public bool Bloom
    {
        get => _bloom;
        set
        {
            if (value == _bloom) return;
            _bloom = value;
            // While it is off the glow images are left as they were: they start black again,
            // or the old light would come back wherever a new glow reaches it.
            ClearGlow();
        }
    }

    private bool _bloom = true;

    /// <summary>How much of the blurred glow is added back.</summary>
    public float BloomStrength { get; set; } = 0.9f;

    /// <summary>Scales all particle light before tone mapping (lower by day, when the eye is used to a bright sky).</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Splats drawn in the last frame (particles on screen and not hidden, plus stars).</summary>
    public int SplatCount { get; private set; }

    private struct Chunk
    {
        public ParticlePool Pool;
        public int Start;
        public int Count;
        public int SplatCount;
        // The chunk's splats band by band (one reaching two bands is in both); kept from frame to frame.
        public Splat[] Filed;
    }

    /// <summary>A splat as the bands read it: 32 bytes, two to a cache line (which bands it reaches is kept beside it while it is filed).</summary>
    private struct Splat
    {
        public float X, Y, Radius, R, G, B, TailX, TailY;
    }

    private const float SharpRadius = ParticleLook.SparkRadius, SharpGain = ParticleLook.SparkGain;

    private void Resize(int imageWidth, int imageHeight, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && imageWidth == ImageWidth && imageHeight == ImageHeight) return;
        Width = width;
        Height = height;
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
        Pixels = new byte[imageWidth * imageHeight * 4];
        MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(Black);
        _composed = imageWidth == width && imageHeight == height ? Pixels : new byte[width * height * 4];
        MemoryMarshal.Cast<byte, uint>(_composed.AsSpan()).Fill(Black);
        ResizeStretch();
        int lanes = Vector<float>.Count;
        _stride = (width + lanes - 1) / lanes * lanes;
        _bands = (height + BandRows - 1) / BandRows;
        _accR = new float[_stride * height];
        _accG = new float[_stride * height];
        _accB = new float[_stride * height];
        _drawn = new bool[_bands];
        _drawnBefore = new bool[_bands];
        ResizeBloom();
        ResizeSmoke();
    }

    /// <summary>
    /// Draws the particles of a world's particle system (none: stars only) and the stars for
    /// <paramref name="view"/>; <paramref name="depth"/> must be made for <see cref="WorkView"/> of it.
    /// </summary>
    public void Render(ParticleSystem? particles, in SplatView view, DepthRaster? depth, StarField? stars) =>
        Render(particles is null ? Array.Empty<ParticlePool>() : particles.DrawnPools,
            particles is null ? Array.Empty<ParticleFlash>() : particles.Flashes, view, depth, stars);

    internal void Render(IReadOnlyList<ParticlePool> pools, IReadOnlyList<ParticleFlash> flashes, in SplatView view, DepthRaster? depth, StarField? stars)
    {
        _imageView = view;
        _view = WorkView(view);
        Resize(view.Width, view.Height, _view.Width, _view.Height);
        _depth = depth;
        _flashes = flashes;
        _stars = stars is { Visibility: > 0f } ? stars : null;
        BuildChunks(pools);
        int starts = _chunkCount * (_bands + 1);
        if (_chunkBandStart.Length < starts) _chunkBandStart = new int[Math.Max(starts, _chunkBandStart.Length * 2)];

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _workers.Run(_chunkCount, _projectJob);
        MarkBands();
        PrepareSmoke(pools);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // A stage with nothing to do in any band, now or last frame, is not handed out at all:
        // every item would only find its band dark, and each job costs the workers a wake-up.
        if (AnyOf(_drawn) || AnyOf(_drawnBefore)) _workers.Run(_bands, _rasterJob);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (AnyOf(_smokeInBand) || AnyOf(_smokeWasInBand)) _workers.Run(_smokeH, _smokeJob);
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        RenderBloomAndCompose();
        Stretch();
        TakeOffMirrored();
        DrawStars();
        MirrorWater();
        long t4 = System.Diagnostics.Stopwatch.GetTimestamp();
        Times = new SplatTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    /// <summary>Milliseconds of the last frame's stages: projecting and filing, splatting, smoke, bloom and tone mapping.</summary>
    public readonly record struct SplatTimes(double ProjectMs, double SplatMs, double SmokeMs, double BloomMs);

    public SplatTimes Times { get; private set; }

    private static bool AnyOf(bool[] bands) => Array.IndexOf(bands, true) >= 0;

    private static double Ms(long from, long to) => (to - from) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    private void BuildChunks(IReadOnlyList<ParticlePool> pools)
    {
        _chunkCount = 0;
        int particles = 0;
        foreach (var pool in pools)
            if (Splatted(pool)) particles += pool.Count;
        int chunkSize = Math.Clamp(particles / (_workers.Parallelism * ChunksPerThread), LeastChunkSize, MostChunkSize);
        foreach (var pool in pools)
        {
            if (!Splatted(pool)) continue;
            for (int start = 0; start < pool.Count; start += chunkSize)
                AddChunk(pool, start, Math.Min(chunkSize, pool.Count - start));
        }
    }

    private static bool Splatted(ParticlePool pool) => pool.Settings.Blend == ParticleBlendMode.Additive && pool.Visible;

    private void AddChunk(ParticlePool pool, int start, int count)
    {
        if (_chunkCount == _chunks.Length) Array.Resize(ref _chunks, _chunks.Length * 2);
        ref var chunk = ref _chunks[_chunkCount++];
        chunk.Pool = pool;
        chunk.Start = start;
        chunk.Count = count;
    }

    /// <summary>Notes the bands with splats, this frame's and the last's, and counts the splats.</summary>
    private void MarkBands()
    {
        (_drawn, _drawnBefore) = (_drawnBefore, _drawn);
        Array.Clear(_drawn);
        int splats = 0;
        for (int c = 0; c < _chunkCount; c++)
        {
            splats += _chunks[c].SplatCount;
            var starts = _chunkBandStart.AsSpan(c * (_bands + 1), _bands + 1);
            for (int b = 0; b < _bands; b++)
                if (starts[b + 1] > starts[b]) _drawn[b] = true;
        }
        SplatCount = splats;
    }

    private void Raster(int band)
    {
        if (!_drawn[band] && !_drawnBefore[band]) return;
        int x0 = 0, x1 = _stride;
        int y0 = band * BandRows, y1 = Math.Min(Height, y0 + BandRows);
        int span = (y1 - y0) * _stride;
        Array.Clear(_accR, y0 * _stride, span);
        Array.Clear(_accG, y0 * _stride, span);
        Array.Clear(_accB, y0 * _stride, span);
        // Chunk by chunk, as the particles lie in their pools: the sums come out the same every frame.
        for (int c = 0; c < _chunkCount; c++)
        {
            int at = c * (_bands + 1) + band;
            var filed = _chunks[c].Filed;
            for (int k = _chunkBandStart[at]; k < _chunkBandStart[at + 1]; k++)
            {
                ref readonly var s = ref filed[k];
                // A tail shorter than a pixel does not show: such a particle is drawn round.
                float tail2 = s.TailX * s.TailX + s.TailY * s.TailY;
                if (tail2 > 1f) Capsule(in s, x0, y0, x1, y1);
                else if (s.Radius < PointRadius) Point(in s, x0, y0, x1, y1);
                else Disc(in s, x0, y0, x1, y1);
            }
        }
        // The bloom's source, while the band is still in this core's cache.
        if (Bloom && (_drawn[band] || _drawnBefore[band]))
            for (int qy = y0 / 4; qy < Math.Min(_qh, (y1 + 3) / 4); qy++) QuarterRow(qy, _drawn[band]);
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
        int i = y * _stride + x;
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
        int stride = _stride;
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
            int row = y * _stride;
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
