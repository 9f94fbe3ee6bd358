using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Fireworks.Engine.Particles;

namespace Fireworks.Engine.Rendering.Software;

// Projecting: a chunk's particles go through the view a SIMD group at a time, plane by plane, and
// only the ones that show are written out as splats, in the order they lie in the pool (so the
// sums, and the picture, come out the same every frame). Per particle the work is a few dozen
// multiplications and two divisions; done one particle at a time it was several times that, in
// loads and spills of the thirteen planes and the view.
public sealed partial class ParticleSplatter
{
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
        var lutLast = new Vector<float>(ParticlePool.LutLast);
        var faint = new Vector<float>(1e-3f);
        var depth = _depth;
        var colorLut = pool.ColorLut;
        var sizeLut = pool.SizeLut;
        bool blinks = pool.Settings.BlinkRate > 0f;
        int start = chunk.Start, count = chunk.Count, lanes = Vector<float>.Count;
        var px = pool.PX.AsSpan(start, count); var py = pool.PY.AsSpan(start, count); var pz = pool.PZ.AsSpan(start, count);
        var vx = pool.VX.AsSpan(start, count); var vy = pool.VY.AsSpan(start, count); var vz = pool.VZ.AsSpan(start, count);
        var age = pool.Age.AsSpan(start, count); var life = pool.Life.AsSpan(start, count); var size = pool.Size.AsSpan(start, count);
        var cr = pool.R.AsSpan(start, count); var cg = pool.G.AsSpan(start, count); var cb = pool.B.AsSpan(start, count); var ca = pool.A.AsSpan(start, count);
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
                int at = Math.Clamp(lut[k], 0, ParticlePool.LutLast);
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
            var top = (Vector.Min(sy, tip) - reach) * (1f / BandRows);
            var bottom = (Vector.Max(sy, tip) + reach) * (1f / BandRows);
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
