using System.Numerics;
using Fireworks.Engine.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

internal sealed partial class GpuParticleImage
{
    private readonly BloomPasses _passes;

    /// <summary>
    /// The floating-point target the splats are added into (over the meshes' depth, a texture the
    /// stars and the smoke are hidden and faded by), the stars and the smoke laid over each other, the three levels of glow the CPU's glow stage makes (the
    /// narrow quarter-size and wide eighth-size glows and the sixteenth-size haze, each shrunk from the
    /// one above it once that is blurred) with a spare each for the two blur directions, and the
    /// tone-mapped result. As on the CPU, the three are joined at a quarter of the size (into the
    /// quarter glow's spare), and that is stretched over the sparks by the tone map.
    /// </summary>
    private sealed unsafe class BloomPasses : IDisposable
    {
        private static readonly float[] QuarterKernel = ParticleLook.Gaussian(ParticleLook.QuarterSigma, ParticleLook.QuarterRadius);
        private static readonly float[] EighthKernel = ParticleLook.Gaussian(ParticleLook.EighthSigma, ParticleLook.EighthRadius);
        private static readonly float[] HazeKernel = ParticleLook.Gaussian(ParticleLook.HazeSigma, ParticleLook.HazeRadius);

        private readonly Shader _shrink, _blur, _join, _compose;
        private readonly int _shrinkSource, _shrinkFactor;
        private readonly int _blurSource, _blurDirection, _blurRadius, _blurKernel;
        private readonly int _quarter, _eighth, _haze, _quarterGain, _eighthGain, _hazeGain;
        private readonly int _sharp, _glow, _smoke, _glowGain, _glowStep, _exposure;
        private RenderTexture2D _sharpTarget, _smokeTarget, _quarterA, _quarterB, _eighthA, _eighthB, _hazeA, _hazeB, _output;
        private int _width, _height;
        // The sharp image's pixels a pixel of the quarter glow takes in, across and down.
        private Vector2 _quarterStep;

