/*
 * Checks World.RunAhead, which plays many steps within one call and hides most of what happens in
 * them. The first test asks from inside a frame step through Asker, so the run has to wait until
 * that step is over; the second asks from outside a step and looks at the world straight after the
 * call. Frames and game time measure how far a run went, live particles what was seen, and the
 * silent device what was heard.
 */
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Audio;
using Fireworks.Engine.Tests.Particles;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Tests.Scene;

/// <summary>A run ahead: many steps at once, after the step that asks, with nothing seen or heard until its last seconds.</summary>
public sealed class RunAheadTests
{
    /// <summary>Asks for a run ahead in its frame step, once, and counts the frames it gets.</summary>
    private sealed class Asker : Behaviour
    {
        public double Seconds;
        public Func<bool>? Until;
        public int Frames;
        public bool Asked;

        protected override void OnFrame()
        {
            Frames++;
            // The run ahead calls OnFrame again, so without this flag its own frames would ask for
            // further runs.
            if (Asked) return;
            Asked = true;
            LiveWorld.RunAhead(Seconds, Until);
        }
    }

    [Fact]
    public void ARunAheadAskedForInAStepRunsAfterItUntilItsTimeOrItsCondition()
    {
        var world = new World();
        var asker = new SceneObject(world, "asker").AddComponent<Asker>();
        asker.Seconds = 2;
        world.Step(FixedStepClock.StepSeconds);
        // The asking frame is the 1; 2 s of fixed steps add the 120.
        Assert.Equal(1 + 120, asker.Frames);
        Assert.Equal(121 * FixedStepClock.StepSeconds, world.Time.PreciseTime, 4);
        Assert.False(world.IsRunningAhead);

        var stopping = new SceneObject(world, "stopping").AddComponent<Asker>();
        stopping.Seconds = 100;
        stopping.Until = () => stopping.Frames >= 10;
        world.Step(FixedStepClock.StepSeconds);
        // The asking frame counts towards the 10, and the condition ends the run long before its
        // 100 s.
        Assert.Equal(10, stopping.Frames);
    }

    [Fact]
    public void NothingOfARunAheadIsHeardAndOnlyItsLastSecondsAreSeen()
    {
        var world = new World();
        var device = new SilentAudioDevice();
        world.GetOrAddSystem<AudioSystem>().UseDevice(device);
        var emitter = ParticleFixture.Make(world, ParticleFixture.Still(s =>
        {
            s.RateOverTime = 60;
            s.Looping = true;
            s.LifetimeMin = s.LifetimeMax = 1f;
        }));
        emitter.Play();
        var sound = new SceneObject(world, "sound").AddComponent<AudioSource>();
        sound.Clip = AudioScene.Level(0.5f, 30f);
        long before = device.FramesRendered;
        sound.Play();

        // Stops while one second more than the seen stretch is left, so no particle may exist yet.
        world.RunAhead(20, () => world.RunAheadLeft <= World.RunAheadSeenSeconds + 1);
        Assert.Equal(0, ParticleFixture.SystemOf(world).LiveCount);
        world.RunAhead(World.RunAheadSeenSeconds);
        // At 60 particles a second, living 1 s, about 60 are alive at once; the range allows for
        // the steps at either end.
        Assert.InRange(ParticleFixture.SystemOf(world).LiveCount, 50, 70);
        Assert.Equal(before, device.FramesRendered);
        Assert.Equal(0, world.GetSystem<AudioSystem>()!.Mixer.ActiveVoices);
    }
}
