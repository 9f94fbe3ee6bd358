using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The particle image drawn by a hardware GPU instead of the CPU: the same picture as
/// <see cref="CpuParticleImage"/>, top row first, for the sky and mesh shaders to lay over the scene.
/// The CPU only lists the particles (position, size, light, tail), the stars and the smoke puffs
/// (lit as the CPU path lights them, sorted far to near) in instance buffers; the GPU draws each as
/// a quad, hidden by the meshes' depth (drawn first into the sparks' target), adds the sparks up in
/// a floating-point image, lays the stars (tone-mapped, with no glow, as the CPU lays them into its
/// finished image) and over them the puffs (fading where they reach into a surface) in another,
/// shrinks and blurs the sparks for the bloom, and tone-maps and joins the two. The numbers are
/// the CPU path's (<see cref="ParticleLook"/>, <see cref="ParticleSplatter"/>'s stages), so both
/// draw the same show. It draws at the frame's own size, and leaves the lake's reflection to the
/// lit shaders.
/// </summary>
internal sealed unsafe partial class GpuParticleImage : IParticleImage
{
    /// <summary>Stars sit this share of the far distance out along their direction: inside the far plane, beyond the ground.</summary>
    private const float StarDistance = 0.9f;

    private readonly Shader _splat, _star, _puff;
    private readonly int _splatToView, _splatScreen, _splatFocal, _splatNear, _splatFar, _splatPixelScale, _puffPixelScale;
    private readonly int _starToView, _starScreen, _starFocal, _starNear, _starFar, _starExposure, _starDepth;
    private readonly int _puffToView, _puffScreen, _puffFocal, _puffNear, _puffFar, _smokeSprite, _dotSprite, _puffDepth;
    private readonly uint _smokeTexture, _dotTexture;
    private readonly StarField _stars = new(2600);
    private readonly GpuInstances _sparks = new();
    private readonly GpuInstances _starQuads = new();
    private readonly GpuInstances _puffs = new();
    private readonly List<(float depth, DrawnParticles pool, int index)> _order = new();

    public GpuParticleImage()
    {
        _splat = Raylib_cs.Raylib.LoadShaderFromMemory(GpuShaderSources.SplatVertex, GpuShaderSources.SplatFragment);
        _star = Raylib_cs.Raylib.LoadShaderFromMemory(GpuShaderSources.SplatVertex, GpuShaderSources.StarFragment);
        _puff = Raylib_cs.Raylib.LoadShaderFromMemory(GpuShaderSources.PuffVertex, GpuShaderSources.PuffFragment);
        (_splatToView, _splatScreen, _splatFocal, _splatNear, _splatFar) = ViewLocations(_splat);
        (_starToView, _starScreen, _starFocal, _starNear, _starFar) = ViewLocations(_star);
        _starExposure = Raylib_cs.Raylib.GetShaderLocation(_star, "exposure");
        _starDepth = Raylib_cs.Raylib.GetShaderLocation(_star, "sceneDepth");
        _splatPixelScale = Raylib_cs.Raylib.GetShaderLocation(_splat, "pixelScale");
        _puffPixelScale = Raylib_cs.Raylib.GetShaderLocation(_puff, "pixelScale");
        // The CPU lays its stars into the finished image, at the window's size.
        Raylib_cs.Raylib.SetShaderValue(_star, Raylib_cs.Raylib.GetShaderLocation(_star, "pixelScale"), 1f, ShaderUniformDataType.Float);
        _puffDepth = Raylib_cs.Raylib.GetShaderLocation(_puff, "sceneDepth");
        (_puffToView, _puffScreen, _puffFocal, _puffNear, _puffFar) = ViewLocations(_puff);
        _smokeSprite = Raylib_cs.Raylib.GetShaderLocation(_puff, "smokeSprite");
        _dotSprite = Raylib_cs.Raylib.GetShaderLocation(_puff, "dotSprite");
        _smokeTexture = UploadSprite(PuffSprite.Smoke);
        _dotTexture = UploadSprite(PuffSprite.Dot);
        _passes = new BloomPasses();
    }

