/*
 * Turns a frame's particle light and smoke into one tone-mapped image. Resize has to run first, as
 * it creates the targets; the frame's splats and puffs are then drawn into Sharp and Smoke, and
 * BloomAndCompose reads both and leaves the result in Output. Inside, Shrink, Blur and the final
 * compose go through Pass, which draws one rectangle over a target with a given shader. The
 * targets live until the size changes or Dispose runs, while the shaders live as long as the
 * object.
 */
using Fireworks.Engine.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

internal sealed partial class GpuParticleImage
{
    private readonly BloomPasses _passes;

    /// <summary>
    /// The floating-point target the splats are added into (with the meshes' depth), the smoke laid
    /// over each other (sharing that depth), the quarter and eighth glows with a spare each for the
    /// two blur directions, and the tone-mapped result.
    /// </summary>
    private sealed unsafe class BloomPasses : IDisposable
    {
        /// <summary>
        /// BlurPass uploads a kernel whole and takes half its length as the radius, so a kernel
        /// needs an odd length, and no more than GpuShaderSources.MaxKernel entries, the size of
        /// the shader's array.
        /// </summary>
        private static readonly float[] QuarterKernel = ParticleLook.Gaussian(ParticleLook.QuarterSigma, ParticleLook.QuarterRadius);
        private static readonly float[] EighthKernel = ParticleLook.Gaussian(ParticleLook.EighthSigma, ParticleLook.EighthRadius);

        private readonly Shader _shrink, _blur, _compose;
        private readonly int _shrinkSource, _shrinkFactor;
        private readonly int _blurSource, _blurDirection, _blurRadius, _blurKernel;
        private readonly int _sharp, _quarter, _eighth, _smoke, _quarterGain, _eighthGain, _exposure;
        private RenderTexture2D _sharpTarget, _smokeTarget, _quarterA, _quarterB, _eighthA, _eighthB, _output;
        /// <summary>
        /// The size the targets were made for; a width of 0 means there are none yet, which Free
        /// relies on.
        /// </summary>
        private int _width, _height;

