/*
 * Follows a rocket from its lit fuse through launch, swaying climb and burst, and checks speed,
 * sound, placement and the parked body. LitRocket builds and lights the rocket but leaves the lit
 * frame to the test, which then waits for the start or burst flag. Tests change the template
 * through a callback, mostly by setting both lifetimes to one value so that the flight time is not
 * random. The burst and its smoke are found as scene roots by name, while the flame hangs under
 * the rocket.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class RocketTests
{
    /// <summary>
    /// Audio is the source on the rocket's first child, not on the root, so it can be heard at a
    /// different place from the parked body.
    /// </summary>
    private sealed record Launch(World World, SceneObject Root, Rocket Rocket, AudioSource Audio);

    /// <summary>A lit rocket whose fuse burns out in the lit frame; <paramref name="setup"/> adjusts the template.</summary>
    private static Launch LitRocket(Action<Rocket>? setup = null, ulong seed = 3, float frame = Frame)
    {
        var world = new World(seed);
        var template = FireworkRoot("rocket");
        template.CreateChild("body").AddComponent<AudioSource>();
        AddFuse(template);
        var r = template.AddComponent<Rocket>();
        r.max_speed = 30f;
        r.LifeTimeMin = r.LifeTimeMax = 2f;
        // The child emitter is there so that a test can check that the flame colour reaches nested
        // emitters too.
        r.fire = EmitterTemplate("flame", withChild: true);
        r.boom = EmitterTemplate("burst");
        r.smoke = EmitterTemplate("burst_smoke");
        r.LaunchSounds = Clips("launch", 3);
        r.BurstSounds = Clips("boom", 2);
        r.FlamePosition = new Vector3(0f, -0.5f, 0f);
        r.FlameColor = new ColorGradient(Color.White, Color.Red);
        setup?.Invoke(r);
        var root = world.Instantiate(template);
        // This step comes before lighting and lets the rocket create its flame; the flame test
        // relies on that.
        world.Step(frame);
        Light(root);
        var live = root.GetComponent<Rocket>()!;
        return new Launch(world, root, live, root.GetChild(0).GetComponent<AudioSource>()!);
    }

    [Fact]
    public void TheFlameIsPreparedIdleAndColouredBeforeTheFuseBurns()
    {
        var l = LitRocket();
        var flame = l.Rocket.flame!;
        Assert.Same(l.Root, flame.SceneObject.Parent);
        Assert.Equal(new Vector3(0f, -0.5f, 0f), flame.Transform.LocalPosition);
        Assert.Equal(0, flame.PlayCount);
        Assert.Same(l.Rocket.FlameColor, flame.StartColor.Gradient);
        Assert.Same(l.Rocket.FlameColor, flame.SceneObject.GetChild(0).GetComponent<Fireworks.Engine.Particles.Emitter>()!.StartColor.Gradient);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    public void SpeedGrowsByOneStepPerFrameWhateverTheFrameRateAndStopsAtTheTop(float frame)
    {
        var l = LitRocket(r =>
        {
            r.SpeedStep = 0.25f;
            r.max_speed = 10f;
            // A lifetime of 100 s keeps the burst out of the run, which lasts 4 s at most after
            // the start.
            r.LifeTimeMin = r.LifeTimeMax = 100f;
        });
        StepUntil(l.World, () => l.Rocket.start, seconds: 1f, frame);
        l.World.Run(19, frame);
        // The frame that sets start already adds one step, so 19 more make 20 steps: 20 x 0.25 =
        // 5, at 30 as at 60 frames per second.
        Assert.Equal(20 * 0.25f, l.Rocket.speed, 4);

        l.World.Run(100, frame);
        // Without a limit 120 steps would reach 30. The top of 10 is met after 40 steps, and the
        // range accepts an overshoot of one step.
        Assert.InRange(l.Rocket.speed, 10f, 10.25f);
    }

    [Fact]
    public void TheSwayIsATriangleWaveOfOnePointTwoDegreesWithAPeriodOfFourTenths()
    {
        // At 0.05 s per frame one period of 0.4 s is exactly 8 samples, so samples can be compared
        // by index.
        var l = LitRocket(r => r.LifeTimeMin = r.LifeTimeMax = 100f, frame: 0.05f);
        var samples = new List<(float t, float angle)>();
        for (int i = 0; i < 48; i++)
        {
            l.World.Step(0.05f);
            if (l.Rocket.start) samples.Add((l.World.Time.Time, l.Rocket.angle));
        }
        Assert.All(samples, s => Assert.InRange(s.angle, -1.2001f, 1.2001f));
        // The wave falls from 1.2 to -1.2 in four frames, 0.6 degrees a frame, so a peak above
        // 1.19 is seen only when a sample lands on it.
        Assert.Contains(samples, s => s.angle > 1.19f);
        Assert.Contains(samples, s => s.angle < -1.19f);
        // The bound for the full period also keeps the half-period index i + 4 inside the list.
        for (int i = 0; i + 8 < samples.Count; i++)
        {
            Assert.Equal(samples[i].angle, samples[i + 8].angle, 3); // 0.4 s later: the same
            Assert.Equal(-samples[i].angle, samples[i + 4].angle, 3); // half a period later: mirrored
        }
    }

    [Fact]
    public void TheRocketClimbsAndBurstsAlongItsTiltTurnedBackAboutX()
    {
        var l = LitRocket(r =>
        {
            r.WindMin = -20f;
            r.WindMax = 20f;
        });
        StepUntil(l.World, () => l.Rocket.burst, seconds: 3f);
        var burst = RootsNamed(l.World, "burst").Single();
        var smoke = RootsNamed(l.World, "burst_smoke").Single();
        // The angles are read after the burst, when the body is already parked, so this check also
        // needs parking to leave the rotation alone.
        var e = l.Root.Transform.EulerAngles;

        Assert.InRange(burst.Transform.Position.Y, 10f, 200f);
        Assert.True(SameRotation(Euler.ToQuaternion(e.X - 90f, e.Y, e.Z), burst.Transform.Rotation));
        Assert.Equal(burst.Transform.Position, smoke.Transform.Position);
        Assert.Equal(Quaternion.Identity, smoke.Transform.Rotation);
        Assert.True(burst.GetComponent<Fireworks.Engine.Particles.Emitter>()!.IsPlaying);
        Assert.False(l.Rocket.flame!.IsPlaying);
        // The body ends 2 below its starting point at the origin, wherever the burst took place.
        Assert.Equal(new Vector3(0f, -2f, 0f), l.Root.Transform.Position);
        Assert.Contains(l.Audio.Clip!, l.Rocket.BurstSounds);
        // The body is parked, but the bang is heard from up where the rocket burst.
        AssertNear(burst.Transform.Position, l.Audio.Transform.Position);
        Assert.Equal((0.5f, 10f, 350f), (l.Audio.SpatialBlend, l.Audio.MinDistance, l.Audio.MaxDistance));
    }

    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(-1f, 30f)]
    [InlineData(2f, 0f)] // no top speed: it sways in place and bursts where it stands
    public void WithoutFlightTimeOrTopSpeedTheRocketBurstsWhereItStands(float lifeTime, float maxSpeed)
    {
        var l = LitRocket(r =>
        {
            r.LifeTimeMin = r.LifeTimeMax = lifeTime;
            r.max_speed = maxSpeed;
        });
        var restingAt = l.Root.Transform.Position;
        StepUntil(l.World, () => l.Rocket.burst, seconds: 3f);
        Assert.Equal(0f, l.Rocket.speed);
        AssertNear(restingAt, RootsNamed(l.World, "burst").Single().Transform.Position);
        // The flame plays whenever there is flight time, even with no top speed; with a lifetime
        // of zero or less it is never started.
        Assert.Equal(lifeTime > 0f ? 1 : 0, l.Rocket.flame!.PlayCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ARocketThatNeverFliesParksItsBodyUnderItselfNotUnderTheOrigin(float lifeTime)
    {
        var l = LitRocket(r => r.LifeTimeMin = r.LifeTimeMax = lifeTime);
        // The rocket is moved after its first step but before the lit frame, so a position
        // remembered from set-up would put the burst and the body at the origin.
        l.Root.Transform.Position = new Vector3(5f, 0f, 7f);
        StepUntil(l.World, () => l.Rocket.burst, seconds: 1f);
        AssertNear(new Vector3(5f, 0f, 7f), RootsNamed(l.World, "burst").Single().Transform.Position);
        AssertNear(new Vector3(5f, -2f, 7f), l.Root.Transform.Position);
    }

    [Fact]
    public void NoFlightMeansNoLaunchSound()
    {
        var l = LitRocket(r => r.LifeTimeMin = r.LifeTimeMax = 0f);
        StepUntil(l.World, () => l.Rocket.burst, seconds: 1f);
        // The single play is the burst, as the next check on the clip confirms; a launch sound
        // would make it two.
        Assert.Equal(1, l.Audio.PlayCount);
        Assert.Contains(l.Audio.Clip!, l.Rocket.BurstSounds);
    }

    /// <summary>
    /// Several seeds are used because one draw could land on an allowed clip by luck. An even pick
    /// from all six launch clips would pass the first check half the time, so about 1 in 32 over
    /// five seeds.
    /// </summary>
    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void OnlyTheFirstThreeLaunchClipsAndCrackleOverBoomWhenThereIsCrackle(ulong seed)
    {
        var l = LitRocket(r =>
        {
            r.LaunchSounds = Clips("launch", 6);
            r.CrackleSounds = Clips("crackle", 2);
        }, seed);
        StepUntil(l.World, () => l.Rocket.start, seconds: 1f);
        Assert.Contains(l.Audio.Clip!, l.Rocket.LaunchSounds.Take(3));
        StepUntil(l.World, () => l.Rocket.burst, seconds: 3f);
        Assert.Contains(l.Audio.Clip!, l.Rocket.CrackleSounds);
    }
}