    private static (int, int, int, int, int) ViewLocations(Shader s)
    {
        int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(s, name);
        return (Loc("toView"), Loc("screen"), Loc("focal"), Loc("nearClip"), Loc("farClip"));
    }

    private static uint UploadSprite(float[] coverage)
    {
        var bytes = coverage.Select(c => (byte)Math.Clamp(c * 255f + 0.5f, 0f, 255f)).ToArray();
        fixed (byte* b = bytes) return Rlgl.LoadTexture(b, PuffSprite.Size, PuffSprite.Size, PixelFormat.UncompressedGrayscale, 1);
    }

    public SplatView ViewFor(in SplatView frame) => frame;

    public Texture2D Texture => _passes.Output;

    public bool Bloom { get; set; } = true;

    public bool TakesReflection => false;

    /// <summary>Sparks handed to the GPU in the last frame.</summary>
    public int SplatCount => _sparks.Count;

    /// <summary>Smoke puffs handed to the GPU in the last frame.</summary>
    public int PuffCount => _puffs.Count;

    /// <summary>Listing the particles stands for projecting them, and submitting the GPU passes for splatting.</summary>
    public ParticleImageTimes Times { get; private set; }

    /// <summary>
    /// Draws the image: the frame's depth drawing draws the meshes (colour writes are off) so that
    /// particles behind them are hidden, as the CPU depth hides them, and smoke fades into them.
    /// </summary>
    public void Render(in ParticleFrame frame)
    {
        var (particles, view, far, nightAmount) = (frame.Particles, frame.View, frame.Far, frame.NightAmount);
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        ListSparks(particles);
        ListStars(nightAmount, frame.Seconds, frame.CameraPosition, far * StarDistance);
        ListPuffs(particles, view, frame.SmokeLight);
        float exposure = ParticleLook.Exposure(nightAmount);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        // A big window gets the sizes the CPU's picture, drawn smaller, takes on stretched over it.
        var cpu = ParticleSplatter.WorkView(view);
        float pixelScale = view.Width / (float)cpu.Width;
        Raylib_cs.Raylib.SetShaderValue(_splat, _splatPixelScale, pixelScale, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(_puff, _puffPixelScale, pixelScale, ShaderUniformDataType.Float);
        _passes.Resize(view.Width, view.Height, cpu.Width, cpu.Height);
        Raylib_cs.Raylib.BeginTextureMode(_passes.Sharp);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.ColorMask(false, false, false, false);
        frame.DrawDepth();
        Rlgl.ColorMask(true, true, true, true);
        Draw(_sparks, _splat, (_splatToView, _splatScreen, _splatFocal, _splatNear, _splatFar), view, far, BlendMode.Additive);
        Raylib_cs.Raylib.EndTextureMode();

        // Clear smoke lets everything through. The stars and the puffs read the meshes' depth themselves.
        Raylib_cs.Raylib.BeginTextureMode(_passes.Smoke);
        Raylib_cs.Raylib.DrawRectangle(0, 0, view.Width, view.Height, new Raylib_cs.Color(0, 0, 0, 255));
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(3);
        Rlgl.EnableTexture(_passes.Depth);
        Rlgl.ActiveTextureSlot(0);
        if (_starQuads.Count > 0)
        {
            Rlgl.EnableShader(_star.Id);
            Raylib_cs.Raylib.SetShaderValue(_star, _starExposure, exposure, ShaderUniformDataType.Float);
            Raylib_cs.Raylib.SetShaderValue(_star, _starDepth, 3, ShaderUniformDataType.Int);
            // Added to the colour, the alpha kept: the puffs laid over them hide them as they hide the scene.
            Rlgl.SetBlendFactorsSeparate(1, 1, 0, 1, 0x8006, 0x8006);
            Draw(_starQuads, _star, (_starToView, _starScreen, _starFocal, _starNear, _starFar), view, far, BlendMode.CustomSeparate);
        }
        if (_puffs.Count > 0)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_smokeTexture);
            Rlgl.ActiveTextureSlot(2);
            Rlgl.EnableTexture(_dotTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableShader(_puff.Id);
            Raylib_cs.Raylib.SetShaderValue(_puff, _smokeSprite, 1, ShaderUniformDataType.Int);
            Raylib_cs.Raylib.SetShaderValue(_puff, _dotSprite, 2, ShaderUniformDataType.Int);
            Raylib_cs.Raylib.SetShaderValue(_puff, _puffDepth, 3, ShaderUniformDataType.Int);
            // Over: colour = puff a + behind (1 - a); what shows through = behind (1 - a).
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 0, 0x0303, 0x8006, 0x8006);
            Draw(_puffs, _puff, (_puffToView, _puffScreen, _puffFocal, _puffNear, _puffFar), view, far, BlendMode.CustomSeparate);
        }
        // Let go of the depth: the sparks' target draws into it next frame.
        Rlgl.ActiveTextureSlot(3);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Raylib_cs.Raylib.EndTextureMode();