        public BloomPasses()
        {
            _shrink = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.ShrinkFragment);
            _blur = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.BlurFragment);
            _join = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.JoinGlowFragment);
            _compose = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.ComposeFragment);
            (_shrinkSource, _shrinkFactor) = (Loc(_shrink, "source"), Loc(_shrink, "factor"));
            (_blurSource, _blurDirection, _blurRadius, _blurKernel) = (Loc(_blur, "source"), Loc(_blur, "direction"), Loc(_blur, "radius"), Loc(_blur, "kernel"));
            (_quarter, _eighth, _haze) = (Loc(_join, "quarter"), Loc(_join, "eighth"), Loc(_join, "haze"));
            (_quarterGain, _eighthGain, _hazeGain) = (Loc(_join, "quarterGain"), Loc(_join, "eighthGain"), Loc(_join, "hazeGain"));
            (_sharp, _glow, _smoke) = (Loc(_compose, "sharp"), Loc(_compose, "glow"), Loc(_compose, "smoke"));
            (_glowGain, _glowStep, _exposure) = (Loc(_compose, "glowGain"), Loc(_compose, "glowStep"), Loc(_compose, "exposure"));
        }

        private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

        public RenderTexture2D Sharp => _sharpTarget;
        public RenderTexture2D Smoke => _smokeTarget;

        /// <summary>The meshes' depth, drawn into the sharp target, for the stars and the smoke to read.</summary>
        public uint Depth => _sharpTarget.Depth.Id;
        public Texture2D Output => _output.Texture;

        /// <summary>
        /// Targets for an image of <paramref name="width"/> x <paramref name="height"/> whose glow is
        /// made as the CPU path makes it for its drawing size, <paramref name="cpuWidth"/> x <paramref name="cpuHeight"/>
        /// (the image's, or smaller for a big window): a window's glow is as wide on both paths.
        /// </summary>
        public void Resize(int width, int height, int cpuWidth, int cpuHeight)
        {
            var step = new Vector2(4f * width / cpuWidth, 4f * height / cpuHeight);
            if (width == _width && height == _height && step == _quarterStep) return;
            Free();
            (_width, _height, _quarterStep) = (width, height, step);
            _sharpTarget = FloatTarget(width, height, Rlgl.LoadTextureDepth(width, height, false));
            _smokeTarget = FloatTarget(width, height, depth: 0);
            int qw = (cpuWidth + 3) / 4, qh = (cpuHeight + 3) / 4;
            _quarterA = FloatTarget(qw, qh, depth: 0);
            _quarterB = FloatTarget(qw, qh, depth: 0);
            int ew = (qw + 1) / 2, eh = (qh + 1) / 2;
            _eighthA = FloatTarget(ew, eh, depth: 0);
            _eighthB = FloatTarget(ew, eh, depth: 0);
            _hazeA = FloatTarget((ew + 1) / 2, (eh + 1) / 2, depth: 0);
            _hazeB = FloatTarget((ew + 1) / 2, (eh + 1) / 2, depth: 0);
            _output = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(_output.Texture, TextureFilter.Point);
        }

        /// <summary>
        /// Shrinks and blurs the sharp image three times and joins the glows, then adds them to the
        /// sparks and tone-maps into the output.
        /// </summary>
        public void BloomAndCompose(bool bloom, float exposure, float strength)
        {
            if (bloom)
            {
                Shrink(_sharpTarget.Texture, _quarterA, _quarterStep);
                Blur(_quarterA, _quarterB, QuarterKernel);
                Shrink(_quarterA.Texture, _eighthA, new Vector2(2f));
                Blur(_eighthA, _eighthB, EighthKernel);
                Shrink(_eighthA.Texture, _hazeA, new Vector2(2f));
                Blur(_hazeA, _hazeB, HazeKernel);
                // The quarter glow's spare is free once it is blurred: the joined glow goes there.
                Pass(_quarterB, _join, () =>
                {
                    Raylib_cs.Raylib.SetShaderValueTexture(_join, _quarter, _quarterA.Texture);
                    Raylib_cs.Raylib.SetShaderValueTexture(_join, _eighth, _eighthA.Texture);
                    Raylib_cs.Raylib.SetShaderValueTexture(_join, _haze, _hazeA.Texture);
                    Raylib_cs.Raylib.SetShaderValue(_join, _quarterGain, strength * ParticleLook.QuarterShare, ShaderUniformDataType.Float);
                    Raylib_cs.Raylib.SetShaderValue(_join, _eighthGain, strength * ParticleLook.EighthShare, ShaderUniformDataType.Float);
                    Raylib_cs.Raylib.SetShaderValue(_join, _hazeGain, strength * ParticleLook.HazeShare, ShaderUniformDataType.Float);
                });
            }
            Pass(_output, _compose, () =>
            {
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _sharp, _sharpTarget.Texture);
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _glow, _quarterB.Texture);
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _smoke, _smokeTarget.Texture);
                Raylib_cs.Raylib.SetShaderValue(_compose, _glowGain, bloom ? 1f : 0f, ShaderUniformDataType.Float);
                Raylib_cs.Raylib.SetShaderValue(_compose, _glowStep, _quarterStep, ShaderUniformDataType.Vec2);
                Raylib_cs.Raylib.SetShaderValue(_compose, _exposure, exposure, ShaderUniformDataType.Float);
            });
        }

        private void Shrink(Texture2D source, RenderTexture2D into, Vector2 factor) => Pass(into, _shrink, () =>
        {
            Raylib_cs.Raylib.SetShaderValueTexture(_shrink, _shrinkSource, source);
            Raylib_cs.Raylib.SetShaderValue(_shrink, _shrinkFactor, factor, ShaderUniformDataType.Vec2);
        });

        /// <summary>Separable blur of <paramref name="image"/> in place, through <paramref name="spare"/>.</summary>
        private void Blur(RenderTexture2D image, RenderTexture2D spare, float[] kernel)
        {
            // Across into the spare, then down and back, because a pass can't read the texture it
            // draws into. The result ends up in the image again and the spare holds only the
            // half-done blur.
            BlurPass(image.Texture, spare, kernel, 1, 0);
            BlurPass(spare.Texture, image, kernel, 0, 1);
        }

        private void BlurPass(Texture2D source, RenderTexture2D into, float[] kernel, int dx, int dy) => Pass(into, _blur, () =>
        {
            Raylib_cs.Raylib.SetShaderValueTexture(_blur, _blurSource, source);
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurDirection, new[] { dx, dy }, ShaderUniformDataType.IVec2);
            // A kernel of 9 weights gives 4, so the shader steps from -4 to 4 and reads entries 0
            // to 8.
            Raylib_cs.Raylib.SetShaderValue(_blur, _blurRadius, kernel.Length / 2, ShaderUniformDataType.Int);
            Raylib_cs.Raylib.SetShaderValueV(_blur, _blurKernel, kernel, ShaderUniformDataType.Float, kernel.Length);
        });

        /// <summary>
        /// One full-target rectangle through <paramref name="shader"/>, its inputs set by <paramref name="inputs"/>,
        /// written as it comes out: blended by its alpha (how much of the scene shows through the
        /// smoke, in the tone map's output), dense smoke would keep the last frame's colour.
        /// </summary>
        private static void Pass(RenderTexture2D target, Shader shader, Action inputs)
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.BeginShaderMode(shader);
            inputs();
            Rlgl.DisableColorBlend();
            Raylib_cs.Raylib.DrawRectangle(0, 0, target.Texture.Width, target.Texture.Height, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndTextureMode();
        }

        /// <summary>A half-float colour target, sampled with bilinear filtering and clamped edges, over the depth texture <paramref name="depth"/> (0: none).</summary>
        private static RenderTexture2D FloatTarget(int width, int height, uint depth)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.DisableFramebuffer();
            var target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
            };
            Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            return target;
        }

        private void Free()
        {
            if (_width == 0) return;
            foreach (var t in new[] { _sharpTarget, _smokeTarget, _quarterA, _quarterB, _eighthA, _eighthB, _hazeA, _hazeB, _output }) Raylib_cs.Raylib.UnloadRenderTexture(t);
        }

        public void Dispose()
        {
            Free();
            Raylib_cs.Raylib.UnloadShader(_shrink);
            Raylib_cs.Raylib.UnloadShader(_blur);
            Raylib_cs.Raylib.UnloadShader(_join);
            Raylib_cs.Raylib.UnloadShader(_compose);
        }
    }
}
