/*
 * Checks a spinner that whirls on the ground, lifts off and explodes after a partly random run.
 * LitSpinner builds and lights it, and the tests then step until its start or stop flag is set.
 * Lift-off is counted in frames but the explosion in seconds, so the last test uses long frames to
 * let the explosion come first.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using static Fireworks.Game.Tests.Effects.Support.EffectFixtures;

namespace Fireworks.Game.Tests.Effects;

public class SpinnerTests
{
    private static Spinner LitSpinner(World world, float fuseCountdown = 0f, float frame = Frame)
    {
        var template = FireworkRoot("spinner");
        template.CreateChild("wrapper");
        template.CreateChild("wheel").AddComponent<AudioSource>();
        AddFuse(template, fuseCountdown);
        var bug = template.AddComponent<Spinner>();
        bug.fire = Emitting(template.CreateChild("sparks"));
        bug.boom = EmitterTemplate("spinner_bang");
        bug.smoke = EmitterTemplate("spinner_smoke");
        bug.Sounds = Clips("whistle", 3);
        // The pop is added last because position matters: the first three sounds are for the run
        // and the fourth is for the explosion.
        bug.Sounds.Add(Clip("pop"));
        var root = world.Instantiate(template);
        world.Step(frame);
        Light(root);
        return root.GetComponent<Spinner>()!;
    }

    [Fact]
    public void TheSpinnerLiftsFromItsFortySixthRunningFrame()
    {
        var world = new World(6);
        var bug = LitSpinner(world);
        float groundY = bug.Transform.Position.Y;
        // Fetched before the run starts, because the wrapper is destroyed then and the child
        // indices no longer point to it.
        var wrapper = bug.SceneObject.GetChild(0);
        StepUntil(world, () => bug.start, seconds: 1f);

        Assert.True(wrapper.IsDestroyed);
        Assert.True(bug.fire!.IsPlaying);
        var audio = bug.audio!;
        Assert.Contains(audio.Clip!, bug.Sounds.Take(3));
        Assert.Equal((10f, 200f), (audio.MinDistance, audio.MaxDistance));

        var heights = new List<float> { bug.Transform.Position.Y }; // running frame 1
        for (int i = 2; i <= 60; i++)
        {
            world.Step(Frame);
            heights.Add(bug.Transform.Position.Y);
        }
        // Entry 0 is running frame 1, so the first 45 entries are frames 1 to 45 and index 45 is
        // frame 46, the first that must be higher.
        Assert.All(heights.Take(45), y => Assert.Equal(groundY, y));
        Assert.True(heights[45] > groundY);
        Assert.Equal(-6000f, bug.spin);
        // One more frame shows that -6000 is a limit the spin holds, not just a value it passes
        // through.
        world.Step(Frame);
        Assert.Equal(-6000f, bug.spin);
    }

    [Theory]
    [InlineData(0f, 6UL)]
    [InlineData(2f, 6UL)]
    [InlineData(2f, 8UL)]
    public void TheSpinnerExplodesTwoAndThreeQuarterToThreeSecondsAfterBurnOut(float fuseCountdown, ulong seed)
    {
        var world = new World(seed);
        var bug = LitSpinner(world, fuseCountdown);
        var fuse = bug.SceneObject.Find("FIT")!.GetComponent<Fuse>()!;
        StepUntil(world, () => fuse.BurnedOut, seconds: 3f);
        // Timing starts at the burn-out, so a fuse of 0 s and one of 2 s must give the same range.
        float burnOut = world.Time.Time;
        StepUntil(world, () => bug.stop, seconds: 4f);
        Assert.InRange(world.Time.Time - burnOut, 2.75f, 3f + 2 * Frame);

        var bang = RootsNamed(world, "spinner_bang").Single();
        var smoke = RootsNamed(world, "spinner_smoke").Single();
        Assert.True(bang.Transform.Position.Y > 1f); // it had lifted off
        Assert.Equal(bang.Transform.Position, smoke.Transform.Position);
        Assert.True(bang.GetComponent<Emitter>()!.IsPlaying && smoke.GetComponent<Emitter>()!.IsPlaying);
        Assert.False(bug.fire!.IsPlaying);
        Assert.Equal("pop", bug.audio!.Clip!.Name);
        // The body is parked 1 below the origin, while its audio source stays where the bang took
        // place.
        Assert.Equal(new Vector3(0f, -1f, 0f), bug.Transform.Position);
        AssertNear(bang.Transform.Position, bug.audio.Transform.Position);
    }

    [Fact]
    public void ARunShorterThanFortySixFramesExplodesWithoutLifting()
    {
        // At 0.1 s a frame, 2.75 to 3 s is about 28 to 30 frames, well short of the 46 needed to
        // lift.
        const float frame = 0.1f; // about 30 running frames
        var world = new World(6);
        var bug = LitSpinner(world, frame: frame);
        float groundY = bug.Transform.Position.Y;
        int frames = StepUntil(world, () => bug.stop, seconds: 4f, frame);
        Assert.InRange(frames, 28, 32);
        var bang = RootsNamed(world, "spinner_bang").Single();
        AssertNear(new Vector3(0f, groundY, 0f), bang.Transform.Position);
        Assert.Equal(0f, bug.lift);
    }
}
