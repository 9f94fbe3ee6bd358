/*
 * Checks how many particles an emitter gives off and when, how playing and stopping reach its
 * children, and how bursts light flashes. Most tests take settings from Still, change what
 * matters, build the emitter with Make, call Play and then step the world by fixed frames, because
 * the particles appear as the world steps. Results are read from the emitter or, for pools,
 * flashes and the total of live particles, from the world's particle system through SystemOf. The
 * last class sets the quality on that system and checks that it caps a burst.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

public class EmissionTests
{
    public static TheoryData<string, float, int> BurstCases => new()
    {
        // name, seconds after Play, particles expected
        { "one burst at the start", 0.1f, 100 },
        { "second burst not yet due", 0.4f, 100 },
        { "second burst due", 0.6f, 130 },
        { "cycle over: nothing more", 3f, 130 },
    };

    [Theory]
    [MemberData(nameof(BurstCases))]
    public void BurstsEmitTheirCountAtTheirTime(string name, float seconds, int expected)
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.Duration = 1f;
            // The later burst is added first: each goes off by its Time, not by its place in the
            // list. The 130 still expected at 3 s also needs particles from Still to live longer
            // than that.
            s.Bursts.Add(new ParticleBurst { Time = 0.5f, Count = 30 });
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 100 });
        }));
        e.Play();
        RunSeconds(world, seconds);
        Assert.True(expected == e.ParticleCount, $"{name}: {e.ParticleCount} particles, expected {expected}");
    }

    [Theory]
    [InlineData(2.5f, 15)] // bursts at 0, 1 and 2
    [InlineData(0.5f, 5)]
    public void ALoopingCycleRepeatsItsBursts(float seconds, int expected)
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.Duration = 1f;
            s.Looping = true;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 });
        }));
        e.Play();
        RunSeconds(world, seconds);
        Assert.Equal(expected, e.ParticleCount);
        Assert.True(e.IsPlaying);
    }

    [Fact]
    public void RateOverTimeEmitsItsRateForTheDurationThenTheEmitterFinishes()
    {
        var world = new World();
        var e = Make(world, Still(s => { s.Duration = 1f; s.RateOverTime = 120f; }));
        e.Play();
        RunSeconds(world, 2f);
        // 120 a second for one second is 120, and up to two fewer are accepted. IsPlaying goes
        // false once the emission is over, while IsAlive stays true as long as particles live.
        Assert.InRange(e.ParticleCount, 118, 120);
        Assert.False(e.IsPlaying);
        Assert.True(e.IsAlive);
    }

    [Fact]
    public void StartDelayHoldsTheFirstBurstBack()
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            // Equal ends fix the random delay at 0.5 s. The burst's Time counts from the end of
            // the delay, so nothing shows at 0.4 s and all 7 at 0.6 s.
            s.StartDelayMin = s.StartDelayMax = 0.5f;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 7 });
        }));
        e.Play();
        RunSeconds(world, 0.4f);
        Assert.Equal(0, e.ParticleCount);
        RunSeconds(world, 0.2f);
        Assert.Equal(7, e.ParticleCount);
    }

    [Fact]
    public void StopEndsEmissionAndLetsLiveParticlesFinish()
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.Looping = true;
            s.RateOverTime = 100f;
            s.LifetimeMin = s.LifetimeMax = 1f;
        }));
        e.Play();
        RunSeconds(world, 0.5f);
        int before = e.ParticleCount;
        // About 50 are expected from 100 a second over half a second. None is older than 0.5 s
        // here, so with a life of 1 s some must still live after the next 0.25 s, and none after
        // the second that follows.
        Assert.True(before > 40);

        e.Stop();
        Assert.False(e.IsPlaying);
        RunSeconds(world, 0.25f);
        Assert.InRange(e.ParticleCount, 1, before);
        RunSeconds(world, 1f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive);
        Assert.Equal(0, SystemOf(world).LiveCount);
    }

    [Fact]
    public void PlayingPlaysChildrenAndStoppingStopsThem()
    {
        var world = new World();
        var parent = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 3 })));
        var child = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 4 })), "child", parent.SceneObject);
        var grandchild = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 5 })), "grandchild", child.SceneObject);

        parent.Play();
        world.Step(Frame);
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        Assert.Equal((3, 4, 5), (parent.ParticleCount, child.ParticleCount, grandchild.ParticleCount));

        parent.Stop();
        Assert.False(child.IsPlaying || grandchild.IsPlaying);

        child.Play(withChildren: false);
        Assert.True(child.IsPlaying);
        Assert.False(grandchild.IsPlaying);
    }

    [Fact]
    public void PlayingAnEmitterThatPlaysDoesNotRestartItsCycle()
    {
        var world = new World();
        var e = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 10 })));
        e.Play();
        world.Step(Frame);
        // The first burst's particles are still alive, so a restarted cycle would show as 20.
        // After Stop, Play does begin a new cycle, and the second 10 join the first.
        e.Play();
        world.Step(Frame);
        Assert.Equal(10, e.ParticleCount);

        e.Stop();
        e.Play();
        world.Step(Frame);
        Assert.Equal(20, e.ParticleCount);
    }

    [Fact]
    public void ATemplateCopyPlaysOnCreationOnlyWhenTheTemplateSaysSo()
    {
        var world = new World();
        var settings = Still(s => s.Bursts.Add(new ParticleBurst { Count = 6 }));
        // Both templates are given the same settings, so playOnCreate is the only difference
        // besides the name.
        var eager = world.Instantiate(Template("eager", settings, playOnCreate: true)).GetComponent<Emitter>()!;
        var idle = world.Instantiate(Template("idle", settings)).GetComponent<Emitter>()!;
        world.Step(Frame);
        Assert.Equal(6, eager.ParticleCount);
        Assert.False(idle.IsPlaying);
        Assert.Equal(0, idle.ParticleCount);
    }

    [Fact]
    public void DestroyingTheEmittersObjectRemovesItsParticles()
    {
        var world = new World();
        var e = Make(world, Still(s => s.Bursts.Add(new ParticleBurst { Count = 50 })));
        e.Play();
        world.Step(Frame);
        world.Destroy(e.SceneObject);
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(0, SystemOf(world).LiveCount);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 10f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void LocalParticlesFollowTheirEmitterAndWorldParticlesStayBehind(SimulationSpace space, float expectedX)
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.Space = space;
            s.Bursts.Add(new ParticleBurst { Count = 1 });
        }));
        e.Play();
        world.Step(Frame);
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        // The turn must not move the particle: it sits at the emitter's own position, so only the
        // shift to x = 10 shows, and only in local space.
        e.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        world.Step(Frame);
        var p = Assert.Single(WorldPositions(SystemOf(world).PoolOf(e)));
        Assert.Equal(expectedX, p.X, 3);
    }

    [Fact]
    public void TheSameSeedGivesTheSameParticlesAndAnotherSeedDoesNot()
    {
        List<Vector3> Show(ulong seed)
        {
            var world = new World(seed);
            var e = Make(world, Still(s =>
            {
                // A shape and a range of speeds give the seed something to decide; positions would
                // otherwise have little to differ by.
                s.Shape = EmitterShape.Sphere;
                s.SpeedMin = 1f;
                s.SpeedMax = 5f;
                s.Bursts.Add(new ParticleBurst { Count = 20 });
            }));
            e.Play();
            RunSeconds(world, 0.5f);
            return WorldPositions(SystemOf(world).PoolOf(e));
        }

        Assert.Equal(Show(7), Show(7));
        Assert.NotEqual(Show(7), Show(8));
    }

    [Fact]
    public void ABurstWithAFlashLightsUpAndFadesOverItsDuration()
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.FlashIntensity = 3f;
            s.FlashDuration = 0.5f;
            s.Bursts.Add(new ParticleBurst { Count = 1 });
        }));
        e.Transform.Position = new Vector3(0f, 40f, 0f);
        e.Play();
        world.Step(Frame);
        var flash = Assert.Single(SystemOf(world).Flashes);
        Assert.Equal(40f, flash.Position.Y);
        RunSeconds(world, 0.25f);
        // About half of the duration has gone. A straight fade from 3 would stand near 1.5, so the
        // range asks for a faster one, such as the square of what is left: 3 × 0.5² = 0.75.
        Assert.InRange(Assert.Single(SystemOf(world).Flashes).Intensity, 0.5f, 1f);
        RunSeconds(world, 0.3f);
        Assert.Empty(SystemOf(world).Flashes);
    }

    [Fact]
    public void ABurstsLightSpreadsThroughTheAirFastAndEasesIntoItsPeakWhileASteadyLightHasSpreadAllAlong()
    {
        var burst = new ParticleFlash { Peak = 1f, Duration = 0.5f };
        var spread = new List<float>();
        for (float age = 0f; age <= ParticleFlash.SpreadSeconds * 1.5f; age += 1f / 60f)
            spread.Add((burst with { Age = age }).Spread);
        Assert.Equal(0f, spread[0]);
        Assert.Equal(1f, spread[^1]);
        var steps = spread.Zip(spread.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s >= 0f, $"the spread fell by {-s}"));
        // Comparing with the fifth rise needs at least six samples, so SpreadSeconds has to stay
        // above about 0.056 s.
        Assert.True(steps[0] > 2f * steps[4], $"the first step ({steps[0]}) is not fast next to the fifth ({steps[4]})");

        // Hold is set here, unlike in the burst above: Spread is 1 from age 0, and still 1 at 0.2,
        // past the Duration of 0.15.
        var steady = new ParticleFlash { Peak = 1f, Duration = 0.15f, Hold = 0.15f };
        Assert.All(new[] { 0f, 0.01f, 0.05f, 0.2f }, age => Assert.Equal(1f, (steady with { Age = age }).Spread));
    }

    [Theory]
    // A fuse tip's cycle, shorter than its flash: one light, steady at its peak while it burns.
    [InlineData(0.1f, 0.15f, true)]
    // A strobe's cycle, longer than its flash: a blink each cycle, as the effect itself flickers.
    [InlineData(0.4f, 0.1f, false)]
    public void ALoopingSourceBurstingFasterThanItsFlashFadesBurnsSteadily(float cycle, float flashSeconds, bool steady)
    {
        var world = new World();
        var e = Make(world, Still(s =>
        {
            s.Looping = true;
            s.Duration = cycle;
            s.FlashIntensity = 1f;
            s.FlashDuration = flashSeconds;
            s.Bursts.Add(new ParticleBurst { Count = 2 });
        }));
        e.Play();
        var lights = new List<float>();
        for (int i = 0; i < 120; i++)
        {
            world.Step(Frame);
            var flashes = SystemOf(world).Flashes;
            lights.Add(flashes.Sum(f => f.Intensity));
            // With a burst every 0.1 s and a flash of 0.15 s, the next burst comes before the last
            // light is gone. It must renew that light, not add a second one.
            if (steady) Assert.True(flashes.Count <= 1, $"frame {i}: {flashes.Count} lights for one source");
        }
        // The steady light must keep exactly to its peak once the first frame is past. The strobe
        // is dark for about 0.3 s of each 0.4 s cycle, so its light must reach both 0 and 1.
        if (steady) Assert.All(lights.Skip(1), light => Assert.Equal(1f, light));
        else Assert.True(lights.Min() == 0f && lights.Max() == 1f, $"the strobe's light ranged {lights.Min()} to {lights.Max()}");

        e.Stop();
        // Waits one and a half cycles plus the flash's length and a little more: 0.35 s for the
        // fuse, 0.75 s for the strobe. No light may outlive that once the emitter is stopped.
        RunSeconds(world, cycle * 1.5f + flashSeconds + 0.05f);
        Assert.Empty(SystemOf(world).Flashes);
    }
}

/// <summary>The player's particle quality holds the live particles under its own limit, whatever the budget says.</summary>
public class ParticleQualityTests
{
    [Theory]
    [InlineData(ParticleQuality.High, 200_000)]
    [InlineData(ParticleQuality.Medium, 150_000)]
    [InlineData(ParticleQuality.Low, 50_000)]
    public void ABigBurstIsThinnedToTheQualitysLimit(ParticleQuality quality, int most)
    {
        var world = new World();
        world.GetOrAddSystem<ParticleSystem>().Quality = quality;
        var e = ParticleFixture.Make(world, ParticleFixture.Still(s => s.Bursts.Add(new ParticleBurst { Count = 200_000 })));
        e.Play();
        world.Step(ParticleFixture.Frame);
        // Thinning may not go too far either: on Low, 37,500 to 50,000 of the 200,000 must remain.
        // On High the burst just equals the limit.
        Assert.InRange(e.ParticleCount, most * 3 / 4, most);
    }
}
