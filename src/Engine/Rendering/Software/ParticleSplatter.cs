using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Draws the particles on the CPU into one RGBA image that the renderer uploads with a single
/// texture update and adds to the frame's pixels. Software OpenGL spends its time per primitive, so a
/// quad per particle tops out near ten thousand particles a frame; projecting and splatting on all
/// cores handles hundreds of thousands.
///
/// A frame runs its stages in this order, each owning what it draws into (see each one's contract):
/// <list type="number">
/// <item><see cref="ProjectStage"/>: the sparks into splats, filed by bands of rows;</item>
/// <item><see cref="SmokeStage"/>, first half: the smoke puffs projected, lit, sorted and filed;</item>
/// <item><see cref="SplatStage"/>: each band's splats added up, and the band shrunk for the glow
/// (<see cref="GlowStage.ShrinkBand"/>) while it is in the core's cache: one job;</item>
/// <item><see cref="SmokeStage"/>, second half: the puffs laid into the smoke image;</item>
/// <item><see cref="GlowStage"/>: the glow blurred at an eighth and a sixteenth of the size;</item>
/// <item><see cref="ComposeStage"/>: sparks, glow and smoke tone-mapped into bytes;</item>
/// <item><see cref="StretchStage"/>: those bytes stretched to a window bigger than they are drawn at;</item>
/// <item><see cref="MirrorStage"/>, <see cref="StarStage"/>: the lake's reflection of last frame
/// taken off, the stars laid in, and the reflection of this frame added, into the finished image.</item>
/// </list>
/// Every stage skips the bands where there is nothing, and was nothing last frame (<see cref="BandMarks"/>):
/// a dark sky costs next to nothing. Each job is a wake-up of the workers and a wait for the last.
///
/// The kernels that run per pixel (bloom, tone map, smoke, stars, the lake's reflection, the
/// stretch) and the projection are compiled optimised at once
/// (<see cref="System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization"/>). As first-run plain code their SIMD is
/// many times slower, and the first burst of a session ran some 20 frames at 13–15 ms instead of
/// 8 until the runtime recompiled them. The two splatting kernels are left to the runtime: its
/// recompile, guided by how they ran, makes them about 15 % faster.
/// </summary>
public sealed class ParticleSplatter
{
    /// <summary>The most pixels the particles are drawn at; a bigger window gets them stretched, so its cost stays near that of 1280 x 720.</summary>
    public const int MostWorkPixels = 1280 * 720;

    private readonly WorkerPool _workers;
    private readonly ProjectStage _project;
    private readonly SplatStage _splats;
    private readonly GlowStage _glow;
    private readonly SmokeStage _smoke;
    private readonly ComposeStage _compose;
    private readonly StretchStage _stretch;
    private readonly StarStage _stars;
    private readonly MirrorStage _mirror;
    private readonly ChangedRows _changed = new();
    private readonly Action<int> _splatJob;
    private bool _bloom = true;

    public ParticleSplatter(WorkerPool workers)
    {
        _workers = workers;
        _project = new ProjectStage(workers);
        _splats = new SplatStage(_project);
        _glow = new GlowStage(workers, _splats, _project.Bands);
        _smoke = new SmokeStage(workers);
        _compose = new ComposeStage(workers, _project.Bands, _splats, _glow, _smoke);
        _stretch = new StretchStage(workers, _compose);
        _stars = new StarStage(workers, _stretch);
        _mirror = new MirrorStage(workers, _stretch, _stars);
        _splatJob = SplatBand;
    }

    /// <summary>The size the particles are drawn at: the image's, or smaller for a big window (see <see cref="WorkView"/>).</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The size of <see cref="Pixels"/>: the view's.</summary>
    public int ImageWidth { get; private set; }
    public int ImageHeight { get; private set; }

    /// <summary>
    /// The result: RGBA bytes, top row first; alpha is how much of the scene shows through the
    /// smoke, and the colour is added over it.
    /// </summary>
    public byte[] Pixels => _stretch.Image;

    /// <summary>The rows of <see cref="Pixels"/> that may differ from the last frame's: the rest is still black.</summary>
    public int ChangedFirstRow => _changed.First;
    public int ChangedRowCount => _changed.Count;

