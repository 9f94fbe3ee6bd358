using System.Diagnostics;
using System.Numerics;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// What live particles cost: the simulation per particle per frame, on one thread and on all cores,
/// beside a plain SIMD structure-of-arrays loop doing the same work over as many particles on one thread, then frames per second with rendering at
/// 1280 x 720 (or `--size`) with bloom, for 10k to 1M particles.
/// </summary>
public sealed class ParticleBench : IBenchSection
{
    private static readonly int[] Counts = { 10_000, 100_000, 300_000, 1_000_000 };
    private const float Dt = 1f / 60f;

    /// <summary>Weightless (the sum is still worked out): the swarm must stay above the ground, where particles die, through the bench's hours of simulated time.</summary>
    private const float SwarmGravity = 0f;

    public string Name => "particles";

    public void Run(TextWriter output, BenchWindow window)
    {
        using var workers = new WorkerPool();
        output.WriteLine($"particles: simulation, ns per particle per frame (one thread; the last column the engine on {workers.Parallelism} threads)");
        output.WriteLine("  live        engine    plain SIMD   ratio   all threads");
        foreach (int n in Counts)
        {
            double engine = SimulationNs(n, null);
            double shared = SimulationNs(n, workers);
            double plain = PlainLoopNs(n);
            output.WriteLine($"  {n,9:N0}   {engine,7:0.00}   {plain,10:0.00}   {engine / plain,5:0.00}x   {shared,11:0.00}");
        }
        Render(output, window);
    }

    /// <summary>A world with one emitter holding <paramref name="count"/> long-lived, moving particles.</summary>
    internal static World Swarm(int count, float spread)
    {
        var world = new World(5);
        var o = new SceneObject(world, "swarm");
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
            Drag = 0.05f, Gravity = SwarmGravity,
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

    /// <param name="workers">The world's workers; none: the calling thread alone.</param>
    private static double SimulationNs(int count, WorkerPool? workers)
    {
        var world = Swarm(count, 10f);
        if (workers != null) world.Workers = workers;
        var system = world.GetSystem<ParticleSystem>()!;
        int frames = Math.Max(30, 30_000_000 / count);
        WarmUp(() => system.Run(world));
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) system.Run(world);
        return sw.Elapsed.TotalNanoseconds / frames / count;
    }

    /// <summary>
    /// The same work as the engine's update, written as one plain SIMD loop over arrays: drag towards
    /// the wind and gravity, position by the step's mean velocity, age, death below the ground, and
    /// the scan for particles whose time is up (none are, as in the swarm).
    /// </summary>
    private static double PlainLoopNs(int count)
    {
        var px = new float[count]; var py = new float[count]; var pz = new float[count];
        var vx = new float[count]; var vy = new float[count]; var vz = new float[count];
        var age = new float[count]; var life = new float[count];
        for (int i = 0; i < count; i++) { py[i] = 20f + i % 11; vx[i] = i % 7; vy[i] = i % 5; vz[i] = i % 3; life[i] = 1e6f; }
        int frames = Math.Max(30, 30_000_000 / count);
        WarmUp(() => PlainFrame(px, py, pz, vx, vy, vz, age, life));
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) PlainFrame(px, py, pz, vx, vy, vz, age, life);
        return sw.Elapsed.TotalNanoseconds / frames / count;
    }

    private static int PlainFrame(float[] px, float[] py, float[] pz, float[] vx, float[] vy, float[] vz, float[] age, float[] life)
    {
        float drag = MathF.Exp(-0.05f * Dt);
        var wind = ParticleSystem.LightWind * (1f - drag);
        var vd = new Vector<float>(drag);
        var gx = new Vector<float>(wind.X);
        var gy = new Vector<float>(-ParticleSystem.EarthGravity * SwarmGravity * Dt + wind.Y);
        var gz = new Vector<float>(wind.Z);
        var half = new Vector<float>(0.5f * Dt);
        var dt = new Vector<float>(Dt);
        var tiny = new Vector<float>(1e-20f);
        int lanes = Vector<float>.Count, dead = 0;
        for (int i = 0; i + lanes <= px.Length; i += lanes)
        {
            var y = Vector.LoadUnsafe(ref py[0], (nuint)i);
            var a = Vector.LoadUnsafe(ref age[0], (nuint)i) + dt;
            Move(px, vx, i, vd, gx, half, tiny);
            Move(pz, vz, i, vd, gz, half, tiny);
            var vy0 = Vector.LoadUnsafe(ref vy[0], (nuint)i);
            var vy1 = vy0 * vd + gy;
            vy1 = Vector.ConditionalSelect(Vector.GreaterThan(Vector.Abs(vy1), tiny), vy1, Vector<float>.Zero);
            y += (vy0 + vy1) * half;
            y.StoreUnsafe(ref py[0], (nuint)i);
            vy1.StoreUnsafe(ref vy[0], (nuint)i);
            var l = Vector.LoadUnsafe(ref life[0], (nuint)i);
            a = Vector.ConditionalSelect(Vector.LessThan(y, Vector<float>.Zero), Vector.Max(a, l), a);
            a.StoreUnsafe(ref age[0], (nuint)i);
            if (Vector.GreaterThanOrEqualAny(a, l)) dead++;
        }
        return dead;
    }

    private static void Move(float[] p, float[] v, int i, Vector<float> drag, Vector<float> g, Vector<float> half, Vector<float> tiny)
    {
        var v0 = Vector.LoadUnsafe(ref v[0], (nuint)i);
        var v1 = v0 * drag + g;
        v1 = Vector.ConditionalSelect(Vector.GreaterThan(Vector.Abs(v1), tiny), v1, Vector<float>.Zero);
        (Vector.LoadUnsafe(ref p[0], (nuint)i) + (v0 + v1) * half).StoreUnsafe(ref p[0], (nuint)i);
        v1.StoreUnsafe(ref v[0], (nuint)i);
    }

    /// <summary>Runs <paramref name="frame"/> for a second so that measured code is the JIT's optimised version.</summary>
    private static void WarmUp(Action frame)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 1.0) frame();
    }

    private static void Render(TextWriter output, BenchWindow window)
    {
        output.WriteLine($"particles: rendering at {window}, bloom on, night sky with stars");
        using var host = window.Open(output);
        if (host is null) return;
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
    internal static void Stage(World world)
    {
        var cam = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 8f, -45f);
        cam.Transform.LookAt(new Vector3(0f, 20f, 0f));
        cam.AddComponent<Camera>();
        var ground = new SceneObject(world, "Ground");
        ground.Transform.LocalScale = new Vector3(800f, 1f, 800f);
        ground.AddComponent<Renderer>().Mesh = new Mesh("ground", MeshShape.Plane);
        var pad = new SceneObject(world, "Launch Pad");
        pad.Transform.Position = new Vector3(0f, 0.25f, 0f);
        pad.Transform.LocalScale = new Vector3(16f, 0.5f, 5f);
        pad.AddComponent<Renderer>().Mesh = new Mesh("pad", MeshShape.Box);
        var sun = new SceneObject(world, "Light");
        sun.Transform.EulerAngles = Euler.FromQuaternion(Euler.ToQuaternion(45f, 0f, 0f));
        sun.AddComponent<Light>();
        sun.SetActive(false);
    }
}
