/*
 * Each frame runs in a fixed order: Begin resets the depth raster for the view, the mesh pass
 * fills it, then Draw rasterizes it, renders the splats against it and puts the resulting image on
 * screen. One worker pool serves both the depth raster and the splatter. The texture outlives the
 * frame and is replaced only when the image size changes.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering.Software;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The additive particles and the stars, splatted on the CPU (see <see cref="ParticleSplatter"/>),
/// uploaded with one texture update and added over the frame with one full-screen draw.
/// </summary>
internal sealed class SplatOverlay : IDisposable
{
    private readonly WorkerPool _workers = new();
    private readonly ParticleSplatter _splatter;
    private readonly StarField _stars = new(2600);
    private Texture2D _texture;
    private bool _hasTexture;

    public SplatOverlay()
    {
        _splatter = new ParticleSplatter(_workers);
        Depth = new DepthRaster();
    }

    /// <summary>The scene's meshes as seen this frame; the mesh pass fills it.</summary>
    public DepthRaster Depth { get; }

    public bool Bloom
    {
        get => _splatter.Bloom;
        set => _splatter.Bloom = value;
    }

    public int SplatCount => _splatter.SplatCount;

    public ParticleSplatter.SplatTimes SplatTimes => _splatter.Times;
    public double DepthMs { get; private set; }
    public double UploadMs { get; private set; }

    public void Begin(in SplatView view) => Depth.Begin(view);

    /// <summary>Splats, uploads and adds the image over what is drawn so far.</summary>
    public void Draw(ParticleSystem? particles, in SplatView view, float nightAmount, float seconds)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must finish before Render below, which is handed this depth along with the stars.
        Depth.Rasterize(_workers);
        DepthMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _stars.Visibility = nightAmount;
        _stars.Time = seconds;
        _splatter.Render(particles, view, Depth, _stars);
        // Cleared first, so a frame that returns early reports 0 rather than the previous frame's
        // time.
        UploadMs = 0;
        // Adding an empty image would change nothing, so the upload and the full-screen draw are
        // skipped.
        if (_splatter.SplatCount == 0) return;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        EnsureTexture(_splatter.Width, _splatter.Height);
        Raylib_cs.Raylib.UpdateTexture(_texture, _splatter.Pixels);
        var source = new Rectangle(0, 0, _splatter.Width, _splatter.Height);
        // The image is stretched to the window: 1280 x 720 splatted for a 2560 x 1440 window gives
        // each texel 2 x 2 pixels, hard-edged under the point filter.
        var target = new Rectangle(0, 0, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib_cs.Raylib.DrawTexturePro(_texture, source, target, Vector2.Zero, 0f, Color.White);
        Raylib_cs.Raylib.EndBlendMode();
        UploadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
    }

    /// <summary>
    /// UpdateTexture overwrites the whole texture, reading as many pixels as it holds, so its size
    /// must match the splatter's image before each upload.
    /// </summary>
    private void EnsureTexture(int width, int height)
    {
        if (_hasTexture && _texture.Width == width && _texture.Height == height) return;
        if (_hasTexture) Raylib_cs.Raylib.UnloadTexture(_texture);
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Color.Black);
        _texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        _hasTexture = true;
    }

    /// <summary>
    /// Needs the window's graphics context still open, since it unloads a texture.
    /// </summary>
    public void Dispose()
    {
        if (_hasTexture) Raylib_cs.Raylib.UnloadTexture(_texture);
        _workers.Dispose();
    }
}
