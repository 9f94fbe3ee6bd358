using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// What a crowded launch site costs: the real game scene at night with 1,000 placed, unlit
/// fireworks of every kind on a grid, all in view (1280 x 720 unless `--size` says otherwise).
/// Prints the frame split into step, draw and present, and where the step and draw time went.
/// </summary>
public sealed class IdleBench : IBenchSection
{
    private const int Count = 1000;
    private const int Columns = 40;
    private const float Spacing = 1.6f;
    private const float Dt = 1f / 60f;

    public string Name => "idle";

    public void Run(TextWriter output, BenchWindow window)
    {
        output.WriteLine($"idle: {Count:N0} placed fireworks in view, game scene at night, {window}");
        var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
        assets.LoadAll();
        using var host = window.Open(output);
        if (host is null) return;
        var world = new World(1);
        world.Input.Apply(new Engine.Input.InputFrame { ScreenWidth = window.Width, ScreenHeight = window.Height });
        if (!GameSession.Start(world, assets, output)) return;
        world.Step(Dt);
        int placed = Place(world);
        output.WriteLine($"  {placed} fireworks placed, {world.GetSystem<PhysicsSystem>()!.Colliders.Count} colliders");

        var loop = new FrameLoop(host, world, new FrameLoopOptions { Lockstep = true });
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 2.0) loop.RunFrame();
        int frames = 0;
        double step = 0, draw = 0, present = 0, scene = 0, depth = 0, splat = 0, ui = 0, collect = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 4.0)
        {
            var t = loop.RunFrame();
            step += t.StepMs; draw += t.DrawMs; present += t.PresentMs;
            var r = host.Renderer.Times;
            scene += r.SceneMs; collect += r.CollectMs; depth += r.DepthMs; splat += r.ProjectMs + r.SplatMs + r.BloomMs + r.UploadMs; ui += r.UiMs;
            frames++;
        }
        double ms = sw.Elapsed.TotalMilliseconds / frames;
        double pointer = RepeatedMs(world, world.GetSystem<PointerSystem>()!);
        double triggers = RepeatedMs(world, world.GetSystem<PhysicsSystem>()!);
        output.WriteLine("  fps    frame ms   step ms   draw ms   present ms   cpu ms (step + draw)");
        output.WriteLine($"  {1000.0 / ms,5:0.0}   {ms,8:0.00}   {step / frames,7:0.00}   {draw / frames,7:0.00}   {present / frames,10:0.00}   {(step + draw) / frames,7:0.00}");
        output.WriteLine($"  step: pointer {pointer:0.00}, triggers {triggers:0.00} (each run again on its own, in a warm cache)");
        output.WriteLine($"  draw: collect {collect / frames:0.00}, scene submit {scene / frames:0.00} ({host.Renderer.MeshDrawCalls} mesh draw calls), depth {depth / frames:0.00}, " +
                         $"particle image {splat / frames:0.00}, ui {ui / frames:0.00}");
    }

    /// <summary>Enters the game at night and places the catalogue's fireworks in turn on a grid before a camera that sees them all.</summary>
    private static int Place(World world)
    {
        var ui = UIController.Instance;
        if (ui != null)
        {
            ui.ToGame();
            ui.ChangeSkyToNight();
        }
        var spawner = PyroSpawner.Instance;
        var catalogue = PyrotechnicsController.Instance;
        if (spawner == null || catalogue == null || catalogue.PyroPrefList.Count == 0) return 0;
        int rows = (Count + Columns - 1) / Columns;
        var origin = new Vector3(-(Columns - 1) * Spacing / 2f, 0f, 6f);
        for (int i = 0; i < Count; i++)
        {
            var pref = catalogue.PyroPrefList[i % catalogue.PyroPrefList.Count];
            spawner.CreateObject(pref, origin + new Vector3(i % Columns * Spacing, 0f, i / Columns * Spacing));
        }
        // The game camera would frame one firework; this view holds the whole grid.
        var camera = CamController.Instance;
        if (camera != null) camera.Enabled = false;
        foreach (var cam in world.All<Camera>())
        {
            if (cam.SceneObject.Tag != Camera.MainCameraTag) continue;
            cam.Transform.Position = new Vector3(0f, 32f, -30f);
            cam.Transform.LookAt(origin + new Vector3((Columns - 1) * Spacing / 2f, 0f, rows * Spacing * 0.45f));
        }
        world.Step(Dt);
        return Count;
    }

    /// <summary>One system's phase alone (the pointer's hit test, the trigger check), averaged over many runs on the settled scene.</summary>
    private static double RepeatedMs(World world, IWorldSystem system)
    {
        const int runs = 60;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) system.Run(world);
        return sw.Elapsed.TotalMilliseconds / runs;
    }
}
