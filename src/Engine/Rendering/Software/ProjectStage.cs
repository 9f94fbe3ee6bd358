using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The first stage of a frame: the additive particles through the view into splats, filed by the
/// bands of rows they reach, for the splat stage to add band by band.
/// <list type="bullet">
/// <item>Reads the drawn pools (the additive ones), the drawn view and the meshes' depth (a particle
/// behind a mesh is left out).</item>
/// <item>Owns and writes, per chunk of particles, the chunk's splats band by band (one reaching two
/// bands is in both; kept from frame to frame), the bands that hold any (<see cref="Bands"/>) and
/// the splat count.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Run"/> first; it is one job on the
/// workers, an item a chunk.</item>
/// </list>
/// A chunk's particles go through the view a SIMD group at a time, plane by plane, and only the ones
/// that show are written out, in the order they lie in the pool (so the sums, and the picture, come
/// out the same every frame). Each chunk counts the bands its splats touch and, while the records
/// are still in its core's cache, files them in a list of its own. Per particle the work is a few
/// dozen multiplications and two divisions; done one particle at a time it was several times that,
/// in loads and spills of the thirteen planes and the view.
/// </summary>
internal sealed class ProjectStage
{
    /// <summary>
    /// Particles projected as one item: at most a few thousand, so that a chunk's records are still
    /// in its core's cache when they are filed, and at least some hundreds, so that a chunk is
    /// worth handing out.
    /// </summary>
    private const int MostChunkSize = 8192, LeastChunkSize = 512;

    /// <summary>Chunks a frame's particles are cut into per thread, within those sizes: a frame of few particles is still shared by every core, and uneven chunks balance.</summary>
    private const int ChunksPerThread = 4;

    private const float SharpRadius = ParticleLook.SparkRadius, SharpGain = ParticleLook.SparkGain;

    private readonly WorkerPool _workers;
    private readonly Action<int> _projectJob;
    private Chunk[] _chunks = new Chunk[64];
    private int _chunkCount;
    // Per chunk, where each band's splats start in its list, and where the last ends (bands + 1 a chunk).
    private int[] _chunkBandStart = Array.Empty<int>();
    // Where a thread projects a chunk before filing it: small enough to stay in its cache.
    private readonly ThreadLocal<Splat[]> _projected = new(() => new Splat[MostChunkSize]);
    // Beside each projected splat, the first band it reaches and how many more.
    private readonly ThreadLocal<int[]> _projectedBands = new(() => new int[MostChunkSize]);
    private int _bands;
    private SplatView _view;
    private DepthRaster? _depth;

    public ProjectStage(WorkerPool workers)
    {
        _workers = workers;
        _projectJob = Project;
    }

    private struct Chunk
    {
        public DrawnParticles Pool;
        public int Start;
        public int Count;
        public int SplatCount;
        // The chunk's splats band by band; kept from frame to frame.
        public Splat[] Filed;
    }

    /// <summary>The bands that hold splats, this frame and the last.</summary>
    public BandMarks Bands { get; } = new();

    /// <summary>Splats of the last frame (particles on screen and not hidden).</summary>
    public int SplatCount { get; private set; }

    /// <summary>The chunks of this frame, each with its splats filed.</summary>
    public int ChunkCount => _chunkCount;

    /// <summary>
    /// The splats of chunk <paramref name="chunk"/> in band <paramref name="band"/>, in the order they
    /// lie in the pool: adding chunk by chunk, the sums come out the same every frame.
    /// </summary>
    public ReadOnlySpan<Splat> SplatsIn(int chunk, int band)
    {
        int at = chunk * (_bands + 1) + band;
        int start = _chunkBandStart[at];
        return _chunks[chunk].Filed.AsSpan(start, _chunkBandStart[at + 1] - start);
    }

    public void Resize(in DrawnSize size)
    {
        _bands = size.Bands;
        Bands.Resize(size.Bands);
    }

