using System.Numerics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// Copies of one part that stood still since the last frame, placed once into merged meshes and
/// drawn as one: software OpenGL runs its vertex stage per instance of an instanced draw, so a
/// thousand still fireworks cost it far more drawn instanced than merged. Copies that move are
/// drawn instanced (they would need merging again every frame); once they stand still for a frame
/// they are merged.
/// </summary>
internal sealed unsafe class MergedParts<TKey> : IDisposable where TKey : notnull
{
    private sealed class Batch
    {
        public readonly List<Raylib_cs.Mesh> Meshes = new();
        public bool Used;
    }

    private readonly Dictionary<TKey, Batch> _batches = new();
    private readonly List<TKey> _unused = new();

    /// <summary>
    /// The merged meshes of <paramref name="key"/>'s copies placed by <paramref name="models"/>
    /// (raylib model matrices), to draw once each in place; null when they <paramref name="moved"/> since the last frame.
    /// </summary>
    public List<Raylib_cs.Mesh>? Of(TKey key, MeshPart part, ReadOnlySpan<Matrix4x4> models, bool moved)
    {
        if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch();
        batch.Used = true;
        if (moved)
        {
            Free(batch);
            return null;
        }
        if (batch.Meshes.Count == 0) Merge(batch, part, models);
        return batch.Meshes;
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
            Free(_batches[key]);
            _batches.Remove(key);
        }
    }

    /// <summary>As many copies to a mesh as its 16-bit indices allow.</summary>
    private static void Merge(Batch batch, MeshPart part, ReadOnlySpan<Matrix4x4> models)
    {
        int perMesh = Math.Max(1, ushort.MaxValue / Math.Max(1, part.Positions.Length));
        for (int start = 0; start < models.Length; start += perMesh)
            batch.Meshes.Add(Build(part, models.Slice(start, Math.Min(perMesh, models.Length - start))));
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

    private static void Free(Batch batch)
    {
        foreach (var mesh in batch.Meshes) Raylib_cs.Raylib.UnloadMesh(mesh);
        batch.Meshes.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _batches.Values) Free(batch);
        _batches.Clear();
    }
}
