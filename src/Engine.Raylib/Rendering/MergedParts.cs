using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The copies of one part, in runs of a few hundred, each run merged into one mesh once it stood
/// still since the last frame: software OpenGL runs its vertex stage per instance of an instanced
/// draw, so a thousand still fireworks cost it far more drawn instanced than merged. A run is
/// found again among the next frame's copies where they moved up or down the list (copies before
/// it came or went), so a long fuse chain that burns a few cords and lights a few sparklers a
/// frame draws those runs instanced and keeps the other runs' meshes.
/// </summary>
internal sealed unsafe class MergedParts<TKey> : IDisposable where TKey : notnull
{
    /// <summary>Copies to a run, at most (fewer when the part's points would overflow 16-bit indices).</summary>
    private const int RunCopies = 512;

    /// <summary>How far down the list a run is looked for beyond where the last one ended.</summary>
    private const int LookAhead = 4 * RunCopies;

    /// <summary>Copies in a row, as they were placed when the run was made; merged once they stood still a frame.</summary>
    public sealed class Run
    {
        public Matrix4x4[] Models = Array.Empty<Matrix4x4>();
        public int Count;
        public Raylib_cs.Mesh? Merged;

        public ReadOnlySpan<Matrix4x4> Copies => Models.AsSpan(0, Count);
    }

    private sealed class Batch
    {
        public List<Run> Runs = new();
        public List<Run> Next = new();
        public long Frame = -1;
        public bool Used;
    }

    private readonly Dictionary<TKey, Batch> _batches = new();
    private readonly List<TKey> _unused = new();

    /// <summary>
    /// <paramref name="key"/>'s copies placed by <paramref name="models"/> (raylib model matrices)
    /// in runs: a run with a merged mesh is drawn once in place, one without is drawn instanced from
    /// its own copies. Asked again in the same <paramref name="frame"/>, the same runs.
    /// </summary>
    public IReadOnlyList<Run> Of(TKey key, MeshPart part, ReadOnlySpan<Matrix4x4> models, long frame)
    {
        if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
        batch.Used = true;
        if (batch.Frame == frame) return batch.Runs;
        batch.Frame = frame;
        int perRun = Math.Clamp(ushort.MaxValue / Math.Max(1, part.Positions.Length), 1, RunCopies);
        var next = batch.Next;
        next.Clear();
        int at = 0;
        foreach (var run in batch.Runs)
        {
            int found = run.Count <= perRun ? Find(models, run, at) : -1;
            if (found < 0)
            {
                Free(run);
                continue;
            }
            AddUnmerged(next, models[at..found], perRun);
            // Two short merged runs side by side are made one again, so that runs do not crumble into many draws.
            if (next.Count > 0 && next[^1] is { } before && before.Merged != null && before.Count + run.Count <= perRun / 2)
            {
                Free(before);
                Free(run);
                next.RemoveAt(next.Count - 1);
                AddUnmerged(next, models[(found - before.Count)..(found + run.Count)], perRun);
            }
            else
            {
                run.Merged ??= Build(part, run.Copies);
                next.Add(run);
            }
            at = found + run.Count;
        }
        AddUnmerged(next, models[at..], perRun);
        (batch.Runs, batch.Next) = (next, batch.Runs);
        return batch.Runs;
    }

    /// <summary>Where <paramref name="run"/>'s copies lie, unchanged, in <paramref name="models"/> from <paramref name="from"/> on; -1 when not near.</summary>
    private static int Find(ReadOnlySpan<Matrix4x4> models, Run run, int from)
    {
        var first = run.Models[0];
        var copies = MemoryMarshal.AsBytes(run.Copies);
        int last = Math.Min(models.Length - run.Count, from + LookAhead);
        for (int i = from; i <= last; i++)
        {
            if (models[i].M41 != first.M41 || models[i] != first) continue;
            if (MemoryMarshal.AsBytes(models.Slice(i, run.Count)).SequenceEqual(copies)) return i;
        }
        return -1;
    }

    /// <summary>New runs for copies not found in the last frame's runs, joined to a new run just before them while it has room; merged next frame if they stay.</summary>
    private static void AddUnmerged(List<Run> runs, ReadOnlySpan<Matrix4x4> models, int perRun)
    {
        while (models.Length > 0)
        {
            Run run;
            if (runs.Count > 0 && runs[^1].Merged == null && runs[^1].Count < perRun) run = runs[^1];
            else runs.Add(run = new Run());
            int take = Math.Min(models.Length, perRun - run.Count);
            if (run.Models.Length < run.Count + take) Array.Resize(ref run.Models, perRun);
            models[..take].CopyTo(run.Models.AsSpan(run.Count));
            run.Count += take;
            models = models[take..];
        }
    }

    /// <summary>Lets go of the parts no renderer drew since the last call.</summary>
    public void Sweep()
    {
        _unused.Clear();
        foreach (var (key, batch) in _batches)
        {
            if (!batch.Used) _unused.Add(key);
            batch.Used = false;
        }
        foreach (var key in _unused)
        {
            foreach (var run in _batches[key].Runs) Free(run);
            _batches.Remove(key);
        }
    }

    private static Raylib_cs.Mesh Build(MeshPart part, ReadOnlySpan<Matrix4x4> models)
    {
        int n = part.Positions.Length, count = models.Length;
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = n * count,
            TriangleCount = part.Indices.Length / 3 * count,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * count * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * count * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(part.Indices.Length * count * sizeof(ushort))),
        };
        for (int c = 0; c < count; c++)
        {
            // Raylib's model matrices are column-vector; transposed, they place row vectors as the engine does.
            var place = Matrix4x4.Transpose(models[c]);
            Matrix4x4.Invert(place, out var inverse);
            var turnNormal = Matrix4x4.Transpose(inverse);
            int v0 = c * n;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(Handedness.ToRaylib(part.Positions[i]), place);
                var nrm = Vector3.Normalize(Vector3.TransformNormal(Handedness.ToRaylib(part.Normals[i]), turnNormal));
                int o = (v0 + i) * 3;
                mesh.Vertices[o] = p.X; mesh.Vertices[o + 1] = p.Y; mesh.Vertices[o + 2] = p.Z;
                mesh.Normals[o] = nrm.X; mesh.Normals[o + 1] = nrm.Y; mesh.Normals[o + 2] = nrm.Z;
                mesh.TexCoords[(v0 + i) * 2] = part.Uvs[i].X; mesh.TexCoords[(v0 + i) * 2 + 1] = part.Uvs[i].Y;
            }
            int i0 = c * part.Indices.Length;
            for (int i = 0; i < part.Indices.Length; i++) mesh.Indices[i0 + i] = (ushort)(v0 + part.Indices[i]);
        }
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Free(Run run)
    {
        if (run.Merged is { } mesh) Raylib_cs.Raylib.UnloadMesh(mesh);
        run.Merged = null;
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values)
            foreach (var run in batch.Runs) Free(run);
        _batches.Clear();
    }
}
