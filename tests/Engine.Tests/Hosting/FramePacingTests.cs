/*
 * Checks two parts of frame pacing by passing in times, so no test sleeps or needs a window.
 * FrameSchedule is asked after each frame how many seconds to wait to keep under a cap;
 * PictureWatch is asked whether the picture differs from the one last drawn and whether the window
 * has been quiet. The picture tests start from Picture, which steps a small scene and marks it
 * drawn at time 0, and then call Changed with later times.
 */
using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Particles;
using Fireworks.Engine.Tests.UI;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.Hosting;

/// <summary>How a window paces its frames: the schedule of a capped rate, and when its picture would come out the same.</summary>
public class FramePacingTests
{
    [Theory]
    [InlineData(0.002, 60, 60)]    // frames that cost 2 ms are held to 60 a second
    [InlineData(0.012, 60, 60)]
    [InlineData(0.002, 30, 30)]
    [InlineData(0.030, 60, 33.3)]  // slower than the cap: never held back
    public void FramesFasterThanTheCapAreHeldToIt(double frameSeconds, double cap, double expectedRate)
    {
        var schedule = new FrameSchedule();
        double now = 0;
        int frames = 0;
        while (now < 10)
        {
            now += frameSeconds;
            // The returned wait is added to the clock as if slept. A 2 ms frame under a cap of 60
            // waits about 14.7 ms; a 30 ms frame waits for nothing, which gives 1 / 0.03 = 33.3 a
            // second.
            now += schedule.Next(now, cap);
            frames++;
        }
        Assert.Equal(expectedRate, frames / now, 0);
    }

    [Fact]
    public void ADisplayThatKeepsTheRateItselfIsNeverHeldBack()
    {
        // Presents that return on the display's refresh, a little early or late.
        var schedule = new FrameSchedule();
        double waited = 0;
        // Each time is 0.3 ms early, on time or 0.3 ms late, so frames can follow each other by as
        // little as 16.07 ms. Even then the wait must be exactly zero.
        for (int i = 1; i < 600; i++) waited += schedule.Next(i / 60.0 + (i % 3 - 1) * 0.0003, 60);
        Assert.Equal(0, waited);
    }

    [Fact]
    public void AShortenedWaitStartsTheScheduleFromTheNextFrame()
    {
        var schedule = new FrameSchedule();
        Assert.Equal(0, schedule.Next(0, 10));
        Assert.Equal(0.1, schedule.Next(0, 10), 9);
        schedule.Restart();
        // After Restart this call counts as the first: no wait, and the next frame is due at 0.03
        // + 0.1 = 0.13. Asked at 0.06, the schedule answers 0.07.
        Assert.Equal(0, schedule.Next(0.03, 10));
        Assert.Equal(0.07, schedule.Next(0.06, 10), 9);
    }

    private static (UiFixture ui, PictureWatch watch, Button button) Picture()
    {
        var ui = new UiFixture();
        var button = UiFixture.AddButton(ui.Canvas.SceneObject, "Button", new Vector2(200, 200), new Vector2(100, 50));
        var camera = new SceneObject(ui.World, "Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        var box = new SceneObject(ui.World, "Box");
        box.AddComponent<Renderer>().Mesh = new Mesh("box", MeshShape.Box);
        ui.World.Step(1 / 60f);
        var watch = new PictureWatch();
        Assert.True(watch.Changed(ui.World, 0, 0), "nothing was on screen yet");
        watch.Drawn(0);
        return (ui, watch, button);
    }

    public static TheoryData<string, Action<World, Button>> Changes() => new()
    {
        { "the camera turns", (w, _) => w.MainCamera!.Transform.EulerAngles = new Vector3(0, 10, 0) },
        { "a mesh moves", (w, _) => w.Find("Box")!.Transform.Position = new Vector3(0, 1, 0) },
        { "a button is hovered", (_, b) => b.IsHovered = true },
        { "a text changes", (w, _) => w.Find("Canvas")!.CreateChild("Label").AddComponent<Text>().Value = "Saved" },
        { "a note shows", (w, _) => w.GetOrAddSystem<ScreenNotes>().Post("Sound off") },
        { "a spark flies", (w, _) =>
            {
                var e = ParticleFixture.Make(w, ParticleFixture.Still(s => s.Bursts.Add(new ParticleBurst { Count = 1 })));
                e.Play();
                w.Step(1 / 60f);
            } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APictureIsDrawnAgainOnlyWhenSomethingInItChanged(string change, Action<World, Button> make)
    {
        var (ui, watch, button) = Picture();
        // A step with nothing done must not count as a change; otherwise the last assertion could
        // pass because of the step and not because of make.
        ui.World.Step(1 / 60f);
        Assert.False(watch.Changed(ui.World, 0.1, 0), "the picture changed with nothing done");
        make(ui.World, button);
        // Notes show by real time: the world takes them in as it steps.
        ui.World.Step(1 / 60f);
        Assert.True(watch.Changed(ui.World, 0.2, 0), $"{change}: the picture did not change");
    }

    [Fact]
    public void TheWindowIsQuietOnlyOnceNeitherThePictureNorThePlayerDidAnythingAWhile()
    {
        var (ui, watch, _) = Picture();
        watch.Changed(ui.World, 0.2, 0);
        Assert.False(watch.Quiet(0.3));
        Assert.True(watch.Quiet(0.2 + PictureWatch.QuietSeconds));
        // The player moves the mouse: the picture need not change for the window to wake.
        watch.Changed(ui.World, 1.0, 5);
        // The picture is the same, so Changed is false, yet the quiet time now counts from 1.0.
        // Quiet(1.2) is false only while QuietSeconds is more than 0.2.
        Assert.False(watch.Changed(ui.World, 1.0, 5));
        Assert.False(watch.Quiet(1.2));
        Assert.True(watch.Quiet(1.0 + PictureWatch.QuietSeconds));
    }
}
