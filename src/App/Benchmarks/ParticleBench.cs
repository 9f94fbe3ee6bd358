using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// What live particles cost: the simulation per particle per frame beside a plain
/// structure-of-arrays loop over as many particles, then frames per second with rendering at
/// 1280 x 720 with bloom, for 10k to 1M particles.
/// </summary>
public sealed class ParticleBench : IBenchSection
{
    private static readonly int[] Counts = { 10_000, 100_000, 300_000, 1_000_000 };
    private const float Dt = 1f / 60f;

    public string Name => "particles";

    public void Run(TextWriter output)
    {
        output.WriteLine("particles: simulation, ns per particle per frame (one thread)");
        output.WriteLine("  live        engine    plain loop   ratio");
        foreach (int n in Counts)
        {
            double engine = SimulationNs(n);
            double plain = PlainLoopNs(n);
            output.WriteLine($"  {n,9:N0}   {engine,7:0.00}   {plain,10:0.00}   {engine / plain,5:0.00}x");
        }
        Render(output);
    }

    /// <summary>A world with one emitter holding <paramref name="count"/> long-lived, moving particles.</summary>
    private static World Swarm(int count, float spread)
    {
        var world = new World(5);
        var o = new SceneObject("swarm");
        o.Transform.Position = new Vector3(0f, 22f, 0f);
        var e = o.AddComponent<Emitter>();
        e.Settings = new EmitterSettings
        {
            Space = SimulationSpace.World,
            Shape = EmitterShape.Sphere,
            ShapeRadius = spread,
            SpeedMin = 0.5f, SpeedMax = 3f,
            LifetimeMin = 1e6f, LifetimeMax = 1e6f,
            SizeMin = 0.25f, SizeMax = 0.4f,
            Drag = 0.05f, Gravity = 0.02f,
            Stretch = 0.02f,
            Texture = ParticleTextureKind.Spark,
            Bursts = { new ParticleBurst { Count = count } },
        };
        e.StartColor = ParticleColor.FromGradient(new ColorGradient(new Color(1f, 0.3f, 0.2f), new Color(1f, 0.8f, 0.3f), new Color(0.3f, 0.6f, 1f)));
        world.GetOrAddSystem<ParticleSystem>().Budget = int.MaxValue;
        e.Play();
        world.Step(Dt);
        return world;
    }

    private static double SimulationNs(int count)
    {
        var world = Swarm(count, 10f);
        var system = world.GetSystem<ParticleSystem>()!;
        int frames = Math.Max(30, 30_000_000 / count);
        WarmUp(() => system.Run(world));
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) system.Run(world);
        return sw.Elapsed.TotalNanoseconds / frames / count;
    }

    /// <summary>The loop anyone would write first: position, velocity and age arrays, one particle at a time.</summary>
    private static double PlainLoopNs(int count)
    {
        var px = new float[count]; var py = new float[count]; var pz = new float[count];
        var vx = new float[count]; var vy = new float[count]; var vz = new float[count];
        var age = new float[count];
        for (int i = 0; i < count; i++) { vx[i] = i % 7; vy[i] = i % 5; vz[i] = i % 3; }
        int frames = Math.Max(30, 30_000_000 / count);
        WarmUp(() => PlainFrame(px, py, pz, vx, vy, vz, age));
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) PlainFrame(px, py, pz, vx, vy, vz, age);
        return sw.Elapsed.TotalNanoseconds / frames / count;
    }

    private static void PlainFrame(float[] px, float[] py, float[] pz, float[] vx, float[] vy, float[] vz, float[] age)
    {
        float drag = MathF.Exp(-0.05f * Dt), g = -9.81f * 0.02f * Dt;
        for (int i = 0; i < px.Length; i++)
        {
            vx[i] *= drag; vy[i] = vy[i] * drag + g; vz[i] *= drag;
            px[i] += vx[i] * Dt; py[i] += vy[i] * Dt; pz[i] += vz[i] * Dt;
            age[i] += Dt;
        }
    }

    /// <summary>Runs <paramref name="frame"/> for a second so that measured code is the JIT's optimised version.</summary>
    private static void WarmUp(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.0) frame();
    }

    private static void Render(TextWriter output)
    {
        output.WriteLine("particles: rendering at 1280 x 720, bloom on, night sky with stars");
        using var host = DesktopHost.Open(new DesktopHostOptions { Title = "Fireworks bench", VSync = false, Sound = false }, out var problem);
        if (host is null)
        {
            output.WriteLine($"  skipped: {problem}");
            return;
        }
        output.WriteLine("  live        fps    frame ms   step ms   draw ms   present ms");
        foreach (int n in Counts)
        {
            var world = Swarm(n, 16f);
            Stage(world);
            var loop = new FrameLoop(host, world, new FrameLoopOptions { Lockstep = true });
            // Warm up until the JIT has settled on its optimised code and the pools have grown.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < 1.5) loop.RunFrame();
            int frames = 0;
            double step = 0, draw = 0, present = 0;
            double scene = 0, depth = 0, project = 0, splat = 0, bloom = 0, upload = 0;
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < 3.0)
            {
                var t = loop.RunFrame();
                step += t.StepMs; draw += t.DrawMs; present += t.PresentMs;
                var r = host.Renderer.Times;
                scene += r.SceneMs; depth += r.DepthMs; project += r.ProjectMs; splat += r.SplatMs; bloom += r.BloomMs; upload += r.UploadMs;
                frames++;
            }
            double ms = sw.Elapsed.TotalMilliseconds / frames;
            output.WriteLine($"  {n,9:N0}   {1000.0 / ms,6:0.0}   {ms,8:0.00}   {step / frames,7:0.00}   {draw / frames,7:0.00}   {present / frames,10:0.00}");
            output.WriteLine($"             draw: scene {scene / frames:0.00}, depth {depth / frames:0.00}, project {project / frames:0.00}, splat {splat / frames:0.00}, bloom {bloom / frames:0.00}, upload {upload / frames:0.00}");
        }
    }

    /// <summary>A camera, the ground and a pad around the swarm, the light off (night: stars and flashes show).</summary>
    private static void Stage(World world)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 8f, -45f);
        cam.Transform.LookAt(new Vector3(0f, 20f, 0f));
        cam.AddComponent<Camera>();
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(800f, 1f, 800f);
        ground.AddComponent<Renderer>().Mesh = new Mesh("ground", MeshShape.Plane);
        var pad = new SceneObject("Launch Pad");
        pad.Transform.Position = new Vector3(0f, 0.25f, 0f);
        pad.Transform.LocalScale = new Vector3(16f, 0.5f, 5f);
        pad.AddComponent<Renderer>().Mesh = new Mesh("pad", MeshShape.Box);
        var sun = new SceneObject("Light");
        sun.Transform.EulerAngles = Euler.FromQuaternion(Euler.ToQuaternion(45f, 0f, 0f));
        sun.AddComponent<Light>();
        sun.SetActive(false);
    }
}
