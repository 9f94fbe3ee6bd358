using BenchmarkDotNet.Attributes;
using Fireworks.App.Benchmarks;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Rendering.Software;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;

namespace Fireworks.MicroBench;

/// <summary>
/// The CPU particle image on all cores: projecting, filing, splatting, bloom and tone mapping of
/// a still swarm seen from the particles bench's camera, without stars or a depth image. Count 0
/// is the empty night frame's fixed cost; 1920 x 1080 shows what stretching a capped drawing size adds.
/// </summary>
public class SplatterBench
{
    [Params(0, 10_000, 300_000, 1_000_000)]
    public int Count;

    [Params(false, true)]
    public bool Bloom;

    [Params("1280x720", "1920x1080")]
    public string Size = "1280x720";

    private WorkerPool _workers = null!;
    private ParticleSplatter _splatter = null!;
    private ParticleSystem _particles = null!;
    private SplatView _view;

    [GlobalSetup]
    public void Setup()
    {
        var world = ParticleBench.Swarm(Count, 16f);
        ParticleBench.Stage(world);
        _particles = world.GetSystem<ParticleSystem>()!;
        var size = Size.Split('x').Select(int.Parse).ToArray();
        var camera = world.All<Camera>().First(c => c.SceneObject.Tag == Camera.MainCameraTag);
        _view = SplatView.Of(camera, size[0], size[1]);
        _workers = new WorkerPool();
        _splatter = new ParticleSplatter(_workers) { Bloom = Bloom };
    }

    /// <summary>Per case (Count, Bloom, Size), the splatter's own stage times summed over every frame it drew: the job runs in this process, so the table's columns can read them.</summary>
    internal static readonly Dictionary<(int, bool, string), (ParticleSplatter.SplatTimes Sum, int Frames)> Stages = new();

    private ParticleSplatter.SplatTimes _sum;
    private int _frames;

    [Benchmark]
    public void Render()
    {
        _splatter.Render(_particles, _view, null, null);
        var t = _splatter.Times;
        _sum = new(_sum.ProjectMs + t.ProjectMs, _sum.SplatMs + t.SplatMs, _sum.SmokeMs + t.SmokeMs, _sum.BloomMs + t.BloomMs);
        _frames++;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Stages[(Count, Bloom, Size)] = (_sum, _frames);
        _workers.Dispose();
    }
}
