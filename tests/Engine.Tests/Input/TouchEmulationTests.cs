using System.Numerics;
using Fireworks.Engine.Input;

namespace Fireworks.Engine.Tests.Input;

public class TouchEmulationTests
{
    private static List<InputFrame> Play(ScriptedInput script, int frames)
    {
        var source = new MouseTouchEmulation(script);
        return Enumerable.Range(0, frames).Select(_ => source.Next(1 / 60f)).ToList();
    }

    private static string Phases(InputFrame f) => string.Join(",", f.Touches.Select(t => t.Phase));

    [Fact]
    public void TheLeftButtonDrivesFingerZeroWithPhasesAndDeltas()
    {
        var script = new ScriptedInput().DragTo(100, 100).PressAt(100, 100).DragTo(110, 95).Wait().DragTo(130, 95).Release().Wait();
        var frames = Play(script, 7);

        Assert.Equal(new[] { "", "Began", "Moved", "Stationary", "Moved", "Ended", "" }, frames.Select(Phases));
        Assert.Equal(
            new[] { Vector2.Zero, new Vector2(10, -5), Vector2.Zero, new Vector2(20, 0), Vector2.Zero },
            frames.Skip(1).Take(5).Select(f => f.Touches[0].DeltaPosition));
        Assert.All(frames.Skip(1).Take(5), f => Assert.Equal(f.PointerPosition, f.Touches[0].Position));
        Assert.All(frames.Skip(1).Take(5), f => Assert.True(f.TouchesFromMouse));
    }

    [Theory]
    [InlineData(1f, +1)]  // wheel up: the fingers move apart
    [InlineData(-1f, -1)] // wheel down: together
    [InlineData(2.5f, +1)]
    public void AWheelTurnIsAShortPinchCentredOnThePointer(float notches, int sign)
    {
        var centre = new Vector2(400, 300);
        var frames = Play(new ScriptedInput().DragTo(centre).Wheel(notches), 30).Skip(1).ToList();
        var pinch = frames.TakeWhile(f => f.Touches.Length == 2).ToList();

        Assert.Equal("Began,Began", Phases(pinch[0]));
        Assert.Equal("Ended,Ended", Phases(pinch[^1]));
        var moving = pinch.Skip(1).SkipLast(1).ToList();
        Assert.InRange(moving.Count, 3, 20);
        Assert.All(moving, f => Assert.Equal("Moved,Moved", Phases(f)));
        Assert.Empty(frames[pinch.Count].Touches);

        // What a pinch recogniser measures: the finger distance changes every frame, in one direction,
        // and the two deltas differ by more than a parallel two-finger drag would.
        var distances = pinch.Select(f => Vector2.Distance(f.Touches[0].Position, f.Touches[1].Position)).ToList();
        for (int i = 1; i <= moving.Count; i++) Assert.Equal(sign, Math.Sign(distances[i] - distances[i - 1]));
        Assert.Equal(MouseTouchEmulation.PinchPixelsPerNotch * notches, distances[^1] - distances[0], 3);
        Assert.All(moving, f => Assert.True(Vector2.Distance(f.Touches[0].DeltaPosition, f.Touches[1].DeltaPosition) > 2f));
        Assert.All(pinch, f => Assert.Equal(centre, (f.Touches[0].Position + f.Touches[1].Position) / 2));
        // Each finger's delta is how far it moved since the frame before.
        for (int i = 1; i < pinch.Count; i++)
            Assert.Equal(pinch[i].Touches[1].Position - pinch[i - 1].Touches[1].Position, pinch[i].Touches[1].DeltaPosition);
    }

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

    [Fact]
    public void RealTouchesPassThroughUnchanged()
    {
        var touch = new Touch(0, new Vector2(5, 6), new Vector2(1, 1), TouchPhase.Moved);
        var frame = Play(new ScriptedInput().PressAt(1, 1).Touches(touch), 2)[1];
        Assert.Equal(new[] { touch }, frame.Touches);
        Assert.False(frame.TouchesFromMouse);
    }
}
