/*
 * Checks that the daylight, the burst flashes and the clock seen while drawing follow the world's
 * game time. The nested Scene class joins a world holding one light to a headless backend through
 * a FrameLoop, and the backend's watcher stores a Seen record for each drawn frame. A test changes
 * the world, calls DrawFrames to run the loop, and compares the last record with earlier ones.
 */
using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Rendering;

/// <summary>What drawing reads of the sky and the bursts' light moves with the world's game time, not with drawn frames.</summary>
public class SkyStateTests
{
    private sealed record Seen(float Day, float Flash, float Stars);

    private sealed class Scene
    {
        public readonly World World = new();
        public readonly List<Seen> Frames = new();
        public readonly FrameLoop Loop;
        public readonly SceneObject Sun;

        public Scene(double fps = 60)
        {
            Sun = new SceneObject(World, "Sun");
            Sun.AddComponent<Light>();
            // What a renderer reads at every drawn frame.
            var backend = new HeadlessBackend(fps, watcher: w =>
            {
                // The particle system may be missing or hold no flashes before a burst, which
                // counts as a flash of 0; the sky system must exist by the first drawn frame.
                var particles = w.GetSystem<ParticleSystem>();
                float flash = particles is { Flashes.Count: > 0 } ? particles.Flashes[0].Intensity : 0f;
                Frames.Add(new Seen(w.GetSystem<SkyState>()!.DayAmount, flash, w.Time.Time));
            });
            Loop = new FrameLoop(backend, World);
        }

        public void Burst()
        {
            var o = new SceneObject(World, "Burst");
            o.Transform.Position = new Vector3(0f, 40f, 0f);
            var e = o.AddComponent<Emitter>();
            e.Settings = new EmitterSettings { FlashIntensity = 3f, FlashDuration = 1f, LifetimeMin = 5f, LifetimeMax = 5f, Duration = 5f };
            e.Settings.Bursts.Add(new ParticleBurst { Count = 1 });
            e.Play();
        }

        /// <summary>
        /// Returns the newest record, so the count must be at least 1 on a fresh scene or the index
        /// from the end throws.
        /// </summary>
        public Seen DrawFrames(int count)
        {
            for (int i = 0; i < count; i++) Loop.RunFrame();
            return Frames[^1];
        }
    }

    [Fact]
    public void TheDayFadesToNightOverGameTimeAndStartsWithoutAFade()
    {
        var scene = new Scene();
        Assert.Equal(1f, scene.DrawFrames(1).Day);
        scene.Sun.SetActive(false);
        // Six frames at 60 a second take 0.1 s off the fade; the 40 after them bring it to 46
        // frames, about 0.77 s, by which time the day must be exactly 0.
        Assert.Equal(1f - 6f / 60f / SkyState.FadeSeconds, scene.DrawFrames(6).Day, 4);
        Assert.Equal(0f, scene.DrawFrames(40).Day);

        // With its light switched off before the first step, a new world must start at night, not
        // fade down from day.
        var night = new World();
        var moon = new SceneObject(night, "Sun");
        moon.AddComponent<Light>();
        moon.SetActive(false);
        night.Step(1f / 60f);
        Assert.Equal(0f, night.GetSystem<SkyState>()!.DayAmount);
    }

    [Theory]
    [InlineData(24.0)]
    [InlineData(144.0)]
    public void PauseFreezesTheFlashesTheDayFadeAndTheStars(double fps)
    {
        var scene = new Scene(fps);
        scene.DrawFrames(2);
        scene.Burst();
        scene.Sun.SetActive(false);
        var before = scene.DrawFrames(4);
        // Both values must be part-way through their fade here, or the frozen and resumed
        // comparisons below would prove nothing.
        Assert.InRange(before.Day, 0.05f, 0.95f);
        Assert.InRange(before.Flash, 0.1f, 3f);

        scene.World.Time.TimeScale = 0f;
        // The baseline is taken after time stops. Seen is a record, so the equality below compares
        // the three floats by value, over 30 more frames.
        var paused = scene.DrawFrames(1);
        Assert.All(Enumerable.Range(0, 30).Select(_ => scene.DrawFrames(1)), seen => Assert.Equal(paused, seen));

        scene.World.Time.TimeScale = 1f;
        var resumed = scene.DrawFrames(4);
        Assert.True(resumed.Day < paused.Day, "the fade goes on after the pause");
        Assert.True(resumed.Flash < paused.Flash, "the flash goes on fading after the pause");
        Assert.True(resumed.Stars > paused.Stars);
    }
}
