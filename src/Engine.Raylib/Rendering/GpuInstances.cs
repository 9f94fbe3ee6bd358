/*
 * Collects instances in a CPU array and draws them all with one instanced call. A frame goes
 * Clear, Add for each quad, then Draw, with the shader and its uniforms set beforehand. Draw makes
 * sure the GPU buffers are large enough, copies the used part of the array and issues the call.
 * The array and the GPU buffers grow separately and never shrink.
 */
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// A list of quads for one instanced draw: ten floats an instance (a vec4 and two vec3 attributes
/// at locations 1 to 3), the quad's corners at location 0. It grows when a frame needs more.
/// </summary>
internal sealed unsafe class GpuInstances : IDisposable
{
    public const int Floats = 10;

    private uint _vao, _cornerVbo, _instanceVbo;
    private int _capacity;

    public float[] Data { get; private set; } = Array.Empty<float>();
    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(float a, float b, float c, float d, float e, float f, float g, float h, float i, float j)
    {
        // An empty list first gets room for 1024 instances (10240 floats); adding the 1025th
        // doubles that to 2048. Clear keeps the array, so later frames reuse it.
        if (Data.Length < (Count + 1) * Floats) Data = Resized(Data, Math.Max(1024, Count * 2) * Floats);
        int o = Count++ * Floats;
        var x = Data;
        x[o] = a; x[o + 1] = b; x[o + 2] = c; x[o + 3] = d; x[o + 4] = e;
        x[o + 5] = f; x[o + 6] = g; x[o + 7] = h; x[o + 8] = i; x[o + 9] = j;
    }

    private static float[] Resized(float[] data, int length)
    {
        var bigger = new float[length];
        data.AsSpan().CopyTo(bigger);
        return bigger;
    }

    /// <summary>Sends the list and draws every quad with the shader that is enabled.</summary>
    public void Draw()
    {
        if (Count == 0) return;
        EnsureBuffers(Count);
        fixed (float* data = Data) Rlgl.UpdateVertexBuffer(_instanceVbo, data, Count * Floats * sizeof(float), 0);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayInstanced(0, 6, Count);
        Rlgl.DisableVertexArray();
    }

    private void EnsureBuffers(int count)
    {
        if (count <= _capacity) return;
        Free();
        // Free leaves the old capacity in place for this doubling: from 1500, a need for 1600
        // allocates 3000, so slow growth does not reallocate each frame.
        _capacity = Math.Max(count, _capacity * 2);
        const int floatType = 0x1406; // GL_FLOAT
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        // Two triangles covering the unit square, six corners in all, matching the 6 vertices in
        // Draw.
        float[] corners = { 0, 0, 1, 0, 1, 1, 0, 0, 1, 1, 0, 1 };
        fixed (float* c = corners) _cornerVbo = Rlgl.LoadVertexBuffer(c, corners.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, floatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        // Only reserves the space; Draw fills it.
        _instanceVbo = Rlgl.LoadVertexBuffer(null, _capacity * Floats * sizeof(float), true);
        int stride = Floats * sizeof(float);
        (uint index, int size, int offset)[] attributes = { (1, 4, 0), (2, 3, 4), (3, 3, 7) };
        foreach (var (index, size, offset) in attributes)
        {
            Rlgl.SetVertexAttribute(index, size, floatType, false, stride, offset * sizeof(float));
            Rlgl.EnableVertexAttribute(index);
            // Divisor 1 steps these attributes once per instance, while the corners at location 0
            // step per vertex.
            Rlgl.SetVertexAttributeDivisor(index, 1);
        }
        Rlgl.DisableVertexArray();
    }

    private void Free()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_cornerVbo);
        Rlgl.UnloadVertexBuffer(_instanceVbo);
        Rlgl.UnloadVertexArray(_vao);
        // Zero marks the buffers as gone, so a second Free does nothing.
        _vao = 0;
    }

    public void Dispose() => Free();
}
