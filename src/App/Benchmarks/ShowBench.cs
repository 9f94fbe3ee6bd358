using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// The heavy night show in the real game scene: nine Rainbow Cakes, five Grand Finales and three
/// Peony Rockets placed side by side and lit together, watched in the wide view (1280 x 720 unless
/// `--size` says otherwise). Every step is drawn, so frame times are drawing speed. Prints, per
/// second of the show, the live particles and smoke puffs, frames per second, median and
/// 99th-percentile frame time and where the time went, with the particle budget the frame times
/// set and the share it thinned; then the same for the seconds around the peak, and for the empty
/// night sky after the show ("empty"). A picture of the peak is saved in the temporary folder
/// (that frame is left out of the figures).
/// </summary>
public sealed class ShowBench : IBenchSection
{
    private const float Dt = 1f / 60f;
    private const int RainbowCake = 5, GrandFinale = 7, PeonyRocket = 1;
    private const float ShowSeconds = 40f;

    /// <summary>When the picture of the show is taken: the fireworks are at their densest then.</summary>
    private const int PictureFrame = 14 * 60;

    public string Name => "show";

    public void Run(TextWriter output, BenchWindow window)
    {
        output.WriteLine($"show: nine Rainbow Cakes, five Grand Finales, three Peony Rockets lit together, night, wide view, {window}");
        var assets = new AssetRegistry(ContentRoot.Default(null), CheckCommand.GameAssemblies);
        foreach (var error in assets.LoadAll().Errors) output.WriteLine($"  content problem: {error}");
        using var host = window.Open(output);
        if (host is null) return;
        var world = new World(1);
        var loop = new FrameLoop(host, world, new FrameLoopOptions { Lockstep = true, BudgetByFrameTime = true });
        if (!GameSession.Start(world, assets, output))
        {
            output.WriteLine("  skipped: the game scene did not start");
            return;
        }
        if (!LightTheShow(world, loop))
        {
            output.WriteLine("  skipped: the catalogue lacks one of the show's fireworks");
            return;
        }
        Watch(world, host, loop, output);
    }

    /// <summary>Enters the game at night in the wide view, places the fireworks in a block on the field and lights them all.</summary>
    private static bool LightTheShow(World world, FrameLoop loop)
    {
        var catalogue = PyrotechnicsController.Instance;
        var ui = UIController.Instance;
        var spawner = PyroSpawner.Instance;
        if (catalogue == null || ui == null || spawner == null) return false;
        var kinds = new List<Pyrotechnics>();
        foreach (var (id, count) in new[] { (RainbowCake, 9), (GrandFinale, 5), (PeonyRocket, 3) })
        {
            var pref = catalogue.GetPyroPrefById(id);
            if (pref == null) return false;
            for (int i = 0; i < count; i++) kinds.Add(pref);
        }
        for (int i = 0; i < 10; i++) loop.RunFrame();
        catalogue.SelectAndSpawnPref(RainbowCake);
        ui.ToGame();
        ui.ChangeSkyToNight();
        for (int i = 0; i < 150; i++) loop.RunFrame(); // the camera settles
        var lit = new List<Pyrotechnics>();
        if (catalogue.SpawnedPyro != null) lit.Add(catalogue.SpawnedPyro);
        // Rows of six, four metres apart, in front of the pad.
        for (int i = lit.Count; i < kinds.Count; i++)
        {
            var at = new Vector3((i % 6 - 2.5f) * 4f, kinds[i].Height, 6f + i / 6 * 4f);
            lit.Add(spawner.CreateObject(kinds[i], at));
        }
        // Spawning frames the new firework; the wide view comes after.
        ui.SetCamViewMode();
        for (int i = 0; i < 90; i++) loop.RunFrame();
        foreach (var pyro in lit) pyro.Lit = true;
        return true;
    }

    private readonly record struct Sample(double FrameMs, double StepMs, double DrawMs, double PresentMs, double DepthMs,
        double ProjectMs, double SplatMs, double SmokeMs, double BloomMs, double UploadMs, double SceneMs, int Live, int Smoke, int Budget, float Thinned);

    private static void Watch(World world, DesktopHost host, FrameLoop loop, TextWriter output)
    {
        var particles = world.GetOrAddSystem<ParticleSystem>();
        var all = new List<Sample>();
        var second = new List<Sample>();
        var seconds = new List<List<Sample>>();
        output.WriteLine("     s      live   smoke   budget  thinned     fps   median    p99  |  step   draw (depth project splat smoke bloom upload scene)  present");
        string picture = Path.Combine(Path.GetTempPath(), "fireworks-show-peak.png");
        for (int frame = 0; frame < ShowSeconds / Dt; frame++)
        {
            if (frame == PictureFrame) loop.RunFrame(picture);
            else second.Add(Measure(host, loop, particles));
            if ((frame + 1) % 60 != 0) continue;
            output.WriteLine(Line($"{seconds.Count + 1,6}", second));
            seconds.Add(second);
            all.AddRange(second);
            second = new List<Sample>();
        }
        int peakLive = all.Max(s => s.Live);
        var peak = seconds.Where(s => s.Max(x => x.Live) >= peakLive * 3 / 4).SelectMany(s => s).ToList();
        output.WriteLine(Line("  peak", peak));
        // The empty night frame: the seconds after the last spark and puff are gone.
        int last = seconds.FindLastIndex(s => s.Max(x => x.Live + x.Smoke) > 0);
        var empty = seconds.Skip(last + 1).SelectMany(s => s).ToList();
        if (empty.Count > 0) output.WriteLine(Line(" empty", empty));
        output.WriteLine($"  picture of the peak: {picture}");
        output.WriteLine($"  peak: {peakLive:N0} live particles at most, {all.Max(s => s.Smoke):N0} smoke puffs; particles thinned: {particles.Thinned:N0}");
    }

    private static Sample Measure(DesktopHost host, FrameLoop loop, ParticleSystem particles)
    {
        long t0 = Stopwatch.GetTimestamp();
        var t = loop.RunFrame();
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        var r = host.Renderer.Times;
        return new Sample(ms, t.StepMs, t.DrawMs, t.PresentMs, r.DepthMs, r.ProjectMs, r.SplatMs, r.SmokeMs, r.BloomMs, r.UploadMs, r.SceneMs,
            particles.LiveAdditive, particles.LiveAlpha, particles.Budget, particles.ThinnedShare);
    }

    private static string Line(string label, List<Sample> s)
    {
        var frames = s.Select(x => x.FrameMs).Order().ToArray();
        double median = frames[frames.Length / 2], p99 = frames[Math.Min(frames.Length - 1, (int)(frames.Length * 0.99))];
        double fps = 1000.0 / frames.Average();
        return $"{label}  {s.Max(x => x.Live),8:N0}  {s.Max(x => x.Smoke),6:N0}  {s.Min(x => x.Budget),7:N0}  {s.Average(x => x.Thinned),7:P0}  {fps,6:0.0}  {median,7:0.0}  {p99,5:0.0}  | {s.Average(x => x.StepMs),5:0.0}  {s.Average(x => x.DrawMs),5:0.0} " +
            $"({s.Average(x => x.DepthMs),4:0.0} {s.Average(x => x.ProjectMs),5:0.0} {s.Average(x => x.SplatMs),5:0.0} {s.Average(x => x.SmokeMs),5:0.0} {s.Average(x => x.BloomMs),5:0.0} " +
            $"{s.Average(x => x.UploadMs),5:0.0} {s.Average(x => x.SceneMs),5:0.0})  {s.Average(x => x.PresentMs),6:0.0}";
    }
}
