/*
 * Steps a crowded scene for 150 frames and checks that sharing the work among threads changes no
 * bit of any live particle, and that no particle outlasts its life. Sky builds the scene from a
 * fixed seed, so skies differ just in their worker pool. Run steps one sky per pool in lockstep
 * and hands their particle systems to a callback after each frame, where the tests do their
 * comparing and counting.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

public class ParallelStepTests
{
    /// <summary>
    /// A busy sky: big and small pools in world and local space (one turning as it flies), wander,
    /// spin, sparks falling through the ground, stars that crackle where they die (and crackle
    /// that crackles again), comets with trails, a thinning budget, an emitter played again, and a
    /// row of sparklers, enough emitters to be prepared on several threads.
    /// </summary>
    private static (World world, Emitter relit) Sky(WorkerPool workers)
    {
        var world = new World(11) { Workers = workers };
        // The shell sends out 15,000 stars every half second and they live up to 2.5 s, so as many
        // as five bursts, 75,000 stars, can overlap before any crackle is counted against this
        // budget.
        world.GetOrAddSystem<ParticleSystem>().Budget = 80_000;
        // Templates are built from the last effect back to the first, because the settings of each
        // one refer to the next: glitter, then crackle, then the shell.
        var glitter = Template("glitter", Still(s =>
        {
            s.LifetimeMin = 0.2f; s.LifetimeMax = 0.6f;
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 1f; s.SpeedMax = 3f;
            s.WanderStrength = 4f;
            s.Bursts.Add(new ParticleBurst { Count = 4 });
        }));
        var crackle = Template("crackle", Still(s =>
        {
            s.LifetimeMin = 0.3f; s.LifetimeMax = 0.9f;
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 2f; s.SpeedMax = 6f; s.Gravity = 1f;
            s.Bursts.Add(new ParticleBurst { Count = 6 });
            s.SubEmitters.Add(new SubEmitter { Template = glitter, Probability = 0.3f, InheritColor = true });
        }));
        var trail = Template("trail", Still(s => { s.RateOverTime = 30f; s.LifetimeMin = 0.2f; s.LifetimeMax = 0.5f; s.Drag = 2f; }));
        var shell = Make(world, Still(s =>
        {
            s.Space = SimulationSpace.World;
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 4f; s.SpeedMax = 14f; s.Gravity = 1f; s.Drag = 0.8f;
            s.LifetimeMin = 0.4f; s.LifetimeMax = 2.5f;
            s.Looping = true; s.Duration = 0.5f;
            s.Bursts.Add(new ParticleBurst { Count = 15_000 });
            s.SubEmitters.Add(new SubEmitter { Template = crackle, Probability = 0.5f, InheritVelocity = 0.2f });
        }), "shell");
        shell.Transform.Position = new Vector3(0f, 8f, 0f);
        var comets = Make(world, Still(s =>
        {
            s.Space = SimulationSpace.World;
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 5f; s.SpeedMax = 8f; s.Gravity = 0.5f;
            s.LifetimeMin = 0.5f; s.LifetimeMax = 1.5f;
            s.Bursts.Add(new ParticleBurst { Count = 200 });
            // The trigger is named here because the other sub-emitters rely on the default, which
            // fires when a particle dies.
            s.SubEmitters.Add(new SubEmitter { Trigger = SubEmitterTrigger.Trail, Template = trail, InheritVelocity = 0.1f });
        }), "comets");
        comets.Transform.Position = new Vector3(5f, 20f, 0f);
        var fountain = Make(world, Still(s =>
        {
            // Run keeps turning this emitter, so its local-space particles also exercise a frame
            // of reference that changes between steps.
            s.Space = SimulationSpace.Local;
            s.SpeedMin = 3f; s.SpeedMax = 9f; s.Gravity = 1f;
            s.LifetimeMin = 0.5f; s.LifetimeMax = 3f;
            s.AngularVelocityMin = -3f; s.AngularVelocityMax = 3f;
            s.RateOverTime = 3_000f; s.Looping = true;
        }), "fountain");
        fountain.Transform.Position = new Vector3(-4f, 1f, 2f);
        var swirl = Make(world, Still(s =>
        {
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 0.5f; s.SpeedMax = 2f;
            s.LifetimeMin = 0.2f; s.LifetimeMax = 1f;
            s.WanderStrength = 6f;
            s.Bursts.Add(new ParticleBurst { Count = 50 });
        }), "swirl");
        swirl.Transform.Position = new Vector3(0f, 3f, 5f);
        // A row of sparklers on a turned stand, half of them simulating in their own space, some hidden.
        var stand = new SceneObject(world, "stand");
        stand.Transform.Position = new Vector3(0f, 1f, -3f);
        stand.Transform.EulerAngles = new Vector3(0f, 30f, 10f);
        for (int i = 0; i < 40; i++)
        {
            var sparkler = Make(world, Still(s =>
            {
                // Still calls this lambda at once, so it reads the current i. If the call were put
                // off until after the loop, every sparkler would see 40.
                s.Space = i % 2 == 0 ? SimulationSpace.Local : SimulationSpace.World;
                s.SpeedMin = 1f; s.SpeedMax = 4f; s.Gravity = 0.3f;
                s.LifetimeMin = 0.3f; s.LifetimeMax = 0.8f;
                s.RateOverTime = 60f; s.Looping = true;
            }), $"sparkler {i}", stand);
            sparkler.Transform.LocalPosition = new Vector3(i * 0.3f, 0f, 0f);
            // Hides sparklers 0, 7, 14, 21, 28 and 35, which leaves 34 of the 40 active. Play is
            // still called on the hidden ones.
            if (i % 7 == 0) sparkler.SceneObject.SetActive(false);
            sparkler.Play();
        }
        foreach (var e in new[] { shell, comets, fountain, swirl }) e.Play();
        return (world, fountain);
    }

    /// <summary>Steps skies side by side, turning their local fountains and playing them again halfway, and calls <paramref name="seen"/> after every step.</summary>
    private static void Run(WorkerPool[] workers, Action<ParticleSystem[]> seen)
    {
        // ToArray builds each sky once. Left lazy, the query would build new skies each time it
        // was enumerated, and no step would carry over to the next frame.
        var skies = workers.Select(Sky).ToArray();
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var (world, fountain) in skies)
            {
                fountain.Transform.EulerAngles = new Vector3(frame * 2f, frame * 3f, 0f);
                // The fountain stays stopped for frames 60 to 74, a quarter of a second. Each sky
                // gets the same change before the same step, so they remain comparable.
                if (frame == 60) fountain.Stop();
                if (frame == 75) fountain.Play();
                world.Step(Frame);
            }
            // Called once all skies have taken this step, with the systems in the order of the
            // worker pools passed in.
            seen(skies.Select(s => SystemOf(s.world)).ToArray());
        }
    }

    /// <summary>
    /// The per-particle values the bit comparison covers. An array added to the pool has to be
    /// listed here too, or a difference in it would go unnoticed.
    /// </summary>
    private static float[][] Arrays(ParticlePool p) =>
        [p.PX, p.PY, p.PZ, p.VX, p.VY, p.VZ, p.Age, p.Life, p.Size, p.Rotation, p.Spin, p.R, p.G, p.B, p.A, p.Seed];

    [Fact]
    public void AStepOnManyWorkersGivesTheSameParticlesToTheBitAsOnOneThread()
    {
        using var serial = new WorkerPool(0);
        using var parallel = new WorkerPool(4);
        int step = 0;
        Run([serial, parallel], systems =>
        {
            step++;
            // Pools are paired by their place in Drawn, so the order of the pools has to match as
            // well as their contents.
            var (one, many) = (systems[0].Drawn.Select(d => d.Pool).ToList(), systems[1].Drawn.Select(d => d.Pool).ToList());
            Assert.Equal(one.Count, many.Count);
            for (int p = 0; p < one.Count; p++)
            {
                // Equal counts come first, since the spans below take their length from the serial
                // pool alone.
                Assert.Equal(one[p].Count, many[p].Count);
                var (a, b) = (Arrays(one[p]), Arrays(many[p]));
                // Comparing bytes is stricter than comparing floats: 0 and -0 count as different,
                // while a NaN with the same bits on both sides counts as equal.
                for (int k = 0; k < a.Length; k++)
                    Assert.True(MemoryMarshal.AsBytes(a[k].AsSpan(0, one[p].Count)).SequenceEqual(MemoryMarshal.AsBytes(b[k].AsSpan(0, one[p].Count))),
                        $"pool {p} differs after step {step}");
            }
        });
    }

    [Fact]
    public void EveryParticleWhoseTimeIsUpIsGoneAfterTheStep()
    {
        using var parallel = new WorkerPool(4);
        // The first three keep the highest value seen in any step, while overdue adds up over all
        // steps, so one late particle in one frame is enough to fail.
        int pools = 0, biggest = 0, live = 0, overdue = 0;
        Run([parallel], systems =>
        {
            var system = systems[0];
            pools = Math.Max(pools, system.Drawn.Count);
            live = Math.Max(live, system.LiveCount);
            foreach (var pool in system.Drawn)
            {
                biggest = Math.Max(biggest, pool.Count);
                // The negated test counts a particle whose age exactly equals its life, and also
                // one where either value is NaN, which a plain >= would miss.
                for (int i = 0; i < pool.Count; i++)
                    if (!(pool.Age[i] < pool.Life[i])) overdue++;
            }
        });
        Assert.Equal(0, overdue);
        // The sky is as busy as meant: enough particles to share out, many pools, one of them cut into several pieces of motion work.
        Assert.True(live > 6 * ParticlePool.MotionChunk, $"{live} particles");
        Assert.True(pools >= 6, $"{pools} pools");
        Assert.True(biggest > 2 * ParticlePool.MotionChunk, $"{biggest} particles in the biggest pool");
    }
}
