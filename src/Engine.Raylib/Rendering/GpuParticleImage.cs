using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Raylib_cs;
using EngineColor = Fireworks.Engine.Rendering.Color;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The particle image drawn by a hardware GPU instead of the CPU: the same picture as
/// <see cref="ParticleImage"/>, top row first, for the sky and mesh shaders to add. The CPU only
/// lists the particles (position, size, light, tail) in one instance buffer; the GPU draws each as
/// a quad over the meshes' depth (drawn first into the same target), adds them up in a
/// floating-point image, shrinks and blurs it for the bloom, and tone-maps the sum. The bloom and
/// tone map numbers are <see cref="ParticleLook"/>'s, as the CPU path's are.
/// </summary>
internal sealed unsafe partial class GpuParticleImage : IDisposable
{
    /// <summary>Floats per instance: position and size, light, velocity times the streak time.</summary>
    private const int InstanceFloats = 10;

    /// <summary>Stars sit this share of the far distance out along their direction: inside the far plane, beyond the ground.</summary>
    private const float StarDistance = 0.9f;

    private readonly Shader _splat;
    private readonly int _toView, _screen, _focal, _near, _far;
    private readonly StarField _stars = new(2600);
    private float[] _instances = Array.Empty<float>();
    private uint _vao, _cornerVbo, _instanceVbo;
    private int _capacity;

    public GpuParticleImage()
    {
        _splat = Raylib_cs.Raylib.LoadShaderFromMemory(GpuShaderSources.SplatVertex, GpuShaderSources.SplatFragment);
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(_splat, name);
        (_toView, _screen, _focal, _near, _far) = (Loc("toView"), Loc("screen"), Loc("focal"), Loc("nearClip"), Loc("farClip"));
        _passes = new BloomPasses();
    }

    /// <summary>This frame's image, for the shaders.</summary>
    public Texture2D Texture => _passes.Output;

    public bool Bloom { get; set; } = true;

    /// <summary>Particles and stars handed to the GPU in the last frame.</summary>
    public int SplatCount { get; private set; }

    /// <summary>Milliseconds of the last frame: listing the particles, and submitting the GPU passes.</summary>
    public double ListMs { get; private set; }
    public double SubmitMs { get; private set; }