    /// <summary>The view the particles are drawn in for an image of <paramref name="view"/>'s size (depth images for them use it too).</summary>
    public static SplatView WorkView(in SplatView view)
    {
        float area = view.Width * (float)view.Height;
        return area <= MostWorkPixels ? view : view.Scaled(MathF.Sqrt(MostWorkPixels / area));
    }

    public bool Bloom
    {
        get => _bloom;
        set
        {
            if (value == _bloom) return;
            _bloom = value;
            // While it is off the glow images are left as they were: they start black again,
            // or the old light would come back wherever a new glow reaches it.
            _glow.Clear();
        }
    }

    /// <summary>How much of the blurred glow is added back.</summary>
    public float BloomStrength
    {
        get => _glow.Strength;
        set => _glow.Strength = value;
    }

    /// <summary>Scales all particle light before tone mapping (lower by day, when the eye is used to a bright sky).</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>Light that falls on smoke from the sky and the key light (faint at night).</summary>
    public Vector3 SmokeLight
    {
        get => _smoke.Light;
        set => _smoke.Light = value;
    }

    /// <summary>
    /// The water to mirror this frame's image in, made for an image of its size (a map of another
    /// size is left unused); null while the scene's own shaders draw the reflection.
    /// </summary>
    public MirrorMap? Mirror { get; set; }

    /// <summary>Splats drawn in the last frame (particles on screen and not hidden).</summary>
    public int SplatCount => _project.SplatCount;

    /// <summary>Alpha particles drawn in the last frame.</summary>
    public int PuffCount => _smoke.PuffCount;

    /// <summary>Milliseconds of the last frame's stages: projecting and filing, splatting, smoke, bloom and tone mapping.</summary>
    public readonly record struct SplatTimes(double ProjectMs, double SplatMs, double SmokeMs, double BloomMs);

    public SplatTimes Times { get; private set; }

    /// <summary>
    /// Draws the particles of a world's particle system (none: stars only) and the stars for
    /// <paramref name="view"/>; <paramref name="depth"/> must be made for <see cref="WorkView"/> of it.
    /// </summary>
    public void Render(ParticleSystem? particles, in SplatView view, DepthRaster? depth, StarField? stars)
    {
        var pools = particles is null ? Array.Empty<DrawnParticles>() : particles.Drawn;
        var flashes = particles is null ? Array.Empty<ParticleFlash>() : particles.Flashes;
        var drawn = WorkView(view);
        Resize(view.Width, view.Height, drawn.Width, drawn.Height);

        long t0 = Stopwatch.GetTimestamp();
        _project.Run(pools, drawn, depth);
        _smoke.Prepare(pools, drawn, depth, flashes);
        long t1 = Stopwatch.GetTimestamp();
        // A stage with nothing to do in any band, now or last frame, is not handed out at all:
        // every item would only find its band dark, and each job costs the workers a wake-up.
        if (_project.Bands.AnyEither) _workers.Run(_project.Bands.Count, _splatJob);
        long t2 = Stopwatch.GetTimestamp();
        _smoke.Lay();
        long t3 = Stopwatch.GetTimestamp();
        _glow.Blur(Bloom);
        _compose.Run(Exposure, _changed);
        _stretch.Run(_changed);
        _mirror.TakeOff(Pixels, ImageWidth, ImageHeight, _changed);
        _stars.Draw(stars is { Visibility: > 0f } ? stars : null, Pixels, view, Width, depth, Exposure, _changed);
        _mirror.Add(Mirror, _changed);
        long t4 = Stopwatch.GetTimestamp();
        Times = new SplatTimes(Ms(t0, t1), Ms(t1, t2), Ms(t2, t3), Ms(t3, t4));
    }

    /// <summary>A band's splats added up, then shrunk for the glow while the band is in this core's cache.</summary>
    private void SplatBand(int band)
    {
        _splats.Band(band);
        if (Bloom) _glow.ShrinkBand(band);
    }

    private void Resize(int imageWidth, int imageHeight, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height && imageWidth == ImageWidth && imageHeight == ImageHeight) return;
        Width = width;
        Height = height;
        ImageWidth = imageWidth;
        ImageHeight = imageHeight;
        var size = new DrawnSize(width, height);
        _compose.Resize(size);
        _stretch.Resize(imageWidth, imageHeight, size);
        _project.Resize(size);
        _splats.Resize(size);
        _glow.Resize(size);
        _smoke.Resize(size);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
