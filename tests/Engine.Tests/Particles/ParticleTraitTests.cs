/*
 * Checks single particle traits by playing a small emitter and reading its pool after a known
 * number of steps. Most tests start from Playing, which seeds a world, lifts the emitter to a
 * height of 50 and takes the first step. Random ranges that would blur a result are closed by
 * setting minimum and maximum alike, so positions and velocities can be compared with worked-out
 * values.
 */
using System.Numerics;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

/// <summary>What blinking, tumbling, pattern directions, splitting, wandering and a spinning shape do to particles.</summary>
public class ParticleTraitTests
{
    private static (World world, Emitter emitter) Playing(EmitterSettings settings)
    {
        var world = new World(11);
        var emitter = Make(world, settings);
        emitter.Transform.Position = new Vector3(0f, 50f, 0f);
        emitter.Play();
        // This first step sends out the bursts due at time 0, so callers can fetch the pool
        // straight away. The time they run afterwards comes on top of it.
        world.Step(Frame);
        return (world, emitter);
    }

    [Fact]
    public void BlinkingParticlesAreDarkInSomeFramesAndLitInOthersEachOnItsOwnBeat()
    {
        var (world, emitter) = Playing(Still(s =>
        {
            s.BlinkRate = 6f;
            s.BlinkOn = 0.4f;
            s.Bursts.Add(new ParticleBurst { Count = 40 });
        }));
        var pool = SystemOf(world).PoolOf(emitter)!;
        int litFrames = 0, darkFrames = 0, mixedFrames = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Step(Frame);
            // Index 0 stays the same particle throughout, because nothing dies or is added during
            // this second.
            if (pool.Lit(0)) litFrames++; else darkFrames++;
            int lit = Enumerable.Range(0, pool.Count).Count(pool.Lit);
            if (lit > 0 && lit < pool.Count) mixedFrames++;
        }
        // Lit for 40 % of each of six blinks a second.
        Assert.InRange(litFrames, 18, 30);
        // A blink lasts 10 frames at 60 a second, so 0.4 of it gives 24 lit and 36 dark frames in
        // 60. Both ranges allow six frames either way.
        Assert.InRange(darkFrames, 30, 42);
        // Unsynchronised: in every frame some stars are lit while others are dark.
        Assert.Equal(60, mixedFrames);
    }

    [Fact]
    public void SteadyParticlesAreAlwaysLit()
    {
        var (world, emitter) = Playing(Still(s => s.Bursts.Add(new ParticleBurst { Count = 10 })));
        var pool = SystemOf(world).PoolOf(emitter)!;
        RunSeconds(world, 0.5f);
        Assert.All(Enumerable.Range(0, pool.Count), i => Assert.True(pool.Lit(i)));
    }

    [Fact]
    public void TumblingFlakesTurnFaceOnAndEdgeOnEachOnItsOwnBeatAndSteadyOnesAlwaysFaceOn()
    {
        var (world, emitter) = Playing(Still(s =>
        {
            s.TumbleRate = 2f;
            s.Bursts.Add(new ParticleBurst { Count = 40 });
        }));
        var pool = SystemOf(world).PoolOf(emitter)!;
        var first = new List<float>();
        int spreadFrames = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Step(Frame);
            first.Add(pool.Facing(0));
            var now = Enumerable.Range(0, pool.Count).Select(pool.Facing).ToList();
            Assert.All(now, f => Assert.InRange(f, 0f, 1f));
            // Facing runs from 0 to 1, so a gap above 0.5 means the flakes are well spread over
            // their turns in this frame.
            if (now.Max() - now.Min() > 0.5f) spreadFrames++;
        }
        // Two to three turns a second, face on and edge on twice a turn: over a second one flake
        // comes face on (near 1) and edge on (near 0) several times.
        Assert.True(first.Max() > 0.95f && first.Min() < 0.1f, $"the first flake's facing runs {first.Min():0.00} to {first.Max():0.00}");
        // Counts how often the flake crosses 0.5 between neighbouring frames. With four crossings
        // a turn, two to three turns give 8 to 12, and the range leaves some room around that.
        int turnings = first.Zip(first.Skip(1)).Count(p => (p.First < 0.5f) != (p.Second < 0.5f));
        Assert.InRange(turnings, 4, 14);
        // Unsynchronised: the flakes never all face the same way at once.
        Assert.Equal(60, spreadFrames);

        var (calm, still) = Playing(Still(s => s.Bursts.Add(new ParticleBurst { Count = 10 })));
        var steady = SystemOf(calm).PoolOf(still)!;
        RunSeconds(calm, 0.5f);
        Assert.All(Enumerable.Range(0, steady.Count), i => Assert.Equal(1f, steady.Facing(i)));
    }

    [Fact]
    public void PatternDirectionsShapeTheBurstAndTheirLengthScalesTheSpeed()
    {
        // A burst of 8 on a square's corners and edge midpoints: the corners fly √2 times faster.
        var square = new List<Vector3>();
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            // Odd k are the corners. For k = 1 the angle is 45 degrees, and cosine and sine times
            // √2 give (1, 1, 0); for k = 0 the midpoint is (1, 0, 0).
            float scale = k % 2 == 1 ? MathF.Sqrt(2f) : 1f;
            square.Add(new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * scale);
        }
        var (world, emitter) = Playing(Still(s =>
        {
            s.SpeedMin = s.SpeedMax = 10f;
            s.Space = SimulationSpace.World;
            s.Directions = square;
            // Sixteen particles over eight directions make two for each, which the count at the
            // end relies on.
            s.Bursts.Add(new ParticleBurst { Count = 16 });
        }));
        RunSeconds(world, 0.5f);
        var offsets = WorldPositions(SystemOf(world).PoolOf(emitter)).Select(p => p - new Vector3(0f, 50f, 0f)).ToList();
        Assert.Equal(16, offsets.Count);
        foreach (var d in square)
        {
            // A midpoint star should be 5 away and a corner star about 7.07. One step of flight is
            // at least 0.167, more than the tolerance, so this holds only if the step in Playing
            // emits the stars without moving them.
            var expected = d * 10f * 0.5f;
            Assert.Equal(2, offsets.Count(o => Vector3.Distance(o, expected) < 0.05f));
        }
    }

    [Fact]
    public void AStarSplitsIntoFourArmsAtTheEndOfItsLife()
    {
        var world = new World(5);
        var arms = new List<Vector3> { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY };
        var split = Template("split", Still(s =>
        {
            s.SpeedMin = s.SpeedMax = 8f;
            s.Directions = arms;
            s.Bursts.Add(new ParticleBurst { Count = 4 });
        }));
        var star = Make(world, Still(s =>
        {
            s.LifetimeMin = s.LifetimeMax = 0.8f;
            s.SpeedMin = s.SpeedMax = 5f;
            // With no spread the star flies straight along +z, which gives the arms a known
            // velocity to inherit.
            s.ShapeAngle = 0f;
            s.Space = SimulationSpace.World;
            s.Bursts.Add(new ParticleBurst { Count = 1 });
            s.SubEmitters.Add(new SubEmitter { Template = split, InheritVelocity = 1f });
        }));
        star.Transform.Position = new Vector3(0f, 50f, 0f);
        star.Play();
        // The star's life of 0.8 s is 48 steps. This stops at 45, just before the split, and the
        // later run goes on to 51, just after it.
        RunSeconds(world, 0.75f);
        Assert.Equal(1, star.ParticleCount);
        // The template may have no pool before it first emits, and that counts as zero particles.
        Assert.Equal(0, SystemOf(world).PoolOf(split)?.Count ?? 0);

        RunSeconds(world, 0.1f);
        Assert.Equal(0, star.ParticleCount);
        var pool = SystemOf(world).PoolOf(split)!;
        Assert.Equal(4, pool.Count);
        // Each arm keeps the star's climb (5 along +z) and flies 8 along its own direction.
        var velocities = Enumerable.Range(0, 4).Select(i => new Vector3(pool.VX[i], pool.VY[i], pool.VZ[i]) - new Vector3(0f, 0f, 5f)).ToList();
        // Single demands exactly one match per arm, so with four particles each arm is taken once,
        // whatever their order in the pool.
        foreach (var arm in arms) Assert.Single(velocities, v => Vector3.Distance(v, arm * 8f) < 0.1f);
    }

    [Fact]
    public void WanderingParticlesLeaveTheirStraightPathsAndPartWays()
    {
        static List<Vector3> After(float wander)
        {
            var (world, emitter) = Playing(Still(s =>
            {
                s.WanderStrength = wander;
                s.WanderRate = 3f;
                s.Space = SimulationSpace.World;
                s.Bursts.Add(new ParticleBurst { Count = 20 });
            }));
            RunSeconds(world, 1f);
            return WorldPositions(SystemOf(world).PoolOf(emitter));
        }
        var start = new Vector3(0f, 50f, 0f);
        // The control: Still gives the particles no speed, so without wander they stay at the
        // start, and any movement in the second run comes from wandering.
        Assert.All(After(0f), p => Assert.True(Vector3.Distance(p, start) < 1e-4f));
        var wandered = After(20f);
        // Two of the 20 may happen to be near the start again after a second.
        Assert.True(wandered.Count(p => Vector3.Distance(p, start) > 0.2f) >= 18);
        // Measured from the first particle alone, so the widest gap between any two may be larger
        // still.
        float spread = wandered.Max(p => Vector3.Distance(p, wandered[0]));
        Assert.True(spread > 1f, $"the wanderers stayed together: {spread}");
    }

    [Fact]
    public void ASpinningShapeTurnsItsJetsWhileTheEmitterPlays()
    {
        var (world, emitter) = Playing(Still(s =>
        {
            s.SpeedMin = s.SpeedMax = 10f;
            s.Space = SimulationSpace.World;
            s.Directions = new List<Vector3> { Vector3.UnitX };
            s.ShapeSpin = 1f;
            s.Duration = 2f;
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 1 });
            // By 0.25 s the shape has made a quarter turn, which carries the jet from +x to +y.
            // The run of 0.3 s ends after this burst, and the duration of 2 s keeps the emitter
            // playing until then.
            s.Bursts.Add(new ParticleBurst { Time = 0.25f, Count = 1 });
        }));
        RunSeconds(world, 0.3f);
        var pool = SystemOf(world).PoolOf(emitter)!;
        Assert.Equal(2, pool.Count);
        var directions = Enumerable.Range(0, 2).Select(i => Vector3.Normalize(new Vector3(pool.VX[i], pool.VY[i], pool.VZ[i]))).ToList();
        // A quarter of a second at one turn a second: the second jet points a quarter turn on.
        Assert.Contains(directions, d => Vector3.Distance(d, Vector3.UnitX) < 0.05f);
        // At one turn a second a frame is 6 degrees, about 0.105 between unit vectors, so the
        // tolerance of 0.1 does not admit a jet that is a whole frame off.
        Assert.Contains(directions, d => Vector3.Distance(d, Vector3.UnitY) < 0.1f);
    }
}
