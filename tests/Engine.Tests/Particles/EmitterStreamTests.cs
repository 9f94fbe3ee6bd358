/*
 * Plays one burst beside a crowd that plays in full, is thinned or stays silent, and demands
 * exactly equal particle numbers each time. Run builds a freshly seeded world, steps it past the
 * crowd's life and then reads the burst and its crackle through Numbers. The second test covers
 * the opposite risk: two emitters with equal settings in one world must differ, while the same
 * seed must repeat both.
 */
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

/// <summary>Each emitter draws from a stream of its own, so one burst is the same whatever the others do.</summary>
public class EmitterStreamTests
{
    private enum Crowd { Plays, Thinned, Silent }

    /// <summary>
    /// A crowd of 2,000 short sparks at the start (played, thinned by a small budget, or never
    /// played), then at half a second a burst of 50 stars whose deaths crackle; both crackle from
    /// one template. Returns every number of the burst's particles and of its crackle.
    /// </summary>
    private static (List<float> burst, List<float> crackle, long thinned) Run(Crowd crowd)
    {
        var world = new World(7);
        var system = world.GetOrAddSystem<ParticleSystem>();
        system.Budget = crowd == Crowd.Thinned ? 300 : ParticleSystem.DefaultBudget;
        var crackle = Template("crackle", Still(s =>
        {
            s.LifetimeMin = 0.1f; s.LifetimeMax = 0.3f;
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 1f; s.SpeedMax = 3f;
            s.Space = SimulationSpace.World;
            s.Bursts.Add(new ParticleBurst { Count = 4 });
        }));
        EmitterSettings Sparks(int count, float lifeMin, float lifeMax) => Still(s =>
        {
            s.LifetimeMin = lifeMin; s.LifetimeMax = lifeMax;
            s.Shape = EmitterShape.Sphere;
            s.SpeedMin = 5f; s.SpeedMax = 15f;
            s.SizeMin = 0.1f; s.SizeMax = 0.4f;
            s.Space = SimulationSpace.World;
            s.Bursts.Add(new ParticleBurst { Count = count });
            s.SubEmitters.Add(new SubEmitter { Template = crackle, Probability = 0.5f });
        });
        // The crowd is created before the burst in all three cases, even when it stays silent, so
        // the emitters join the world in the same order and just the playing and the budget
        // differ.
        var many = Make(world, Sparks(2000, 0.05f, 0.1f), "crowd");
        var burst = Make(world, Sparks(50, 0.6f, 0.9f), "burst");
        burst.StartColor = ParticleColor.Between(Color.Red, new Color(0f, 0.4f, 1f));
        burst.Transform.Position = new(0f, 60f, 0f);

        if (crowd != Crowd.Silent) many.Play();
        // Crowd sparks live at most 0.1 s and their crackle at most 0.3 s, so both are gone by 0.4
        // s, before the burst plays.
        RunSeconds(world, 0.5f);
        burst.Play();
        RunSeconds(world, 0.3f);
        // At 0.3 s the shortest-lived star (0.6 s) is still flying, so all 50 are read.
        var stars = Numbers(system.PoolOf(burst)!);
        // This brings the burst to 0.95 s, past its longest life of 0.9 s: each star has had its
        // chance to crackle, and the latest crackle is still alive to be read.
        RunSeconds(world, 0.65f);
        return (stars, Numbers(system.PoolOf(crackle)!), system.Thinned);
    }

    private static List<float> Numbers(ParticlePool pool)
    {
        var all = new List<float>();
        for (int i = 0; i < pool.Count; i++)
            all.AddRange(new[] { pool.PX[i], pool.PY[i], pool.PZ[i], pool.VX[i], pool.VY[i], pool.VZ[i], pool.Life[i], pool.Size[i], pool.R[i], pool.G[i], pool.B[i] });
        return all;
    }

    [Fact]
    public void ABurstIsTheSameWhetherAnotherEmitterIsThinnedPlaysInFullOrIsSilent()
    {
        var full = Run(Crowd.Plays);
        var thinned = Run(Crowd.Thinned);
        var alone = Run(Crowd.Silent);
        // The full run must lose nothing to the budget, or it could not serve as the yardstick for
        // the other two.
        Assert.Equal(0, full.thinned);
        Assert.True(thinned.thinned > 1000, $"the crowd was thinned by {thinned.thinned} only");
        Assert.Equal(50 * 11, full.burst.Count);
        Assert.NotEmpty(full.crackle);

        Assert.Equal(full.burst, thinned.burst);
        Assert.Equal(full.crackle, thinned.crackle);
        Assert.Equal(full.burst, alone.burst);
        Assert.Equal(full.crackle, alone.crackle);
    }

    [Fact]
    public void TwoEmittersOfOneSettingDrawDifferentParticlesAndTheSameSeedGivesTheSameAgain()
    {
        static (List<float> a, List<float> b) Pair(ulong seed)
        {
            var world = new World(seed);
            var settings = Still(s => { s.Shape = EmitterShape.Sphere; s.SpeedMin = 1f; s.SpeedMax = 9f; s.Bursts.Add(new ParticleBurst { Count = 20 }); });
            var a = Make(world, settings, "a");
            // The second emitter gets a copy of the settings, so a difference between the two
            // cannot come from different values.
            var b = Make(world, (EmitterSettings)settings.CopyFor(new CloneMap()), "b");
            a.Play();
            b.Play();
            RunSeconds(world, 0.2f);
            return (Numbers(SystemOf(world).PoolOf(a)!), Numbers(SystemOf(world).PoolOf(b)!));
        }
        var first = Pair(11);
        var again = Pair(11);
        Assert.NotEqual(first.a, first.b);
        Assert.Equal(first.a, again.a);
        Assert.Equal(first.b, again.b);
        Assert.NotEqual(first.a, Pair(12).a);
    }
}
