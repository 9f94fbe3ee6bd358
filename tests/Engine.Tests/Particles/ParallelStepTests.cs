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
    /// that crackles again), comets with trails, a thinning budget, and an emitter played again.
    /// </summary>
    private static (World world, Emitter relit) Sky(WorkerPool workers)
    {
        var world = new World(11) { Workers = workers };
        world.GetOrAddSystem<ParticleSystem>().Budget = 60_000;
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
            s.Bursts.Add(new ParticleBurst { Count = 9_000 });
            s.SubEmitters.Add(new SubEmitter { Template = crackle, Probability = 0.5f, InheritVelocity = 0.2f });
        }), "shell");
        shell.Transform.Position = new Vector3(0f, 8f, 0f);
        var comets = Make(world, Still(s =>
        {
            s.Space = SimulationSpace.World;
            s.Shape = EmitterShape.Sphere; s.SpeedMin = 5f; s.SpeedMax = 8f; s.Gravity = 0.5f;
            s.LifetimeMin = 0.5f; s.LifetimeMax = 1.5f;
            s.Bursts.Add(new ParticleBurst { Count = 200 });
            s.SubEmitters.Add(new SubEmitter { Trigger = SubEmitterTrigger.Trail, Template = trail, InheritVelocity = 0.1f });
        }), "comets");
        comets.Transform.Position = new Vector3(5f, 20f, 0f);
        var fountain = Make(world, Still(s =>
        {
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
        foreach (var e in new[] { shell, comets, fountain, swirl }) e.Play();
        return (world, fountain);
    }

    /// <summary>Steps the sky, turning the local fountain and playing it again halfway, and calls <paramref name="seen"/> after every step.</summary>
    private static void Run(WorkerPool workers, Action<ParticleSystem> seen)
    {
        var (world, fountain) = Sky(workers);
        for (int frame = 0; frame < 150; frame++)
        {
            fountain.Transform.EulerAngles = new Vector3(frame * 2f, frame * 3f, 0f);
            if (frame == 60) fountain.Stop();
            if (frame == 75) fountain.Play();
            world.Step(Frame);
            seen(SystemOf(world));
        }
    }

    private static float[][] Arrays(ParticlePool p) =>
        [p.PX, p.PY, p.PZ, p.VX, p.VY, p.VZ, p.Age, p.Life, p.Size, p.Rotation, p.Spin, p.R, p.G, p.B, p.A, p.Seed];

    /// <summary>Every pool's particles after every step, as bits.</summary>
    private static List<byte[]> Record(WorkerPool workers)
    {
        var frames = new List<byte[]>();
        Run(workers, system =>
        {
            var bits = new List<byte>();
            foreach (var pool in system.DrawnPools)
            {
                bits.AddRange(BitConverter.GetBytes(pool.Count));
                foreach (var a in Arrays(pool)) bits.AddRange(MemoryMarshal.AsBytes(a.AsSpan(0, pool.Count)).ToArray());
            }
            frames.Add(bits.ToArray());
        });
        return frames;
    }

    [Fact]
    public void AStepOnManyWorkersGivesTheSameParticlesToTheBitAsOnOneThread()
    {
        using var serial = new WorkerPool(0);
        using var parallel = new WorkerPool(4);
        var one = Record(serial);
        var many = Record(parallel);
        Assert.Equal(one.Count, many.Count);
        for (int f = 0; f < one.Count; f++)
            Assert.True(one[f].AsSpan().SequenceEqual(many[f]), $"the particles differ after step {f + 1}");
    }

    [Fact]
    public void EveryParticleWhoseTimeIsUpIsGoneAfterTheStep()
    {
        using var parallel = new WorkerPool(4);
        int pools = 0, biggest = 0;
        Run(parallel, system =>
        {
            pools = Math.Max(pools, system.DrawnPools.Count);
            foreach (var pool in system.DrawnPools)
            {
                biggest = Math.Max(biggest, pool.Count);
                for (int i = 0; i < pool.Count; i++)
                    Assert.True(pool.Age[i] < pool.Life[i], $"a particle lived {pool.Age[i]} s of its {pool.Life[i]} s");
            }
        });
        // The sky is as busy as meant: many pools, one of them cut into several pieces of motion work.
        Assert.True(pools >= 6, $"{pools} pools");
        Assert.True(biggest > 2 * ParticlePool.MotionChunk, $"{biggest} particles in the biggest pool");
    }
}
