/*
 * Checks emitters that other particles set off, at their death or along their path, and the caps
 * on how many particles may live at once. The sub-emitter tests look up the pool by the template
 * that spawned the particles, while the budget tests read the system's live counts. Times are
 * chosen to fall clearly before or after an event, so a frame of rounding does not decide a
 * result.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

public class SubEmitterAndBudgetTests
{
    /// <summary>
    /// Ten stars fly outwards and die at 0.5 s, each setting off three motionless sparks with the
    /// given probability. crackleAt delays the sparks' burst after the death. The caller still has
    /// to play the star.
    /// </summary>
    private static (World world, Emitter star, ObjectTemplate crackle) Stars(float probability, float crackleAt = 0f)
    {
        var world = new World(3);
        var crackle = Template("crackle", Still(s =>
        {
            s.LifetimeMin = s.LifetimeMax = 1f;
            s.Bursts.Add(new ParticleBurst { Time = crackleAt, Count = 3 });
        }));
        var star = Make(world, Still(s =>
        {
            s.LifetimeMin = s.LifetimeMax = 0.5f;
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = s.SpeedMax = 10f;
            s.Space = SimulationSpace.World;
            s.Bursts.Add(new ParticleBurst { Count = 10 });
            // No trigger is set here: the default fires at the particle's death.
            s.SubEmitters.Add(new SubEmitter { Template = crackle, Probability = probability });
        }));
        star.Transform.Position = new Vector3(0f, 50f, 0f);
        return (world, star, crackle);
    }

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(0f, 0)]
    public void DeathSubEmittersFireWhereStarsDie(float probability, int expected)
    {
        var (world, star, crackle) = Stars(probability);
        star.Play();
        // 0.4 s is before the deaths at 0.5 s, so the crackle may have no pool at all yet; a
        // missing pool counts as zero.
        RunSeconds(world, 0.4f);
        Assert.Equal(10, star.ParticleCount);
        Assert.Equal(0, SystemOf(world).PoolOf(crackle)?.Count ?? 0);

        RunSeconds(world, 0.2f);
        Assert.Equal(0, star.ParticleCount);
        var sparks = WorldPositions(SystemOf(world).PoolOf(crackle));
        // Ten deaths times three sparks is 30 at probability 1. The sparks live 1 s, so none has
        // gone out by 0.6 s.
        Assert.Equal(expected, sparks.Count);
        // The stars flew 10 units/s for half a second from (0, 50, 0): the crackle starts on that shell.
        foreach (var p in sparks) Assert.InRange(Vector3.Distance(p, new Vector3(0f, 50f, 0f)), 4.5f, 5.5f);
    }

    [Fact]
    public void ASecondBreakWaitsForItsBurstTimeAfterTheDeath()
    {
        var (world, star, breaks) = Stars(1f, crackleAt: 0.3f);
        star.Play();
        // The stars died at 0.5 s and their breaks are due at 0.8 s, so at 0.6 s there must be
        // nothing.
        RunSeconds(world, 0.6f);
        Assert.Equal(0, SystemOf(world).PoolOf(breaks)?.Count ?? 0);
        // Now at 0.95 s: the breaks have fired and their sparks, which live 1 s, are still there.
        RunSeconds(world, 0.35f);
        Assert.Equal(30, SystemOf(world).PoolOf(breaks)!.Count);
    }

    [Fact]
    public void TrailSubEmittersShedParticlesAlongTheirParentsPath()
    {
        var world = new World();
        // Dots are born at rest and outlive the test, so their positions record where the comet
        // was when it shed them.
        var trail = Template("trail", Still(s => { s.RateOverTime = 60f; s.LifetimeMin = s.LifetimeMax = 5f; }));
        var comet = Make(world, Still(s =>
        {
            s.Space = SimulationSpace.World;
            s.SpeedMin = s.SpeedMax = 20f;
            s.ShapeAngle = 0f;
            s.Bursts.Add(new ParticleBurst { Count = 1 });
            s.SubEmitters.Add(new SubEmitter { Trigger = SubEmitterTrigger.Trail, Template = trail });
        }));
        comet.Play();
        RunSeconds(world, 1f);
        var dots = WorldPositions(SystemOf(world).PoolOf(trail));
        // 60 a second for one second gives about 60; the margin covers the frames at either end.
        Assert.InRange(dots.Count, 45, 75);
        // The comet flew along +z; its trail lies behind it on that line.
        foreach (var p in dots)
        {
            Assert.InRange(p.Z, -0.1f, 20.1f);
            Assert.InRange(MathF.Abs(p.X) + MathF.Abs(p.Y), 0f, 0.01f);
        }
    }

    [Fact]
    public void ThinningKeepsTheLiveCountUnderTheBudgetWithLargerParticles()
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            // A loop of 0.1 s with 400 particles that outlive the test asks for roughly 8000 in
            // two seconds, eight times the budget.
            s.Looping = true;
            s.Duration = 0.1f;
            s.SizeMin = s.SizeMax = 1f;
            s.Bursts.Add(new ParticleBurst { Count = 400 });
        }));
        var system = world.GetOrAddSystem<ParticleSystem>();
        // Set before the first step, so that no burst is emitted under the default budget.
        system.Budget = 1000;
        e.Play();
        int peak = 0;
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
            peak = Math.Max(peak, system.LiveAdditive);
        }
        // The upper bound is the budget itself; the lower one catches thinning that throws away
        // far more than it has to.
        Assert.InRange(peak, 750, 1000);
        Assert.True(system.Thinned > 0);
        var pool = system.PoolOf(e)!;
        float largest = 0f;
        for (int i = 0; i < pool.Count; i++) largest = MathF.Max(largest, pool.Size[i]);
        // Particles are asked for at size 1 exactly, so anything larger is the growth that makes
        // up for those left out, and it must stay moderate.
        Assert.InRange(largest, 1.01f, 1.6f);
    }

    [Fact]
    public void AlphaParticlesHaveABudgetOfTheirOwn()
    {
        var world = new World();
        var system = world.GetOrAddSystem<ParticleSystem>();
        system.AlphaBudget = 50;
        var smoke = Make(world, Still(s => { s.Blend = ParticleBlendMode.Alpha; s.Bursts.Add(new ParticleBurst { Count = 500 }); }));
        var sparks = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 500 })));
        smoke.Play();
        sparks.Play();
        world.Step(Frame);
        Assert.InRange(system.LiveAlpha, 1, 50);
        // All 500 sparks survive although the smoke, asking for as many, was cut to 50: neither
        // kind uses up the other's budget.
        Assert.Equal(500, system.LiveAdditive);
    }
}
