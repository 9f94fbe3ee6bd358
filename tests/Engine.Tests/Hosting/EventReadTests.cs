/*
 * Checks that several input events falling within one drawn frame are spread over that frame's
 * fixed steps without loss or reordering. Each test scripts a batch in EventDevice, hands it to
 * StepInput with a single Read, then pulls one result per step with Next, directly or through
 * MouseTouchEmulation. Read must come first, and the pulls must run in step order because each
 * moves on to the next step.
 */
using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;

namespace Fireworks.Engine.Tests.Hosting;

/// <summary>A device that reports its events: everything of one drawn frame reaches the steps, in order, each once.</summary>
public class EventReadTests
{
    /// <summary>Hands out the given reads as one frame's events, then nothing new.</summary>
    private sealed class EventDevice(params InputFrame[] events) : IEventInputSource
    {
        private InputFrame[] _events = events;

        public IReadOnlyList<InputFrame> ReadEvents(float frameSeconds)
        {
            // The list is never empty: once the batch is spent, a lone idle frame with no button
            // or key stands in, so taking the last element in Next cannot fail.
            var reads = _events.Length > 0 ? _events : new[] { new InputFrame { PointerPosition = new Vector2(100, 100) } };
            _events = Array.Empty<InputFrame>();
            return reads;
        }

        /// <summary>
        /// Uses up the whole batch and returns only its last frame, so presses earlier in the batch
        /// do not show through this path.
        /// </summary>
        public InputFrame Next(float frameSeconds) => ReadEvents(frameSeconds)[^1];
    }

    [Fact]
    public void APressKeepsItsPositionWhenThePointerMovesOnInTheSameFrame()
    {
        var input = new StepInput(new EventDevice(
            new InputFrame { PointerPosition = new Vector2(10, 10), PrimaryHeld = true },
            new InputFrame { PointerPosition = new Vector2(30, 10), PrimaryHeld = true },
            new InputFrame { PointerPosition = new Vector2(50, 10), PrimaryHeld = true }));
        var touches = new MouseTouchEmulation(input);
        input.Read(2 / 60f, steps: 2, owedSeconds: 0);

        var steps = Enumerable.Range(0, 2).Select(_ => Assert.Single(touches.Next(1 / 60f).Touches)).ToList();
        Assert.Equal(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), steps[0]);
        // The moves to 30 and 50 share the second step, so its delta is measured from the press:
        // 50 - 10 = 40.
        Assert.Equal(new Touch(0, new Vector2(50, 10), new Vector2(40, 0), TouchPhase.Moved), steps[1]);
    }

    [Fact]
    public void AClickAndTwoTapsBetweenTwoFramesBecomeConsecutiveSteps()
    {
        var at = new Vector2(100, 100);
        var device = new EventDevice(
            new InputFrame { PointerPosition = at },
            new InputFrame { PointerPosition = at, PrimaryHeld = true },
            new InputFrame { PointerPosition = at },
            new InputFrame { PointerPosition = at, KeysPressed = new[] { "M" } },
            new InputFrame { PointerPosition = at, KeysPressed = new[] { "M" } },
            new InputFrame { PointerPosition = at, WheelDelta = new Vector2(0, 1) });
        var input = new StepInput(device);
        var touches = new MouseTouchEmulation(input);
        input.Read(4 / 60f, steps: 4, owedSeconds: 0);

        var steps = Enumerable.Range(0, 4).Select(_ => touches.Next(1 / 60f)).ToList();
        Assert.Equal(new Touch(0, at, Vector2.Zero, TouchPhase.Began), Assert.Single(steps[0].Touches));
        Assert.Equal(new Touch(0, at, Vector2.Zero, TouchPhase.Ended), Assert.Single(steps[1].Touches));
        // Six events fit four steps: the press takes step 0, the release and first M share step 1,
        // and the second M needs step 2, since the same key twice in one step would count once.
        Assert.Equal(new[] { Array.Empty<string>(), new[] { "M" }, new[] { "M" }, Array.Empty<string>() }, steps.Select(s => s.KeysPressed));
        // The wheel turn shares step 2 with the second M, while the touches made from it are
        // checked one step later.
        Assert.Equal(new[] { 0f, 0f, 1f, 0f }, steps.Select(s => s.WheelDelta.Y));
        Assert.Equal(2, steps[3].Touches.Length); // the wheel's pinch
    }

    [Fact]
    public void AQuickCtrlZBetweenTwoFramesReachesItsStepWithControlHeld()
    {
        var at = new Vector2(100, 100);
        var input = new StepInput(new EventDevice(
            new InputFrame { PointerPosition = at, Control = true },
            new InputFrame { PointerPosition = at, Control = true, KeysPressed = new[] { "Z" } },
            new InputFrame { PointerPosition = at },
            new InputFrame { PointerPosition = at, LeftShift = true },
            new InputFrame { PointerPosition = at, LeftShift = true, KeysPressed = new[] { "Up" } },
            new InputFrame { PointerPosition = at }));
        input.Read(3 / 60f, steps: 3, owedSeconds: 0);

        var steps = Enumerable.Range(0, 3).Select(_ => input.Next(1 / 60f)).ToList();
        // Control is already up again by the end of the batch, so the step with Z must carry the
        // modifier as it was at the key press, and likewise Shift for Up. The last step shows both
        // released.
        Assert.Equal(new[] { (true, false, "Z"), (false, true, "Up"), (false, false, "") }, steps.Select(s => (s.Control, s.LeftShift, string.Join(",", s.KeysPressed))));
    }
}
