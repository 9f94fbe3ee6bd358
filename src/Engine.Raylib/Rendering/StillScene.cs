using System.Numerics;
using System.Runtime.CompilerServices;
using Fireworks.Engine.Rendering.Software;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// While nothing the meshes and the sky are drawn from changes (the camera, the window's size, the
/// renderers, the lights), the lit scene is not drawn again: its picture without the particle image,
/// and its depth, are kept in a render target made on the second frame it stood still, and each
/// frame lays the particle image over it in one pass covering the window, as the lit and sky shaders
/// lay it (a window bigger than the picture gets both stretched in that same pass: software OpenGL
/// pays for every pass over every pixel, and for every clear). The water's reflection of the sparks
/// changes with the particle image, so it is drawn again over the picture where the water shows (by
/// the kept depth); for a particle image that takes the reflection in itself (the CPU's), once the
/// scene has stood still a while, where the water shows is mapped instead (<see cref="Mirror()"/>).
/// A moving scene is drawn straight to the screen.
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

    /// <summary>A build of the compose shader and the places of its uniforms.</summary>
    private readonly record struct Composer(Shader Shader, int Scene, int Particles, int FrameSize)
    {
        public static Composer Load(string fragment)
        {
            var shader = Raylib_cs.Raylib.LoadShaderFromMemory(null, fragment);
            int Loc(string name) => Raylib_cs.Raylib.GetShaderLocation(shader, name);
            return new Composer(shader, Loc("scene"), Loc("particles"), Loc("frameSize"));
        }
    }

    private readonly Composer _compose, _stretched;
    private readonly bool _mapsWater;
    private RenderTexture2D _target, _map;
    private Texture2D _noParticles;
    private int _width, _height;
    private int _stillFrames;

    /// <param name="mapsWater">Map the water for the particle image, which then takes the reflection in itself.</param>
    public StillScene(bool mapsWater)
    {
        _mapsWater = mapsWater;
        _compose = Composer.Load(ShaderSources.KeptSceneFragment);
        _stretched = Composer.Load(ShaderSources.Stretched(ShaderSources.KeptSceneFragment));
    }

    /// <summary>The kept picture's depth, for what is drawn over it (see <see cref="MeshPass.DrawMirrors"/>).</summary>
    public Texture2D Depth => _target.Depth;

    private MirrorMap? _mirror;
    private bool _mapDrawn;

    /// <summary>
    /// Still frames before the water is mapped: mapping and reading the map back costs a few
    /// milliseconds once, which a scene still for a moment only (between a show's flashes) would not win back.
    /// </summary>
    private const int MapAfterFrames = 30;

    /// <summary>Whether this frame is the one to map the water in (see <see cref="MapMirrors"/>); a picture bigger than a map can name keeps the reflection pass.</summary>
    public bool MapDue => _mapsWater && _stillFrames == MapAfterFrames && _width <= ShaderSources.MostMirrorMapSize && _height <= ShaderSources.MostMirrorMapSize;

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
        (_mirror, _mapDrawn) = (null, false);
        return Way.Kept;
    }

    /// <summary>Makes the kept picture the target of what is drawn until <see cref="EndKeeping"/>.</summary>
    public void BeginKeeping()
    {
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(Color.Black);
    }

    public void EndKeeping() => Raylib_cs.Raylib.EndTextureMode();

    /// <summary>
    /// Maps the water of the kept picture: <paramref name="drawMap"/> draws the map (see
    /// <see cref="MeshPass.DrawMirrorMap"/>) into a target of the picture's size over its depth, to be
    /// read back by <see cref="Mirror"/>.
    /// </summary>
    public void MapMirrors(Action drawMap)
    {
        Raylib_cs.Raylib.BeginTextureMode(_map);
        // Cleared by a rectangle, which leaves the kept depth as it is (raylib's clear would clear it too; no depth test outside 3D).
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawRectangle(0, 0, _width, _height, Color.Blank);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        drawMap();
        Raylib_cs.Raylib.EndTextureMode();
        _mapDrawn = true;
    }

    /// <summary>
    /// Where the water of the kept picture shows and what it mirrors; null until mapped. Read back
    /// once, on the first frame after the map was drawn: by then software OpenGL has drawn it (and the
    /// kept picture before it), where reading it back at once would wait for all of that.
    /// </summary>
    public MirrorMap? Mirror()
    {
        if (!_mapDrawn) return _mirror;
        _mapDrawn = false;
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_map.Texture);
        _mirror = Decode(new ReadOnlySpan<uint>(image.Data, _width * _height), _width, _height);
        Raylib_cs.Raylib.UnloadImage(image);
        return _mirror;
    }

    /// <summary>The map's texels (rows bottom up, as the target's run) as the engine's map (rows top down, as the particle image's).</summary>
    // Run once a keep: optimised at once rather than first run as plain code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static MirrorMap Decode(ReadOnlySpan<uint> texels, int width, int height)
    {
        // Most rows hold no water: found a SIMD group at a time, and passed over. A map has at most
        // MostMirrorMapSize rows (see MapDue), few enough for the stack.
        Span<bool> water = stackalloc bool[height];
        int count = 0;
        for (int y = 0; y < height; y++)
        {
            var row = texels.Slice((height - 1 - y) * width, width);
            var any = Vector<uint>.Zero;
            int x = 0;
            for (; x + Vector<uint>.Count <= width; x += Vector<uint>.Count) any |= new Vector<uint>(row.Slice(x));
            uint rest = 0;
            for (; x < width; x++) rest |= row[x];
            water[y] = (any & new Vector<uint>(0xFF000000u)) != Vector<uint>.Zero || rest >> 24 != 0;
            if (water[y]) count += width;
        }
        var mirror = new MirrorMap(width, height, count);
        for (int y = 0; y < height; y++)
        {
            if (!water[y]) continue;
            var row = texels.Slice((height - 1 - y) * width, width);
            for (int x = 0; x < width; x++)
            {
                if (row[x] >> 24 == 0) continue;
                var (sx, sy, shows) = ShaderSources.MirrorTexel(row[x]);
                if (sx < width && sy < height) mirror.Add(x, y, sx, sy, shows * ShaderSources.MirrorTapShare);
            }
        }
        return mirror;
    }

    /// <summary>
    /// Covers the frame (<paramref name="frameWidth"/> x <paramref name="frameHeight"/> pixels) with the kept
    /// picture under <paramref name="particles"/> (of the picture's size), stretched where the frame is bigger.
    /// Every pixel is written and none read, so nothing needs clearing first; no depth is written.
    /// </summary>
    public void Compose(Texture2D particles, int frameWidth, int frameHeight)
    {
        var c = frameWidth == _width && frameHeight == _height ? _compose : _stretched;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.BeginShaderMode(c.Shader);
        Raylib_cs.Raylib.SetShaderValueTexture(c.Shader, c.Scene, _target.Texture);
        Raylib_cs.Raylib.SetShaderValueTexture(c.Shader, c.Particles, particles);
        Raylib_cs.Raylib.SetShaderValue(c.Shader, c.FrameSize, new Vector2(frameWidth, frameHeight), ShaderUniformDataType.Vec2);
        Raylib_cs.Raylib.DrawRectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Color.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    /// <summary>A colour and a depth texture of the frame's size, for the shader to read back; the empty particle image too.</summary>
    private void Resize(int width, int height)
    {
        if (width == _width && height == _height) return;
        Free();
        (_width, _height) = (width, height);
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        _target = ColorTarget(width, height, depth);
        // The water's map is drawn over the kept depth.
        _map = ColorTarget(width, height, depth);
        // Stretched over a bigger window, the picture is sampled between its pixels, and not across its edges.
        Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Color.Black);
        _noParticles = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>A render target of an RGBA colour texture of its own over the depth texture <paramref name="depth"/>.</summary>
    private static RenderTexture2D ColorTarget(int width, int height, uint depth)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 },
        };
    }

    private void Free()
    {
        if (_width == 0) return;
        // The depth is the kept picture's: let go of it first, or unloading the map's target would delete it too.
        Rlgl.FramebufferAttach(_map.Id, 0, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Raylib_cs.Raylib.UnloadRenderTexture(_map);
        Raylib_cs.Raylib.UnloadRenderTexture(_target);
        (_mirror, _mapDrawn) = (null, false);
        Raylib_cs.Raylib.UnloadTexture(_noParticles);
        (_width, _height) = (0, 0);
    }

    public void Dispose()
    {
        Free();
        Raylib_cs.Raylib.UnloadShader(_compose.Shader);
        Raylib_cs.Raylib.UnloadShader(_stretched.Shader);
    }
}