    /// <summary>
    /// Draws the image for <paramref name="view"/>: <paramref name="drawDepth"/> draws the meshes
    /// (colour writes are off) so that particles behind them are hidden, as the CPU depth hides them.
    /// </summary>
    public void Render(ParticleSystem? particles, in SplatView view, float far, float nightAmount, float seconds, Vector3 cameraPosition, Action drawDepth)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        int count = List(particles, nightAmount, seconds, cameraPosition, far * StarDistance);
        SplatCount = count;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        _passes.Resize(view.Width, view.Height);
        var hdr = _passes.Sharp;
        Raylib_cs.Raylib.BeginTextureMode(hdr);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.ColorMask(false, false, false, false);
        drawDepth();
        Rlgl.ColorMask(true, true, true, true);
        if (count > 0) DrawSplats(view, far, count);
        Raylib_cs.Raylib.EndTextureMode();
        _passes.BloomAndCompose(Bloom, ParticleLook.Exposure(nightAmount), ParticleLook.BloomStrength(nightAmount));
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        ListMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        SubmitMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
    }

    private void DrawSplats(in SplatView view, float far, int count)
    {
        EnsureBuffers(count);
        fixed (float* data = _instances)
            Rlgl.UpdateVertexBuffer(_instanceVbo, data, count * InstanceFloats * sizeof(float), 0);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_splat.Id);
        Raylib_cs.Raylib.SetShaderValueMatrix(_splat, _toView, view.WorldToView);
        Raylib_cs.Raylib.SetShaderValue(_splat, _screen, new Vector2(view.Width, view.Height), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(_splat, _focal, view.Focal, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_splat, _near, view.Near, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_splat, _far, far, ShaderUniformDataType.Float);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayInstanced(0, 6, count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        // The passes after this are flat: their targets' depth is never cleared.
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>
    /// Fills the instance list: the visible additive particles as the CPU splatter sees them (colour
    /// and size over life, a spark's tighter, hotter kernel, the streak behind a fast one), then the stars.
    /// </summary>
    private int List(ParticleSystem? particles, float nightAmount, float seconds, Vector3 cameraPosition, float starDistance)
    {
        int n = 0;
        if (particles is not null)
            foreach (var pool in particles.DrawnPools)
            {
                if (pool.Settings.Blend != ParticleBlendMode.Additive || !pool.Visible) continue;
                Reserve(n + pool.Count);
                n = ListPool(pool, n);
            }
        if (nightAmount > 0f)
        {
            Reserve(n + _stars.Count);
            for (int i = 0; i < _stars.Count; i++)
            {
                float twinkle = nightAmount * (0.75f + 0.25f * MathF.Sin(seconds * 2.3f + _stars.Phases[i] * 7f) * MathF.Sin(seconds * 0.9f + _stars.Phases[i]));
                var p = cameraPosition + _stars.Directions[i] * starDistance;
                // A negative size is a fixed radius in pixels.
                n = Put(n, p, -0.5f, _stars.Colors[i] * twinkle, Vector3.Zero);
            }
        }
        return n;
    }

    private int ListPool(ParticlePool pool, int n)
    {
        bool sharp = pool.Settings.Texture == ParticleTextureKind.Spark;
        float radiusScale = sharp ? 0.5f * ParticleLook.SparkRadius : 0.5f;
        float gain = sharp ? ParticleLook.SparkGain : 1f;
        float stretch = pool.Settings.Stretch;
        bool local = pool.LocalSpace;
        var toWorld = pool.ToWorld;
        float lutLast = ParticlePool.LutLast;
        for (int i = 0; i < pool.Count; i++)
        {
            int li = (int)(MathF.Min(pool.Age[i] / pool.Life[i], 1f) * lutLast);
            var lut = pool.ColorLut[li];
            float a = pool.A[i] * lut.W * gain;
            var light = new Vector3(pool.R[i] * lut.X, pool.G[i] * lut.Y, pool.B[i] * lut.Z) * a;
            if (light.X + light.Y + light.Z < 1e-3f) continue;
            var p = new Vector3(pool.PX[i], pool.PY[i], pool.PZ[i]);
            var v = new Vector3(pool.VX[i], pool.VY[i], pool.VZ[i]) * stretch;
            if (local)
            {
                p = Vector3.Transform(p, toWorld);
                v = Vector3.TransformNormal(v, toWorld);
            }
            n = Put(n, p, radiusScale * pool.Size[i] * pool.SizeLut[li], light, v);
        }
        return n;
    }

    private int Put(int n, Vector3 p, float size, Vector3 light, Vector3 tail)
    {
        int o = n * InstanceFloats;
        var d = _instances;
        d[o] = p.X; d[o + 1] = p.Y; d[o + 2] = p.Z; d[o + 3] = size;
        d[o + 4] = light.X; d[o + 5] = light.Y; d[o + 6] = light.Z;
        d[o + 7] = tail.X; d[o + 8] = tail.Y; d[o + 9] = tail.Z;
        return n + 1;
    }

    private void Reserve(int count)
    {
        if (_instances.Length >= count * InstanceFloats) return;
        Array.Resize(ref _instances, Math.Max(count, _instances.Length / InstanceFloats * 2) * InstanceFloats);
    }

    /// <summary>The quad's corners and the instance buffer, grown (and the vertex array rebuilt) when a frame needs more.</summary>
    private void EnsureBuffers(int count)
    {
        if (count <= _capacity) return;
        FreeBuffers();
        _capacity = Math.Max(count, _capacity * 2);
        const int floatType = 0x1406; // GL_FLOAT
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        float[] corners = { 0, 0, 1, 0, 1, 1, 0, 0, 1, 1, 0, 1 };
        fixed (float* c = corners) _cornerVbo = Rlgl.LoadVertexBuffer(c, corners.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 2, floatType, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        _instanceVbo = Rlgl.LoadVertexBuffer(null, _capacity * InstanceFloats * sizeof(float), true);
        int stride = InstanceFloats * sizeof(float);
        (uint index, int size, int offset)[] attributes = { (1, 4, 0), (2, 3, 4), (3, 3, 7) };
        foreach (var (index, size, offset) in attributes)
        {
            Rlgl.SetVertexAttribute(index, size, floatType, false, stride, offset * sizeof(float));
            Rlgl.EnableVertexAttribute(index);
            Rlgl.SetVertexAttributeDivisor(index, 1);
        }
        Rlgl.DisableVertexArray();
    }

    private void FreeBuffers()
    {
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_cornerVbo);
        Rlgl.UnloadVertexBuffer(_instanceVbo);
        Rlgl.UnloadVertexArray(_vao);
        _vao = 0;
    }

    public void Dispose()
    {
        FreeBuffers();
        _passes.Dispose();
        Raylib_cs.Raylib.UnloadShader(_splat);
    }
}