        public BloomPasses()
        {
            // With null for the vertex stage raylib uses its default one, which is enough because
            // these fragment shaders work from gl_FragCoord alone.
            _shrink = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.ShrinkFragment);
            _blur = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.BlurFragment);
            _compose = Raylib_cs.Raylib.LoadShaderFromMemory(null, GpuShaderSources.ComposeFragment);
            (_shrinkSource, _shrinkFactor) = (Loc(_shrink, "source"), Loc(_shrink, "factor"));
            (_blurSource, _blurDirection, _blurRadius, _blurKernel) = (Loc(_blur, "source"), Loc(_blur, "direction"), Loc(_blur, "radius"), Loc(_blur, "kernel"));
            (_sharp, _quarter, _eighth, _smoke) = (Loc(_compose, "sharp"), Loc(_compose, "quarter"), Loc(_compose, "eighth"), Loc(_compose, "smoke"));
            (_quarterGain, _eighthGain, _exposure) = (Loc(_compose, "quarterGain"), Loc(_compose, "eighthGain"), Loc(_compose, "exposure"));
        }

        private static int Loc(Shader shader, string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);

        /// <summary>
        /// These hand out OpenGL ids that Resize deletes when the size changes, so read them again
        /// after each Resize instead of keeping them.
        /// </summary>
        public RenderTexture2D Sharp => _sharpTarget;
        public RenderTexture2D Smoke => _smokeTarget;
        public Texture2D Output => _output.Texture;

        public void Resize(int width, int height)
        {
            // Cheap to call every frame: an unchanged size keeps the targets and their ids.
            if (width == _width && height == _height) return;
            Free();
            (_width, _height) = (width, height);
            _sharpTarget = FloatTarget(width, height, Rlgl.LoadTextureDepth(width, height, true));
            // Sharing the sharp target's depth renderbuffer lets depth drawn there hide smoke too;
            // it also forces both targets to one size and makes the order in Free matter.
            _smokeTarget = FloatTarget(width, height, _sharpTarget.Depth.Id);
            // Sizes round up so that a partial block at the right or bottom edge still gets a
            // pixel: a width of 1922 gives 481, then 241 for the eighth.
            int qw = (width + 3) / 4, qh = (height + 3) / 4;
            _quarterA = FloatTarget(qw, qh, depth: 0);
            _quarterB = FloatTarget(qw, qh, depth: 0);
            _eighthA = FloatTarget((qw + 1) / 2, (qh + 1) / 2, depth: 0);
            _eighthB = FloatTarget((qw + 1) / 2, (qh + 1) / 2, depth: 0);
            _output = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            Raylib_cs.Raylib.SetTextureFilter(_output.Texture, TextureFilter.Point);
        }

        /// <summary>Shrinks and blurs the sharp image twice, then adds the glows and tone-maps into the output.</summary>
        public void BloomAndCompose(bool bloom, float exposure, float strength)
        {
            // Without bloom the glow targets keep whatever they held; the compose pass still
            // samples them, but with gains of 0.
            if (bloom)
            {
                Shrink(_sharpTarget.Texture, _quarterA, 4);
                Blur(_quarterA, _quarterB, QuarterKernel);
                // The eighth is taken from the quarter after its blur, so the wide glow builds on
                // the narrow one; swapping these steps would change its shape.
                Shrink(_quarterA.Texture, _eighthA, 2);
                Blur(_eighthA, _eighthB, EighthKernel);
            }
            Pass(_output, _compose, () =>
            {
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _sharp, _sharpTarget.Texture);
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _quarter, _quarterA.Texture);
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _eighth, _eighthA.Texture);
                Raylib_cs.Raylib.SetShaderValueTexture(_compose, _smoke, _smokeTarget.Texture);
                float q = bloom ? strength * ParticleLook.QuarterShare : 0f, e = bloom ? strength * ParticleLook.EighthShare : 0f;
                Raylib_cs.Raylib.SetShaderValue(_compose, _quarterGain, q, ShaderUniformDataType.Float);
                Raylib_cs.Raylib.SetShaderValue(_compose, _eighthGain, e, ShaderUniformDataType.Float);
                Raylib_cs.Raylib.SetShaderValue(_compose, _exposure, exposure, ShaderUniformDataType.Float);
            });
        }

        /// <summary>
        /// The target must be the source's size divided by the factor, rounded up, since each
        /// target pixel averages the block starting at its own position times the factor.
        /// </summary>
        private void Shrink(Texture2D source, RenderTexture2D into, int factor) => Pass(into, _shrink, () =>
        {
            Raylib_cs.Raylib.SetShaderValueTexture(_shrink, _shrinkSource, source);
            Raylib_cs.Raylib.SetShaderValue(_shrink, _shrinkFactor, factor, ShaderUniformDataType.Int);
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

        /// <summary>One full-target rectangle through <paramref name="shader"/>, its inputs set by <paramref name="inputs"/>.</summary>
        private static void Pass(RenderTexture2D target, Shader shader, Action inputs)
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Raylib_cs.Raylib.BeginShaderMode(shader);
            // The inputs are set after BeginShaderMode because raylib binds extra textures only
            // for the next batch it draws, and switching shaders flushes the pending one.
            inputs();
            Raylib_cs.Raylib.DrawRectangle(0, 0, target.Texture.Width, target.Texture.Height, Raylib_cs.Color.White);
            Raylib_cs.Raylib.EndShaderMode();
            Raylib_cs.Raylib.EndTextureMode();
        }

        /// <summary>A half-float colour target, sampled with bilinear filtering and clamped edges, over the depth renderbuffer <paramref name="depth"/> (0: none).</summary>
        private static RenderTexture2D FloatTarget(int width, int height, uint depth)
        {
            uint fbo = Rlgl.LoadFramebuffer();
            Rlgl.EnableFramebuffer(fbo);
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR16G16B16A16, 1);
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            // The renderbuffer is only attached, not created, so the caller decides who shares it.
            if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            Rlgl.DisableFramebuffer();
            var target = new RenderTexture2D
            {
                Id = fbo,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR16G16B16A16 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
            };
            // The compose pass enlarges the small glows with filtered reads: bilinear keeps their
            // pixels from showing as blocks, and clamping keeps light at one edge from bleeding in
            // at the opposite one.
            Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            return target;
        }

        private void Free()
        {
            if (_width == 0) return;
            // The smoke target's depth is the sharp one's: let go of it first, so that it is freed once, with the sharp target.
            Rlgl.FramebufferAttach(_smokeTarget.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            // UnloadFramebuffer also deletes an attached depth renderbuffer but not the colour
            // texture, which is why that is unloaded separately.
            Rlgl.UnloadFramebuffer(_smokeTarget.Id);
            Rlgl.UnloadTexture(_smokeTarget.Texture.Id);
            foreach (var t in new[] { _sharpTarget, _quarterA, _quarterB, _eighthA, _eighthB, _output }) Raylib_cs.Raylib.UnloadRenderTexture(t);
        }

        public void Dispose()
        {
            Free();
            Raylib_cs.Raylib.UnloadShader(_shrink);
            Raylib_cs.Raylib.UnloadShader(_blur);
            Raylib_cs.Raylib.UnloadShader(_compose);
        }
    }
}
