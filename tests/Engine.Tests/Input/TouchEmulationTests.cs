/*
 * Checks how MouseTouchEmulation turns a mouse into fingers: the left button becomes finger 0, and
 * the wheel becomes a two-finger pinch around the pointer. Each test scripts mouse input, reads it
 * through the emulation one step at a time and compares phases, positions and deltas. A pinch
 * takes four frames, Began, a short lead-in move, the move that carries the zoom, and Ended, so
 * wheel input goes on producing frames after the script has run out.
 */
using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Engine.Tests.Input;

public class TouchEmulationTests
{
    /// <summary>
    /// Starts a new emulation for each call, so no finger or half-finished pinch carries over.
    /// Asking for more frames than were scripted is fine and is how the tests let a pinch play out.
    /// </summary>
    private static List<InputFrame> Play(ScriptedInput script, int frames)
    {
        var source = new MouseTouchEmulation(script);
        return Enumerable.Range(0, frames).Select(_ => source.Next(1 / 60f)).ToList();
    }

    /// <summary>
    /// Gives one word for each finger in the order of the array, so a pinch frame reads
    /// "Began,Began" and a single finger just "Began".
    /// </summary>
    private static string Phases(InputFrame f) => string.Join(",", f.Touches.Select(t => t.Phase));

    [Fact]
    public void TheLeftButtonDrivesFingerZeroWithPhasesAndDeltas()
    {
        // One action for each of the seven frames. Moving with the button up makes no touch; from
        // the press on, a step with movement is Moved and one without is Stationary, and the
        // release still reports the finger once, as Ended.
        var script = new ScriptedInput().DragTo(100, 100).PressAt(100, 100).DragTo(110, 95).Wait().DragTo(130, 95).Release().Wait();
        var frames = Play(script, 7);

        Assert.Equal(new[] { "", "Began", "Moved", "Stationary", "Moved", "Ended", "" }, frames.Select(Phases));
        // Frames 1 to 5 are the ones with a finger; indexing Touches[0] in the first or last would
        // throw. The deltas follow from the script: 100,100 to 110,95 is (10,-5), and 110 to 130
        // is (20,0).
        Assert.Equal(
            new[] { Vector2.Zero, new Vector2(10, -5), Vector2.Zero, new Vector2(20, 0), Vector2.Zero },
            frames.Skip(1).Take(5).Select(f => f.Touches[0].DeltaPosition));
        Assert.All(frames.Skip(1).Take(5), f => Assert.Equal(f.PointerPosition, f.Touches[0].Position));
        Assert.All(frames.Skip(1).Take(5), f => Assert.True(f.TouchesFromMouse));
    }

    [Theory]
    [InlineData(1f, new[] { 1f })]           // wheel up: the fingers move apart
    [InlineData(-1f, new[] { -1f })]         // wheel down: together
    [InlineData(2.5f, new[] { 1f, 1f, 0.5f })] // a pinch for each notch, the rest in a last one
    public void EachNotchIsAFourFramePinchCentredOnThePointer(float notches, float[] pinchNotches)
    {
        var centre = new Vector2(400, 300);
        // The first frame only moves the pointer and is skipped, so index 0 below is the start of
        // the first pinch. For 2.5 notches that leaves three pinches of four frames and two idle
        // ones.
        var frames = Play(new ScriptedInput().DragTo(centre).Wheel(notches), 1 + 4 * pinchNotches.Length + 2).Skip(1).ToList();
        float notch = MouseTouchEmulation.NotchPixels(1280);

        for (int p = 0; p < pinchNotches.Length; p++)
        {
            var pinch = frames.Skip(4 * p).Take(4).ToList();
            Assert.Equal(new[] { "Began,Began", "Moved,Moved", "Moved,Moved", "Ended,Ended" }, pinch.Select(Phases));
            var distances = pinch.Select(f => Vector2.Distance(f.Touches[0].Position, f.Touches[1].Position)).ToList();
            // The lead-in sets a recognizer's baseline; the next move is the notch, the only change it reports.
            Assert.Equal(MouseTouchEmulation.LeadInPixels * MathF.Sign(notches), distances[1] - distances[0], 3);
            Assert.Equal(notch * pinchNotches[p], distances[2] - distances[1], 3);
            Assert.Equal(distances[2], distances[3]);
            Assert.All(distances, d => Assert.True(d > 0f));
            // Both moves differ by more than a parallel two-finger drag may.
            Assert.All(pinch.Skip(1).Take(2), f => Assert.True(Vector2.Distance(f.Touches[0].DeltaPosition, f.Touches[1].DeltaPosition) > 2f));
            Assert.All(pinch, f => Assert.Equal(centre, (f.Touches[0].Position + f.Touches[1].Position) / 2));
            // A finger's reported delta must equal the distance between its own positions in
            // neighbouring frames, or code that adds up deltas would drift from code that reads
            // positions. It starts at 1 because the Began frame has nothing before it in the
            // pinch.
            for (int i = 1; i < 4; i++)
                Assert.Equal((pinch[i].Touches[1].Position - pinch[i - 1].Touches[1].Position).X, pinch[i].Touches[1].DeltaPosition.X, 3);
        }
        Assert.Empty(frames[4 * pinchNotches.Length].Touches);
    }

