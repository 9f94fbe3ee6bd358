using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using static Fireworks.Engine.Tests.Particles.ParticleFixture;

namespace Fireworks.Engine.Tests.Particles;

/// <summary>The built-in stars move as real stars do: full gravity, slowed by the air, dying at the ground.</summary>
public class StarPhysicsTests
{
    // The emitters hold engine components only, so the game's own need not be known.
    private static readonly AssetRegistry BuiltIn = new(new[] { ContentRoot.FindBuiltIn()! });

    private static ObjectTemplate Emitter(string path) => BuiltIn.Get<ObjectTemplate>(path) ?? throw new InvalidOperationException(path);

    /// <summary>Bursts the built-in emitter at <paramref name="at"/> in a calm world.</summary>
    private static (World world, Emitter burst) Burst(string path, Vector3 at, Action<EmitterSettings>? change = null)
    {
        var world = new World(5);
        var burst = world.Instantiate(Emitter(path).Root.GetComponent<Emitter>()!, at, Quaternion.Identity);
        change?.Invoke(burst.Settings);
        burst.Play();
        world.Step(Frame);
        SystemOf(world).Wind = Vector3.Zero;
        return (world, burst);
    }

    [Theory]
    [InlineData("@emitters/bursts/peony_red")]
    [InlineData("@emitters/bursts/willow_gold")]
    [InlineData("@emitters/bursts/saturn_blue")]
    [InlineData("@emitters/bursts/crackle_silver")]
    [InlineData("@emitters/charges/red")]
    [InlineData("@emitters/charges/gold")]
    public void AStarReleasedAtRestFallsAtNearlyFullGravityBeforeDragTakesHold(string path)
    {
        var (world, burst) = Burst(path, new Vector3(0f, 60f, 0f), s =>
        {
            s.SpeedMin = s.SpeedMax = 0f;
            s.ShapeRadius = 0f;
            s.SubEmitters.Clear();
        });
        var pool = SystemOf(world).PoolOf(burst)!;
        float startY = WorldPositions(pool).Average(p => p.Y);
        const float seconds = 0.1f;
        RunSeconds(world, seconds);
        float fell = startY - WorldPositions(pool).Average(p => p.Y);
        // s = g t² / 2 with the first frames of drag: at least 90 % of free fall.
        float acceleration = 2f * fell / (seconds * seconds);
        Assert.InRange(acceleration, 0.9f * ParticleSystem.EarthGravity, 1.02f * ParticleSystem.EarthGravity);
    }

    [Fact]
    public void AWillowsTailsHangLowerTwoSecondsAfterTheBurstThanAtIt()
    {
        var burstAt = new Vector3(0f, 45f, 0f);
        var (world, burst) = Burst("@emitters/bursts/willow_gold", burstAt);
        var tail = burst.Settings.SubEmitters.Single(s => s.Trigger == SubEmitterTrigger.Trail).Template!;
        RunSeconds(world, 0.3f);
        float earlyY = WorldPositions(SystemOf(world).PoolOf(tail)).Average(p => p.Y);
        RunSeconds(world, 1.7f);
        var late = WorldPositions(SystemOf(world).PoolOf(tail));

        Assert.InRange(earlyY, burstAt.Y - 3f, burstAt.Y + 3f);
        float lateY = late.Average(p => p.Y);
        Assert.True(lateY < burstAt.Y - 5f, $"tails at {lateY:0.0} m, burst at {burstAt.Y} m: the willow does not droop");
        // The strands reach from near the burst height down to where the stars have fallen.
        float strand = late.Max(p => p.Y) - late.Min(p => p.Y);
        Assert.InRange(strand, 20f, 40f);
    }

    [Fact]
    public void AParticleThatCrossesTheGroundDiesThere()
    {
        var world = new World(1);
        var e = Make(world, Still(s =>
        {
            s.Bursts.Add(new ParticleBurst { Time = 0f, Count = 10 });
            s.Gravity = 1f;
            s.Space = SimulationSpace.World;
        }));
        e.Transform.Position = new Vector3(0f, 2f, 0f);
        e.Play();
        world.Step(Frame);
        Assert.Equal(10, SystemOf(world).PoolOf(e)!.Count);
        RunSeconds(world, 0.5f); // 1.2 m down
        Assert.Equal(10, SystemOf(world).PoolOf(e)!.Count);
        RunSeconds(world, 0.3f); // 3.1 m down: through the ground
        Assert.Equal(0, SystemOf(world).LiveCount);
    }

    [Fact]
    public void SmokeDriftsWithTheWindWhileFastStarsHardlyNotice()
    {
        var wind = new Vector3(2f, 0f, 0f);
        // The same burst in calm air and in the wind (same seed): how far the wind carried its particles.
        float Carried(string path, float seconds)
        {
            float MeanX(Vector3 windNow)
            {
                var (world, burst) = Burst(path, new Vector3(0f, 45f, 0f));
                SystemOf(world).Wind = windNow;
                RunSeconds(world, seconds);
                return WorldPositions(SystemOf(world).PoolOf(burst)).Average(p => p.X);
            }
            return MeanX(wind) - MeanX(Vector3.Zero);
        }

        // Smoke takes on most of the wind's speed; in its first half second a fast star is carried under a third as far.
        Assert.InRange(Carried("@emitters/bursts/smoke", 5f) / 5f, 0.5f * wind.X, wind.X);
        Assert.InRange(Carried("@emitters/bursts/peony_red", 0.5f), 0f, wind.X * 0.5f / 3f);
    }
}