        _passes.BloomAndCompose(Bloom, exposure, ParticleLook.BloomStrength(nightAmount));
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        double listMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        double submitMs = (t2 - t1) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Times = new ParticleImageTimes(listMs, submitMs, 0, 0, 0);
    }

    /// <summary>One instanced draw of <paramref name="quads"/>, tested against the target's depth, if it has one, and not writing it.</summary>
    private static void Draw(GpuInstances quads, Shader shader, (int toView, int screen, int focal, int near, int far) at,
        in SplatView view, float far, BlendMode blend)
    {
        if (quads.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginBlendMode(blend);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(shader.Id);
        Raylib_cs.Raylib.SetShaderValueMatrix(shader, at.toView, view.WorldToView);
        Raylib_cs.Raylib.SetShaderValue(shader, at.screen, new Vector2(view.Width, view.Height), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.SetShaderValue(shader, at.focal, view.Focal, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, at.near, view.Near, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(shader, at.far, far, ShaderUniformDataType.Float);
        quads.Draw();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
        // The passes after this are flat: their targets' depth is never cleared.
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndBlendMode();
    }

    /// <summary>
    /// The visible additive particles as the CPU splatter sees them (colour and size over life, a
    /// spark's tighter, hotter kernel, the streak behind a fast one).
    /// </summary>
    private void ListSparks(ParticleSystem? particles)
    {
        _sparks.Clear();
        if (particles is not null)
            foreach (var pool in particles.Drawn)
                if (pool.Settings.Blend == ParticleBlendMode.Additive) ListPool(pool);
    }

    /// <summary>The stars above the horizon (those below are behind the ground), twinkling as the CPU's do.</summary>
    private void ListStars(float nightAmount, float seconds, Vector3 cameraPosition, float starDistance)
    {
        _starQuads.Clear();
        if (nightAmount <= 0f) return;
        for (int i = 0; i < _stars.Count; i++)
        {
            if (_stars.Directions[i].Y <= 0f) continue;
            float twinkle = nightAmount * (0.75f + 0.25f * MathF.Sin(seconds * 2.3f + _stars.Phases[i] * 7f) * MathF.Sin(seconds * 0.9f + _stars.Phases[i]));
            var p = cameraPosition + _stars.Directions[i] * starDistance;
            var c = _stars.Colors[i] * twinkle;
            // A negative size is a fixed radius in pixels.
            _starQuads.Add(p.X, p.Y, p.Z, -0.5f, c.X, c.Y, c.Z, 0f, 0f, 0f);
        }
    }

    private void ListPool(in DrawnParticles pool)
    {
        bool sharp = pool.Settings.Texture == ParticleTextureKind.Spark;
        float radiusScale = sharp ? 0.5f * ParticleLook.SparkRadius : 0.5f;
        float gain = sharp ? ParticleLook.SparkGain : 1f;
        float stretch = pool.Settings.Stretch;
        float lutLast = DrawnParticles.LastLifeStep;
        var age = pool.Age; var life = pool.Life; var size = pool.Size;
        var colorLut = pool.ColorOverLife; var sizeLut = pool.SizeOverLife;
        var red = pool.Red; var green = pool.Green; var blue = pool.Blue; var alpha = pool.Alpha;
        var vx = pool.VelocityX; var vy = pool.VelocityY; var vz = pool.VelocityZ;
        for (int i = 0; i < pool.Count; i++)
        {
            if (!pool.Lit(i)) continue;
            int li = (int)(MathF.Min(age[i] / life[i], 1f) * lutLast);
            var lut = colorLut[li];
            float a = alpha[i] * lut.W * gain;
            var light = new Vector3(red[i] * lut.X, green[i] * lut.Y, blue[i] * lut.Z) * a;
            if (light.X + light.Y + light.Z < 1e-3f) continue;
            var p = WorldPosition(pool, i);
            var v = new Vector3(vx[i], vy[i], vz[i]) * stretch;
            if (pool.LocalSpace) v = Vector3.TransformNormal(v, pool.ToWorld);
            _sparks.Add(p.X, p.Y, p.Z, radiusScale * size[i] * sizeLut[li], light.X, light.Y, light.Z, v.X, v.Y, v.Z);
        }
    }

    /// <summary>The alpha particles, lit as the CPU path lights them, far to near.</summary>
    private void ListPuffs(ParticleSystem? particles, in SplatView view, Vector3 smokeLight)
    {
        _puffs.Clear();
        if (particles is null) return;
        _order.Clear();
        var toView = view.WorldToView;
        foreach (var pool in particles.Drawn)
        {
            if (pool.Settings.Blend != ParticleBlendMode.Alpha) continue;
            for (int i = 0; i < pool.Count; i++)
            {
                float depth = Vector3.Transform(WorldPosition(pool, i), toView).Z;
                if (depth >= view.Near) _order.Add((depth, pool, i));
            }
        }
        _order.Sort((a, b) => b.depth.CompareTo(a.depth));
        foreach (var (_, pool, i) in _order)
        {
            int li = (int)(MathF.Min(pool.Age[i] / pool.Life[i], 1f) * DrawnParticles.LastLifeStep);
            var lut = pool.ColorOverLife[li];
            float a = MathF.Min(1f, pool.Alpha[i] * lut.W);
            if (a < 1e-3f) continue;
            var p = WorldPosition(pool, i);
            var light = ParticleLook.SmokeLightAt(p, particles.Flashes, smokeLight) + new Vector3(pool.Settings.Emission);
            if (pool.Settings.TumbleRate > 0f)
            {
                var (coverage, extra) = ParticleLook.Tumbled(pool.Facing(i), pool.Settings.Glint);
                a *= coverage;
                light += new Vector3(extra);
            }
            var c = Vector3.Min(Vector3.One, new Vector3(pool.Red[i] * lut.X, pool.Green[i] * lut.Y, pool.Blue[i] * lut.Z) * light);
            float sprite = pool.Settings.Texture == ParticleTextureKind.Smoke ? 0f : 1f;
            _puffs.Add(p.X, p.Y, p.Z, pool.Size[i] * pool.SizeOverLife[li], c.X, c.Y, c.Z, a, pool.Rotation[i], sprite);
        }
    }

    private static Vector3 WorldPosition(in DrawnParticles pool, int i)
    {
        var p = new Vector3(pool.X[i], pool.Y[i], pool.Z[i]);
        return pool.LocalSpace ? Vector3.Transform(p, pool.ToWorld) : p;
    }

    public void Dispose()
    {
        _sparks.Dispose();
        _starQuads.Dispose();
        _puffs.Dispose();
        _passes.Dispose();
        Rlgl.UnloadTexture(_smokeTexture);
        Rlgl.UnloadTexture(_dotTexture);
        Raylib_cs.Raylib.UnloadShader(_splat);
        Raylib_cs.Raylib.UnloadShader(_star);
        Raylib_cs.Raylib.UnloadShader(_puff);
    }
}
