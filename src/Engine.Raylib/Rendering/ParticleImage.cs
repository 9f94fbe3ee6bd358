using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Threading;
using Raylib_cs;
using ParticleLook = Fireworks.Engine.Rendering.ParticleLook;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>
/// The particles (smoke, sparks) and the stars, splatted on the CPU (see <see cref="ParticleSplatter"/>)
/// before the 3D pass and uploaded with one texture update. The sky and mesh shaders lay it over
/// each pixel (alpha: how much shows through the smoke), so it costs no full-screen pass of its own.
/// </summary>
internal sealed class ParticleImage : IDisposable
{
    private readonly ParticleSplatter _splatter;
    private readonly StarField _stars = new(2600);
    private Texture2D _texture;
    private bool _hasTexture;

    /// <param name="workers">The threads it splats with, lent by the host.</param>
    public ParticleImage(WorkerPool workers)
    {
        _splatter = new ParticleSplatter(workers);
        Depth = new DepthRaster();
    }

    /// <summary>The scene's meshes as seen this frame (the mesh pass adds them), hiding particles behind them.</summary>
    public DepthRaster Depth { get; }

    /// <summary>This frame's image, for the shaders.</summary>
    public Texture2D Texture => _texture;

    public bool Bloom
    {
        get => _splatter.Bloom;
        set => _splatter.Bloom = value;
    }

    /// <summary>The water the image mirrors itself in while the scene stands still (see <see cref="ParticleSplatter.Mirror"/>).</summary>
    public MirrorMap? Mirror
    {
        get => _splatter.Mirror;
        set => _splatter.Mirror = value;
    }

    public int SplatCount => _splatter.SplatCount;
    public int PuffCount => _splatter.PuffCount;
    public ParticleSplatter.SplatTimes SplatTimes => _splatter.Times;
    /// <summary>Milliseconds of all threads spent drawing the depth bands the splats asked for.</summary>
    public double DepthMs { get; private set; }
    public double UploadMs { get; private set; }

    /// <summary>Starts a frame: the depth image is made at the size the particles are drawn at.</summary>
    public void Begin(in SplatView view) => Depth.Begin(ParticleSplatter.WorkView(view));

    /// <summary>Splats the particles and stars (the depth is drawn where they ask for it), and uploads the result.</summary>
    /// <param name="smokeLight">The sky's and the key light's light on smoke (the flashes are added per puff).</param>
    public void Render(ParticleSystem? particles, in SplatView view, float nightAmount, float seconds, System.Numerics.Vector3 smokeLight)
    {
        _stars.Visibility = nightAmount;
        _stars.Time = seconds;
        _splatter.Exposure = ParticleLook.Exposure(nightAmount);
        _splatter.BloomStrength = ParticleLook.BloomStrength(nightAmount);
        _splatter.SmokeLight = smokeLight;
        _splatter.Render(particles, view, Depth, _stars);
        DepthMs = Depth.BuildMilliseconds;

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
        UploadMs = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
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