    /// <summary>Projects and files this frame's additive particles seen in <paramref name="view"/> (the drawn view).</summary>
    public void Run(IReadOnlyList<DrawnParticles> pools, in SplatView view, DepthRaster? depth)
    {
        _view = view;
        _depth = depth;
        BuildChunks(pools);
        int starts = _chunkCount * (_bands + 1);
        if (_chunkBandStart.Length < starts) _chunkBandStart = new int[Math.Max(starts, _chunkBandStart.Length * 2)];
        _workers.Run(_chunkCount, _projectJob);
        MarkBands();
    }

    private void BuildChunks(IReadOnlyList<DrawnParticles> pools)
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

    private static bool Splatted(in DrawnParticles pool) => pool.Settings.Blend == ParticleBlendMode.Additive;

    private void AddChunk(in DrawnParticles pool, int start, int count)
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
        Bands.Turn();
        int splats = 0;
        for (int c = 0; c < _chunkCount; c++)
        {
            splats += _chunks[c].SplatCount;
            var starts = _chunkBandStart.AsSpan(c * (_bands + 1), _bands + 1);
            for (int b = 0; b < _bands; b++)
                if (starts[b + 1] > starts[b]) Bands.Set(b, true);
        }
        SplatCount = splats;
    }

    /// <summary>Projects a chunk, counting the splats of each band, then files them band by band in the chunk's list.</summary>
    private void Project(int c)
    {
        ref var chunk = ref _chunks[c];
        var starts = _chunkBandStart.AsSpan(c * (_bands + 1), _bands + 1);
        starts.Clear();
        var projected = _projected.Value!;
        var bands = _projectedBands.Value!;
        int n = ProjectParticles(ref chunk, projected, bands, starts[1..]);
        chunk.SplatCount = n;
        for (int b = 0; b < _bands; b++) starts[b + 1] += starts[b];
        int entries = starts[_bands];
        if (chunk.Filed is null || chunk.Filed.Length < entries)
            chunk.Filed = new Splat[Math.Max(entries, chunk.Filed is null ? MostChunkSize : chunk.Filed.Length * 2)];
        Span<int> next = stackalloc int[_bands];
        starts[.._bands].CopyTo(next);
        var filed = chunk.Filed;
        for (int k = 0; k < n; k++)
        {
            int first = bands[k] & 0xFFFF, last = first + (bands[k] >> 16);
            for (int b = first; b <= last; b++) filed[next[b]++] = projected[k];
        }
    }

    /// <summary>One SIMD group's worth of projected particles, lane by lane, for writing out the ones that show.</summary>
    [InlineArray(GroupFields * MostLanes)]
    private struct ProjectedGroup
    {
        private float _first;
    }

    private const int GroupFields = 9, MostLanes = 16;
    private const int FieldX = 0, FieldY = 1, FieldRadius = 2, FieldR = 3, FieldG = 4, FieldB = 5, FieldTailX = 6, FieldTailY = 7, FieldDepth = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ProjectParticles(ref Chunk chunk, Splat[] projected, int[] bands, Span<int> counts)
    {
        var pool = chunk.Pool;
        var m = pool.LocalSpace ? pool.ToWorld * _view.WorldToView : _view.WorldToView;
        float stretch = pool.Settings.Stretch;
        bool sharp = pool.Settings.Texture == ParticleTextureKind.Spark;
        var radiusScale = new Vector<float>(sharp ? 0.5f * SharpRadius : 0.5f);
        var gain = new Vector<float>(sharp ? SharpGain : 1f);
        var near = new Vector<float>(_view.Near);
        var f = new Vector<float>(_view.Focal);
        var cx = new Vector<float>(_view.Width * 0.5f);
        var cy = new Vector<float>(_view.Height * 0.5f);
        var w = new Vector<float>(_view.Width);
        var h = new Vector<float>(_view.Height);
        var lutLast = new Vector<float>(DrawnParticles.LastLifeStep);
        var faint = new Vector<float>(1e-3f);
        var depth = _depth;
        var colorLut = pool.ColorOverLife;
        var sizeLut = pool.SizeOverLife;
        bool blinks = pool.Settings.BlinkRate > 0f;
        int start = chunk.Start, count = chunk.Count, lanes = Vector<float>.Count;
        var px = pool.X.Slice(start, count); var py = pool.Y.Slice(start, count); var pz = pool.Z.Slice(start, count);
        var vx = pool.VelocityX.Slice(start, count); var vy = pool.VelocityY.Slice(start, count); var vz = pool.VelocityZ.Slice(start, count);
        var age = pool.Age.Slice(start, count); var life = pool.Life.Slice(start, count); var size = pool.Size.Slice(start, count);
        var cr = pool.Red.Slice(start, count); var cg = pool.Green.Slice(start, count); var cb = pool.Blue.Slice(start, count); var ca = pool.Alpha.Slice(start, count);
        var splats = projected.AsSpan(0, count);
        var group = new ProjectedGroup();
        Span<float> fields = group;
        Span<int> lut = stackalloc int[lanes], firstBands = stackalloc int[lanes], lastBands = stackalloc int[lanes];
        var lastBand = new Vector<float>(_bands - 1);
        Span<float> lutSize = stackalloc float[lanes], lutR = stackalloc float[lanes], lutG = stackalloc float[lanes], lutB = stackalloc float[lanes], lutA = stackalloc float[lanes];
        int n = 0;
        for (int i = 0; i < count; i += lanes)
        {
            var x = Load(px, i); var y = Load(py, i); var z = Load(pz, i);
            var qz = x * m.M13 + y * m.M23 + z * m.M33 + new Vector<float>(m.M43);
            var shows = Vector.GreaterThanOrEqual(qz, near);
            if (shows == Vector<int>.Zero) continue;
            var qx = x * m.M11 + y * m.M21 + z * m.M31 + new Vector<float>(m.M41);
            var qy = x * m.M12 + y * m.M22 + z * m.M32 + new Vector<float>(m.M42);
            var inv = f / Vector.Max(qz, near);
            var sx = cx + qx * inv;
            var sy = cy - qy * inv;
            var t = Vector.ConvertToInt32(Vector.Min(Load(age, i) / Load(life, i), Vector<float>.One) * lutLast);
            // The over-life tables, a lane at a time: there is no gather in Vector<T>.
            t.CopyTo(lut);
            for (int k = 0; k < lanes; k++)
            {
                int at = Math.Clamp(lut[k], 0, DrawnParticles.LastLifeStep);
                var c = colorLut[at];
                lutSize[k] = sizeLut[at]; lutR[k] = c.X; lutG[k] = c.Y; lutB[k] = c.Z; lutA[k] = c.W;
            }
            var r = radiusScale * Load(size, i) * new Vector<float>(lutSize) * inv;
            shows &= Vector.GreaterThanOrEqual(sx + r, Vector<float>.Zero) & Vector.GreaterThanOrEqual(sy + r, Vector<float>.Zero)
                & Vector.LessThanOrEqual(sx - r, w) & Vector.LessThanOrEqual(sy - r, h);
            var a = Load(ca, i) * new Vector<float>(lutA) * gain;
            var red = Load(cr, i) * new Vector<float>(lutR) * a;
            var green = Load(cg, i) * new Vector<float>(lutG) * a;
            var blue = Load(cb, i) * new Vector<float>(lutB) * a;
            shows &= Vector.GreaterThanOrEqual(red + green + blue, faint);
            if (i + lanes > count) shows &= Vector.LessThan(Vector<int>.Indices, new Vector<int>(count - i));
            uint lit = Lanes(shows);
            if (lit == 0) continue;
            var tx = Vector<float>.Zero;
            var ty = Vector<float>.Zero;
            if (stretch > 0f)
            {
                // The tail: where the particle was stretch seconds ago, in view space.
                var ux = Load(vx, i) * stretch; var uy = Load(vy, i) * stretch; var uz = Load(vz, i) * stretch;
                var tinv = f / Vector.Max(near, qz - (ux * m.M13 + uy * m.M23 + uz * m.M33));
                tx = cx + (qx - (ux * m.M11 + uy * m.M21 + uz * m.M31)) * tinv - sx;
                ty = cy - (qy - (ux * m.M12 + uy * m.M22 + uz * m.M32)) * tinv - sy;
            }
            // The bands the splat reaches: its radius and tail, a pixel of margin (BandRows is a power of two, so the scaling is exact).
            var reach = Vector.Max(r, Vector<float>.One) + Vector<float>.One;
            var tip = sy + ty;
            var top = (Vector.Min(sy, tip) - reach) * (1f / DrawnSize.BandRows);
            var bottom = (Vector.Max(sy, tip) + reach) * (1f / DrawnSize.BandRows);
            Vector.ConvertToInt32(Vector.Min(Vector.Max(top, Vector<float>.Zero), lastBand)).CopyTo(firstBands);
            Vector.ConvertToInt32(Vector.Min(Vector.Max(bottom, Vector<float>.Zero), lastBand)).CopyTo(lastBands);
            sx.CopyTo(fields[(FieldX * lanes)..]); sy.CopyTo(fields[(FieldY * lanes)..]); r.CopyTo(fields[(FieldRadius * lanes)..]);
            red.CopyTo(fields[(FieldR * lanes)..]); green.CopyTo(fields[(FieldG * lanes)..]); blue.CopyTo(fields[(FieldB * lanes)..]);
            tx.CopyTo(fields[(FieldTailX * lanes)..]); ty.CopyTo(fields[(FieldTailY * lanes)..]); qz.CopyTo(fields[(FieldDepth * lanes)..]);
            for (; lit != 0; lit &= lit - 1)
            {
                int k = BitOperations.TrailingZeroCount(lit);
                if (blinks && !pool.Lit(start + i + k)) continue;
                float fx = fields[FieldX * lanes + k], fy = fields[FieldY * lanes + k];
                if (depth is not null && depth.Hides(fx, fy, fields[FieldDepth * lanes + k])) continue;
                ref var s = ref splats[n];
                s.X = fx; s.Y = fy; s.Radius = fields[FieldRadius * lanes + k];
                s.R = fields[FieldR * lanes + k]; s.G = fields[FieldG * lanes + k]; s.B = fields[FieldB * lanes + k];
                s.TailX = fields[FieldTailX * lanes + k]; s.TailY = fields[FieldTailY * lanes + k];
                int first = firstBands[k], last = lastBands[k];
                bands[n++] = first | (last - first) << 16;
                for (int b = first; b <= last; b++) counts[b]++;
            }
        }
        return n;
    }

    /// <summary>A bit per lane that is set (all ones) in <paramref name="mask"/>.</summary>
    private static uint Lanes(Vector<int> mask) => Vector<int>.Count switch
    {
        4 => mask.AsVector128().ExtractMostSignificantBits(),
        8 => mask.AsVector256().ExtractMostSignificantBits(),
        _ => (uint)mask.AsVector512().ExtractMostSignificantBits(),
    };

    /// <summary>The SIMD group of a plane at <paramref name="i"/>; past the end of the chunk, zeros.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Load(ReadOnlySpan<float> plane, int i) =>
        i + Vector<float>.Count <= plane.Length ? Vector.LoadUnsafe(ref MemoryMarshal.GetReference(plane), (nuint)i) : LoadLast(plane, i);

    private static Vector<float> LoadLast(ReadOnlySpan<float> plane, int i)
    {
        Span<float> rest = stackalloc float[Vector<float>.Count];
        rest.Clear();
        plane[i..].CopyTo(rest);
        return new Vector<float>(rest);
    }
}
