/*
 * Follows a fuse from lighting to burn-out. Firework builds a firework with a fuse, runs one frame
 * and, unless told otherwise, lights it. A lit fuse first travels along its axis to the depth
 * 0.151 and then counts Wait down; the sparks go out at SparksOutAt, and the smoke and hiss end
 * when the countdown does. The tests set the fuse's start, direction and countdown to reach each
 * stage, including a fuse that never travels and one that has no countdown left.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class FuseTests
{
    /// <summary>
    /// Also returned for fireworks built with light: false, whose fuse has not been lit.
    /// </summary>
    private sealed record Lit(World World, SceneObject Root, Fuse Fuse, AudioSource Audio);

    /// <summary>A firework whose fuse starts at <paramref name="at"/>; <paramref name="setup"/> adjusts the fuse template.</summary>
    private static Lit Firework(Vector3 at, Action<Fuse>? setup = null, bool light = true)
    {
        var world = new World(7);
        var template = FireworkRoot("firework");
        var fuseTemplate = AddFuse(template, countdown: 3f);
        fuseTemplate.SceneObject.Transform.LocalPosition = at;
        // The setup works on the template's fuse before instantiation; the tests then watch the
        // instance's fuse, found again under "FIT".
        setup?.Invoke(fuseTemplate);
        var root = world.Instantiate(template);
        world.Step(Frame); // first frame: the fuse takes its audio source
        if (light) Light(root);
        var fuse = root.Find("FIT")!.GetComponent<Fuse>()!;
        return new Lit(world, root, fuse, fuse.GetComponent<AudioSource>()!);
    }

    /// <summary>
    /// Direction 2 burns along x; the other directions that move burn along y.
    /// </summary>
    private static float Coordinate(Fuse fuse) =>
        fuse.BurnDirection == 2 ? fuse.Transform.LocalPosition.X : fuse.Transform.LocalPosition.Y;

    /// <summary>
    /// Each start lies 0.6 from the depth 0.151, on one side or the other: 0.751 - 0.6 and -0.449 +
    /// 0.6 both give 0.151.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.751f, 0f, -1f)] // burns down along y
    [InlineData(1, 0f, -0.449f, 0f, 1f)] // burns up along y
    [InlineData(2, 0.751f, 0f, -1f, 0f)] // burns along x
    public void BurnsToItsDepthAndOutThreeSecondsLater(int pipka, float x, float y, float vx, float vy)
    {
        var f = Firework(new Vector3(x, y, 0f), fuse =>
        {
            fuse.BurnDirection = pipka;
            fuse.BurnVelocity = new Vector3(vx, vy, 0f);
        });

        f.World.Run(18); // 0.3 s: still on the way, no countdown yet
        // Halfway through the 0.6 s of travel the countdown has not been touched, so the two
        // stages follow one another and do not overlap.
        Assert.Equal(3f, f.Fuse.Wait);
        Assert.NotEqual(0.151f, Coordinate(f.Fuse), 2);

        int frames = 18 + StepUntil(f.World, () => f.Fuse.BurnedOut, seconds: 5f);
        // 0.6 s of travel at 1 unit per second, then the 3 s countdown.
        Assert.InRange(frames * Frame, 3.6f - 2 * Frame, 3.6f + 2 * Frame);
        // The fuse stops in the first frame at or past the depth, so it can overshoot by up to one
        // frame of travel, 1/60 at this speed.
        Assert.InRange(MathF.Abs(Coordinate(f.Fuse) - 0.151f), 0f, 1f / 60f);
    }

    [Fact]
    public void AFuseWithAnotherBurnDirectionKeepsSparkingAndNeverBurnsOut()
    {
        // Direction 3 has no axis to burn along, so the velocity is ignored, the depth is never
        // reached and the countdown never starts. Ten seconds is well past the 3.6 s of an
        // ordinary burn.
        var f = Firework(new Vector3(0f, 0.751f, 0f), fuse =>
        {
            fuse.BurnDirection = 3;
            fuse.BurnVelocity = new Vector3(0f, -1f, 0f);
        });
        f.World.Run(600);
        Assert.False(f.Fuse.BurnedOut);
        Assert.Equal(3f, f.Fuse.Wait);
        Assert.Equal(0.751f, f.Fuse.Transform.LocalPosition.Y);
        Assert.True(f.Audio.IsPlaying);
        Assert.True(f.Fuse.fire!.IsPlaying);
    }

    [Fact]
    public void AFuseAlreadyAtItsDepthCountsDownInTheLitFrame()
    {
        // 0.1 is already below the depth of 0.151, so there is no travel and the first lit frame
        // takes its step off the countdown.
        var f = Firework(new Vector3(0f, 0.1f, 0f));
        f.World.Step(Frame);
        Assert.Equal(3f - Frame, f.Fuse.Wait, 5);
        Assert.Equal(0.1f, f.Fuse.Transform.LocalPosition.Y);
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, -1f)]
    [InlineData(5, 0f)] // wherever the fuse stands, whatever its direction
    public void ACountdownOfZeroOrLessEndsTheFuseInTheFirstLitFrame(int pipka, float wait)
    {
        // At y 2 the fuse is far from its depth, and direction 5 would never get there, yet it
        // ends: a spent countdown does not wait for the travel.
        var f = Firework(new Vector3(0f, 2f, 0f), fuse =>
        {
            fuse.BurnDirection = pipka;
            fuse.Wait = wait;
        });
        f.World.Step(Frame);
        Assert.True(f.Fuse.BurnedOut);
        Assert.False(f.Fuse.smoke!.IsPlaying);
        Assert.False(f.Audio.IsPlaying);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 2f)]
    public void SparksGoOutInTheFirstCountdownStepWhenTheirThresholdIsNotBelowTheCountdown(float wait, float iskrStop)
    {
        var f = Firework(Vector3.Zero, fuse =>
        {
            fuse.Wait = wait;
            fuse.SparksOutAt = iskrStop;
        });
        // One step brings the countdown from 1 to just under it, which is at or below either
        // threshold. The sparks are still started once before they stop, and the smoke goes on
        // until burn-out.
        f.World.Step(Frame);
        Assert.Equal(1, f.Fuse.fire!.PlayCount);
        Assert.False(f.Fuse.fire.IsPlaying);
        Assert.True(f.Fuse.smoke!.IsPlaying);
    }

    [Fact]
    public void TheHissIsHalvedOnceWhenTheSparksGoOutAndSetToExactlyOneAtBurnOut()
    {
        var f = Firework(Vector3.Zero, fuse =>
        {
            fuse.Wait = 1f;
            fuse.SparksOutAt = 0.5f;
            fuse.GetComponent<AudioSource>()!.Volume = 0.8f;
        });
        StepUntil(f.World, () => f.Fuse.sparksOut, seconds: 1f);
        // The hiss goes from 0.8 to 0.4 when the sparks stop, half a second into the countdown of
        // 1 s.
        Assert.Equal(0.4f, f.Audio.Volume, 5);
        Assert.Equal(1.5f, f.Audio.Pitch);
        Assert.False(f.Fuse.fire!.IsPlaying);

        // Ten more frames are still before burn-out; a volume halved in each frame would have
        // dropped far below 0.4 by now.
        f.World.Run(10);
        Assert.Equal(0.4f, f.Audio.Volume, 5);

        StepUntil(f.World, () => f.Fuse.BurnedOut, seconds: 1f);
        // Burn-out sets the volume to 1 and does not bring back the 0.8 it started with.
        Assert.Equal(1f, f.Audio.Volume);
        Assert.Equal(1f, f.Audio.Pitch);
        Assert.False(f.Audio.IsPlaying);
        Assert.False(f.Fuse.smoke!.IsPlaying);
    }

    [Fact]
    public void IgnitionPlacesSparksAndSmokeOnTheFuseAndTurnsTheSparks()
    {
        var f = Firework(Vector3.Zero, fuse => fuse.SparkRotation = 90f);
        f.World.Step(Frame);
        var sparks = f.Fuse.fire!;
        var smoke = f.Fuse.smoke!;
        // Sparks and smoke are children of the fuse, so their positions are relative to it and
        // they move along as it burns.
        Assert.Same(f.Fuse.SceneObject, sparks.SceneObject.Parent);
        Assert.Same(f.Fuse.SceneObject, smoke.SceneObject.Parent);
        Assert.Equal(new Vector3(0f, 0.265f, 0f), sparks.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), smoke.Transform.LocalPosition);
        // SparkRotation is in degrees and the emitter's rotation in radians, so 90 becomes half of
        // pi.
        Assert.Equal(MathF.PI / 2f, sparks.StartRotation, 5);
        Assert.True(sparks.IsPlaying && smoke.IsPlaying && f.Audio.IsPlaying);
    }

    [Fact]
    public void AFireworkThatIsNeverTappedKeepsItsFuseIdle()
    {
        var f = Firework(Vector3.Zero, light: false);
        f.World.Run(600);
        // The sparks and smoke are created at ignition, so an unlit fuse has no children and the
        // world holds no emitter.
        Assert.Equal(0, f.Fuse.SceneObject.ChildCount);
        Assert.Empty(f.World.All<Emitter>());
        Assert.False(f.Audio.IsPlaying);
        Assert.Equal(3f, f.Fuse.Wait);
    }

    [Fact]
    public void TheFuseLeansWithinItsRange()
    {
        // The lean is chosen without lighting, by the end of the first frame. Each axis stays
        // within MaxLean either way, and the last check shows that the angles reach the fuse's
        // rotation.
        var f = Firework(Vector3.Zero, fuse => fuse.MaxLean = 4f, light: false);
        Assert.InRange(f.Fuse.anglex, -4f, 4f);
        Assert.InRange(f.Fuse.anglez, -4f, 4f);
        Assert.NotEqual(Quaternion.Identity, f.Fuse.Transform.LocalRotation);
    }
}
