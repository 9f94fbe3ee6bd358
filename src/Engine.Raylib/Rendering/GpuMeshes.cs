/*
 * Turns the engine's mesh geometry into raylib meshes on first request and keeps them by shape and
 * coarseness. Of answers from that cache or has Upload build each part, which copies the vertices
 * into raylib's memory and sends them to the GPU. The cache owns the meshes until Dispose, so
 * callers draw them but must not unload them.
 */
using Fireworks.Engine.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>The built-in shapes, fine and coarser, uploaded once to the GPU, one raylib mesh per part.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<(MeshShape, int), Raylib_cs.Mesh[]> _meshes = new();

    public Raylib_cs.Mesh[] Of(MeshShape shape, int coarseness)
    {
        if (_meshes.TryGetValue((shape, coarseness), out var parts)) return parts;
        var geometry = MeshGeometry.Of(shape, coarseness);
        parts = geometry.Parts.Select(Upload).ToArray();
        _meshes[(shape, coarseness)] = parts;
        return parts;
    }

    private static Raylib_cs.Mesh Upload(MeshPart part)
    {
        int vertices = part.Positions.Length;
        // The arrays come from raylib's allocator because UnloadMesh later frees them with it;
        // managed memory must not be put here. Normals and Uvs need an entry for each position.
        var mesh = new Raylib_cs.Mesh
        {
            VertexCount = vertices,
            TriangleCount = part.Indices.Length / 3,
            Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
            TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
            Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(part.Indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < vertices; i++)
        {
            // Stored in raylib's axes: z mirrored, which is why the engine winds triangles clockwise.
            var p = Handedness.ToRaylib(part.Positions[i]);
            var n = Handedness.ToRaylib(part.Normals[i]);
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = n.X; mesh.Normals[i * 3 + 1] = n.Y; mesh.Normals[i * 3 + 2] = n.Z;
            mesh.TexCoords[i * 2] = part.Uvs[i].X; mesh.TexCoords[i * 2 + 1] = part.Uvs[i].Y;
        }
        // Raylib's indices are 16-bit, so a part's indices must stay within 0 to 65535.
        for (int i = 0; i < part.Indices.Length; i++) mesh.Indices[i] = (ushort)part.Indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var parts in _meshes.Values)
            foreach (var m in parts) Raylib_cs.Raylib.UnloadMesh(m);
        // Drops the freed meshes, so a second Dispose cannot unload them twice.
        _meshes.Clear();
    }
}