    /// <summary>
    /// A hundred steps of 0.01 make one notch. Each is too fine for a pinch of its own, so they are
    /// saved up; the frames beyond the 101 scripted ones give the last pinch time to finish.
    /// </summary>
    [Fact]
    public void FineStepsGatherIntoPinchesOfTheSameTotal()
    {
        var script = new ScriptedInput().DragTo(400, 300);
        for (int i = 0; i < 100; i++) script.Wheel(0.01f);
        var frames = Play(script, 140);
        float total = 0f;
        for (int i = 1; i < frames.Count; i++)
        {
            if (frames[i].Touches.Length != 2 || frames[i - 1].Touches.Length != 2) continue;
            // Counts a change only between two Moved frames. The step from Began to the first
            // Moved is the lead-in, which is no part of the zoom and would inflate the total once
            // for each pinch.
            if (Phases(frames[i]) == "Moved,Moved" && Phases(frames[i - 1]) == "Moved,Moved")
                total += Vector2.Distance(frames[i].Touches[0].Position, frames[i].Touches[1].Position)
                         - Vector2.Distance(frames[i - 1].Touches[0].Position, frames[i - 1].Touches[1].Position);
        }
        // One notch in all, less what has not yet reached a pinch's smallest move.
        float notch = MouseTouchEmulation.NotchPixels(1280);
        Assert.InRange(total, notch - MouseTouchEmulation.MinPinchPixels, notch + 0.01f);
    }

    /// <summary>
    /// InputState can turn touches back into a mouse press. With a pinch made from the wheel that
    /// would click whatever lies under the pointer, so no button state may appear and the pointer
    /// must stay put during all of it.
    /// </summary>
    [Fact]
    public void APinchPressesNothingEvenWithMouseEmulationFromTouches()
    {
        var source = new MouseTouchEmulation(new ScriptedInput().DragTo(400, 300).Wheel(1));
        var state = new InputState { SimulateMouseWithTouches = true };
        for (int i = 0; i < 20; i++)
        {
            state.Apply(source.Next(1 / 60f));
            Assert.False(state.PrimaryHeld || state.PrimaryPressed || state.PrimaryReleased);
            Assert.Equal(new Vector2(400, 300), state.PointerPosition);
        }
    }

    /// <summary>
    /// The button wins over the wheel in both orders. While it is held the wheel adds no fingers,
    /// yet its delta still comes through. A press during a pinch first ends both fingers in a frame
    /// of their own, so finger 0 begins one frame after the press, at 60,60.
    /// </summary>
    [Fact]
    public void TheWheelMakesNoPinchWhileTheButtonIsHeldAndAPressEndsAPinch()
    {
        var held = Play(new ScriptedInput().PressAt(50, 50).Wheel(1).Wait(3), 5);
        Assert.All(held, f => Assert.Single(f.Touches));
        Assert.Equal(new Vector2(0, 1), held[1].WheelDelta);

        var interrupted = Play(new ScriptedInput().DragTo(50, 50).Wheel(1).Wait().PressAt(60, 60).Wait(), 6);
        Assert.Equal(new[] { "", "Began,Began", "Moved,Moved", "Ended,Ended", "Began", "Stationary" }, interrupted.Select(Phases));
        Assert.Equal(new Vector2(60, 60), interrupted[4].Touches[0].Position);
    }

    /// <summary>
    /// The button is still held from the step before, so the emulation would have a finger of its
    /// own to report; real touches take its place and the frame is not marked as coming from the
    /// mouse.
    /// </summary>
    [Fact]
    public void RealTouchesPassThroughUnchanged()
    {
        var touch = new Touch(0, new Vector2(5, 6), new Vector2(1, 1), TouchPhase.Moved);
        var frame = Play(new ScriptedInput().PressAt(1, 1).Touches(touch), 2)[1];
        Assert.Equal(new[] { touch }, frame.Touches);
        Assert.False(frame.TouchesFromMouse);
    }
}
