using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// A long fuse chain: 10,000 sparklers in a 100 x 100 grid, each lit by the one before it through
/// a 0.01 s fuse from a cue at the start, opened as a show and played until 3 s of show have
/// passed. Headless: opening must not grow with the square of the fireworks, nor each step with
/// the links (both were seconds: 95 s to reach 3 s of show before). Then in the window, one step a
/// frame as `--screenshot` plays it: once as the game frames the show, and once more opened over
/// the first (the 10,000 taken away, 10,000 set up) with the grid in view from high behind it:
/// where a frame of that many fireworks goes.
/// </summary>
public sealed class ChainBench : IBenchSection
{
    private const int Count = 10_000, Side = 100;
    private const float Spacing = 4f, BurnSeconds = 0.01f, ShowSeconds = 3f;

    /// <summary>The sparkler (looked up by id, so the figures stay comparable however the catalogue grows).</summary>
    private const int Sparkler = 10;

    public string Name => "chain";

    public void Run(TextWriter output, BenchWindow window)
    {
        var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
        assets.LoadAll();
        Headless(output, assets);
        InWindow(output, window, assets);
    }

    private static Show Chain()
    {
        var show = new Show { Night = true };
        for (int i = 0; i < Count; i++)
            show.Fireworks.Add(new ShowFirework(Sparkler, new Vector3((i % Side - Side / 2) * Spacing, 0f, (i / Side - Side / 2) * Spacing), Vector3.Zero));
        for (int i = 0; i + 1 < Count; i++) show.Links.Add(new ShowLink(i, i + 1, BurnSeconds));
        show.Timeline.Add(new ShowCue(0f, 0));
        return show;
    }

    private static void Headless(TextWriter output, AssetRegistry assets)
    {
        var world = new World(1);
        world.AddSystem(new InputSystem(new ScriptedInput()));
        if (!GameSession.Start(world, assets, TextWriter.Null))
        {
            output.WriteLine("chain: the game scene could not be loaded");
            return;
        }
        world.Run(2);
        var show = Chain();

        var clock = Stopwatch.StartNew();
        ShowStage.Instance!.Open(show, enterGame: true);
        world.Step(FixedStepClock.StepSeconds);
        double openMs = clock.Elapsed.TotalMilliseconds;
        var steps = new List<double>();
        double start = world.Time.PreciseTime;
        clock.Restart();
        while (world.Time.PreciseTime - start < ShowSeconds)
        {
            long t = Stopwatch.GetTimestamp();
            world.Step(FixedStepClock.StepSeconds);
            steps.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        double playS = clock.Elapsed.TotalSeconds;
        steps.Sort();
        int lit = ShowStage.Instance!.Fireworks.Count(f => f.Lit);
        output.WriteLine($"chain: {Count} sparklers chained by {BurnSeconds} s fuses, headless");
        output.WriteLine($"  opening the show                {openMs,8:0} ms");
        output.WriteLine($"  {ShowSeconds:0} s of show                    {playS,8:0.00} s ({steps.Count} steps: median {steps[steps.Count / 2]:0.00} ms, max {steps[^1]:0.0} ms; {lit} lit)");
    }

    /// <summary>
    /// The show played in a window, one step a frame, until 3 s of show: opened as `--show` opens
    /// it, then opened again over it with the grid in view. Each gives the frame split into step,
    /// draw and present, and where the drawing went.
    /// </summary>
    private static void InWindow(TextWriter output, BenchWindow window, AssetRegistry assets)
    {
        output.WriteLine($"  in the window, {window}:");
        using var host = window.Open(output);
        if (host is null) return;
        var world = new World(1);
        world.Input.Apply(new InputFrame { ScreenWidth = window.Width, ScreenHeight = window.Height });
        if (!GameSession.Start(world, assets, output)) return;
        var loop = new FrameLoop(host, world, new FrameLoopOptions { Lockstep = true });
        // Before the first frame, as the game opens a show it starts on.
        ShowStage.Instance!.Open(Chain(), enterGame: true);
        Play(output, "as the game frames it", host, world, loop);
        var clock = Stopwatch.StartNew();
        ShowStage.Instance!.Open(Chain(), enterGame: true);
        loop.RunFrame();
        output.WriteLine($"    opened again over it, to its first frame: {clock.Elapsed.TotalMilliseconds:0} ms");
        LookAtTheGrid(world);
        Play(output, "the grid in view", host, world, loop);
    }

    private static void Play(TextWriter output, string view, DesktopHost host, World world, FrameLoop loop)
    {
        double start = world.Time.PreciseTime;
        int frames = 0;
        double step = 0, draw = 0, present = 0, collect = 0, scene = 0, depth = 0, particles = 0, ui = 0;
        var clock = Stopwatch.StartNew();
        while (world.Time.PreciseTime - start < ShowSeconds)
        {
            var t = loop.RunFrame();
            var r = host.Renderer.Times;
            step += t.StepMs; draw += t.DrawMs; present += t.PresentMs;
            collect += r.CollectMs; scene += r.SceneMs; depth += r.DepthMs; particles += r.ProjectMs + r.SplatMs + r.SmokeMs + r.BloomMs + r.UploadMs; ui += r.UiMs;
            frames++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine($"    {view}: {ShowSeconds:0} s of show in {seconds:0.00} s, {frames} frames of {seconds * 1000 / frames:0.00} ms (step {step / frames:0.00}, draw {draw / frames:0.00}, present {present / frames:0.00})");
        output.WriteLine($"      draw: collect {collect / frames:0.00}, scene submit {scene / frames:0.00} ({host.Renderer.MeshDrawCalls} mesh draw calls), particle image {particles / frames:0.00} (depth {depth / frames:0.00} on all threads), ui {ui / frames:0.00}");
    }

    /// <summary>The game camera would frame the lit sparklers; this view, high behind the grid's front edge, looks over all of it.</summary>
    private static void LookAtTheGrid(World world)
    {
        var camera = CamController.Instance;
        if (camera != null) camera.Enabled = false;
        var show = world.All<ShowCamera>().FirstOrDefault();
        if (show != null) show.Enabled = false;
        foreach (var cam in world.All<Camera>())
        {
            if (cam.SceneObject.Tag != Camera.MainCameraTag) continue;
            cam.Transform.Position = new Vector3(0f, 160f, -300f);
            cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        }
    }
}
