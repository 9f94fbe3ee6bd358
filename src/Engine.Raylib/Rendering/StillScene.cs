using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// While nothing the meshes and the sky are drawn from changes (the camera, the window's size, the
/// renderers, the lights), the lit scene is not drawn again: its picture without the particle image,
/// and its depth, are kept in a render target made on the second frame it stood still, and each
/// frame lays the particle image over it in one full-screen pass, as the lit and sky shaders lay it.
/// The depth comes along, so that the water's reflection of the sparks, which changes with the particle
/// image, is drawn again over it where the water shows. A moving scene is drawn straight to the screen.
/// </summary>
internal sealed unsafe class StillScene : IDisposable
{
    /// <summary>How this frame's lit scene reaches the screen.</summary>
    public enum Way
    {
        /// <summary>Drawn straight to the screen: it changed lately.</summary>
        Drawn,
        /// <summary>Drawn into the kept picture, which then goes to the screen.</summary>
        Kept,
        /// <summary>The kept picture, as it is, goes to the screen.</summary>
        Reused,
    }

    private readonly Shader _compose;
    private readonly int _scene, _sceneDepth, _particles;
    private RenderTexture2D _target;
    private Texture2D _noParticles;
    private int _width, _height;
    private int _stillFrames;

    public StillScene()
    {
        _compose = Raylib_cs.Raylib.LoadShaderFromMemory(null, ShaderSources.KeptSceneFragment);
        _scene = Raylib_cs.Raylib.GetShaderLocation(_compose, "scene");
        _sceneDepth = Raylib_cs.Raylib.GetShaderLocation(_compose, "sceneDepth");
        _particles = Raylib_cs.Raylib.GetShaderLocation(_compose, "particles");
    }

    /// <summary>A particle image with nothing in it (everything shows through, no light added): the scene is kept without the particles.</summary>
    public Texture2D NoParticles => _noParticles;

    /// <summary>
    /// Counts the frames the scene stood still (<paramref name="unchanged"/>: drawn from the same
    /// things as the last frame) and says how this one reaches the screen.
    /// </summary>
    /// <param name="width">The frame's size: the kept picture's size once made.</param>
    public Way Next(bool unchanged, int width, int height)
    {
        _stillFrames = unchanged ? _stillFrames + 1 : 0;
        // A window shrunk to nothing (minimised) has no picture to keep.
        if (_stillFrames < 2 || width <= 0 || height <= 0) return Way.Drawn;
        if (_stillFrames > 2) return Way.Reused;
        Resize(width, height);
        return Way.Kept;
    }

    /// <summary>Makes the kept picture the target of what is drawn until <see cref="EndKeeping"/>.</summary>
    public void BeginKeeping()
    {
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(Color.Black);
    }

    public void EndKeeping() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>Covers the screen with the kept picture under <paramref name="particles"/>, and its depth.</summary>
    public void Compose(Texture2D particles)
    {
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        Rlgl.EnableDepthTest();
        Raylib_cs.Raylib.BeginShaderMode(_compose);
        Raylib_cs.Raylib.SetShaderValueTexture(_compose, _scene, _target.Texture);
        Raylib_cs.Raylib.SetShaderValueTexture(_compose, _sceneDepth, _target.Depth);
        Raylib_cs.Raylib.SetShaderValueTexture(_compose, _particles, particles);
        Raylib_cs.Raylib.DrawRectangle(0, 0, _width, _height, Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
    }

    /// <summary>A colour and a depth texture of the frame's size, for the shader to read back; the empty particle image too.</summary>
    private void Resize(int width, int height)
    {
        if (width == _width && height == _height) return;
        Free();
        (_width, _height) = (width, height);
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Color.Black);
        _noParticles = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    private void Free()
    {
        if (_width == 0) return;
        Raylib_cs.Raylib.UnloadRenderTexture(_target);
        Raylib_cs.Raylib.UnloadTexture(_noParticles);
        (_width, _height) = (0, 0);
    }

    public void Dispose()
    {
        Free();
        Raylib_cs.Raylib.UnloadShader(_compose);
    }
}
