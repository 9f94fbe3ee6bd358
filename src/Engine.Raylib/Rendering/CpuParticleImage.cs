using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Threading;
using Raylib_cs;
using ParticleLook = Fireworks.Engine.Rendering.ParticleLook;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The particle image splatted on the CPU (see <see cref="ParticleSplatter"/>), hidden behind the
/// meshes' CPU depth and uploaded with one texture update, the rows that changed only. A window
/// bigger than <see cref="ParticleSplatter.MostWorkPixels"/> gets its image, and its scene, drawn
/// at that many pixels and stretched. It mirrors the sparks in the lake itself while the scene
/// stands still.
/// </summary>
internal sealed class CpuParticleImage : IParticleImage
{
    private readonly ParticleSplatter _splatter;
    private readonly StarField _stars = new(2600);
    private Texture2D _texture;
    private bool _hasTexture;

    /// <param name="workers">The threads it splats with, lent by the host.</param>
    public CpuParticleImage(WorkerPool workers) => _splatter = new ParticleSplatter(workers);

    public SplatView ViewFor(in SplatView frame) => ParticleSplatter.WorkView(frame);

    public bool Bloom
    {
        get => _splatter.Bloom;
        set => _splatter.Bloom = value;
    }

    public bool TakesReflection => true;

    public Texture2D Texture => _texture;

    public int SplatCount => _splatter.SplatCount;
    public int PuffCount => _splatter.PuffCount;
    public ParticleImageTimes Times { get; private set; }

    /// <summary>Splats the particles and stars (the depth is drawn where they ask for it), and uploads the result.</summary>
    public void Render(in ParticleFrame frame)
    {
        _stars.Visibility = frame.NightAmount;
        _stars.Time = frame.Seconds;
        _splatter.Exposure = ParticleLook.Exposure(frame.NightAmount);
        _splatter.BloomStrength = ParticleLook.BloomStrength(frame.NightAmount);
        _splatter.SmokeLight = frame.SmokeLight;
        _splatter.Mirror = frame.Mirror;
        _splatter.Render(frame.Particles, frame.View, frame.Depth, _stars);

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        bool resized = EnsureTexture(_splatter.ImageWidth, _splatter.ImageHeight);
        // Only the rows that may have changed go up; the rest of the image is still black.
        if (resized) Raylib_cs.Raylib.UpdateTexture(_texture, _splatter.Pixels);
        else if (_splatter.ChangedRowCount > 0)
        {
            int rowBytes = _splatter.ImageWidth * 4;
            var rows = new Rectangle(0, _splatter.ChangedFirstRow, _splatter.ImageWidth, _splatter.ChangedRowCount);
            Raylib_cs.Raylib.UpdateTextureRec(_texture, rows, new ReadOnlySpan<byte>(_splatter.Pixels, _splatter.ChangedFirstRow * rowBytes, _splatter.ChangedRowCount * rowBytes));
        }
        double uploadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
        var t = _splatter.Times;
        Times = new ParticleImageTimes(t.ProjectMs, t.SplatMs, t.SmokeMs, t.BloomMs, uploadMs);
    }

    private bool EnsureTexture(int width, int height)
    {
        if (_hasTexture && _texture.Width == width && _texture.Height == height) return false;
        if (_hasTexture) Raylib_cs.Raylib.UnloadTexture(_texture);
        var image = Raylib_cs.Raylib.GenImageColor(width, height, Color.Black);
        _texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // The shaders fetch its pixels one for one; only a kept scene stretched over a big window samples between them.
        Raylib_cs.Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _hasTexture = true;
        return true;
    }

    public void Dispose()
    {
        if (_hasTexture) Raylib_cs.Raylib.UnloadTexture(_texture);
    }
}
