using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Tests.Hosting;

/// <summary>
/// Fingers and the pointer read once per drawn frame and handed to its steps: reads no step took
/// are merged, a read with steps to spare is spread over them, edges are never lost.
/// </summary>
public class StepInputTests
{
    /// <summary>Hands out the given reads as the events of one drawn frame, then the last of them again.</summary>
    private sealed class OneFrame(params InputFrame[] reads) : IEventInputSource
    {
        private InputFrame[] _reads = reads;

        public IReadOnlyList<InputFrame> ReadEvents(float frameSeconds)
        {
            var reads = _reads;
            if (reads.Length > 1) _reads = new[] { reads[^1] };
            return reads;
        }

        public InputFrame Next(float frameSeconds) => ReadEvents(frameSeconds)[^1];
    }

    private static Touch T(TouchPhase phase, float x, float dx = 0f) => new(0, new Vector2(x, 50f), new Vector2(dx, 0f), phase);

    private static string Show(InputFrame f) =>
        string.Join(" ", f.Touches.Select(t => $"{t.Phase}@{t.Position.X:0.###}+{t.DeltaPosition.X:0.###}"));

    public static TheoryData<bool, Touch[], int, string[]> Cases() => new()
    {
        // Two reads before one step: the finger begins where it is by then, and is held there in the next.
        { false, new[] { T(TouchPhase.Began, 10), T(TouchPhase.Moved, 14, 4) }, 2, new[] { "Began@14+0", "Stationary@14+0" } },
        // A tap shorter than a step: it begins in one step and ends in the next.
        { false, new[] { T(TouchPhase.Began, 10), T(TouchPhase.Ended, 10) }, 3, new[] { "Began@10+0", "Ended@10+0", "" } },
        // From here the finger was down at 10 in the frame before. Moves add up.
        { true, new[] { T(TouchPhase.Moved, 14, 4), T(TouchPhase.Moved, 20, 6) }, 1, new[] { "Moved@20+10" } },
        // A frame of three steps: the finger goes a third of the way in each.
        { true, new[] { T(TouchPhase.Moved, 16, 6) }, 3, new[] { "Moved@12+2", "Moved@14+2", "Moved@16+2" } },
        // A move and a lift: one end, with the whole move, in the first step.
        { true, new[] { T(TouchPhase.Moved, 14, 4), T(TouchPhase.Ended, 15, 1) }, 2, new[] { "Ended@15+5", "" } },
        { true, new[] { T(TouchPhase.Stationary, 10) }, 2, new[] { "Stationary@10+0", "Stationary@10+0" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsAreMergedOrSharedOutOverTheFramesStepsWithoutLosingAnEdge(bool down, Touch[] reads, int steps, string[] expected)
    {
        var input = new StepInput(new OneFrame(reads.Select(t => new InputFrame { Touches = new[] { t } }).ToArray()));
        if (down)
        {
            input.Add(new InputFrame { Touches = new[] { T(TouchPhase.Began, 10) } });
            input.Next(1f / 60f);
        }
        input.Read(steps / 60f, steps, 0);
        Assert.Equal(expected, expected.Select(_ => Show(input.Next(1f / 60f))).ToArray());
    }

    /// <summary>A finger sliding at 600 pixels a second, read <paramref name="fps"/> times a second, through the frame loop's clock.</summary>
    [Theory]
    [InlineData(24)]
    [InlineData(40)]
    [InlineData(75)]
    [InlineData(144)]
    public void EachStepFindsAMovingFingerWhereItWasAtTheStepsOwnTime(double fps)
    {
        var clock = new FixedStepClock();
        var reads = new ScriptedInput();
        int frames = (int)(fps / 2);
        for (int i = 0; i <= frames; i++)
        {
            var at = new Vector2(10f + 600f * (float)(i / fps), 50f);
            var delta = i == 0 ? Vector2.Zero : new Vector2(600f / (float)fps, 0f);
            reads.Frame(new InputFrame { Touches = new[] { new Touch(0, at, delta, i == 0 ? TouchPhase.Began : TouchPhase.Moved) } });
        }
        var input = new StepInput(reads);
        var positions = new List<float>();
        float moved = 0f;
        for (int i = 0; i <= frames; i++)
        {
            // As the frame loop does: the first frame takes one step.
            float seconds = i == 0 ? FixedStepClock.StepSeconds : (float)(1 / fps);
            int steps = clock.StepsFor(seconds);
            input.Read(seconds, steps, clock.OwedSeconds);
            for (int s = 0; s < steps; s++)
            {
                var finger = Assert.Single(input.Next(FixedStepClock.StepSeconds).Touches);
                positions.Add(finger.Position.X);
                moved += finger.DeltaPosition.X;
            }
        }
        // 10 pixels a step, whatever the rate, and every step's movement adds up to the way the finger went.
        for (int step = 0; step < positions.Count; step++) Assert.Equal(10f + 10f * step, positions[step], 0.01f);
        Assert.Equal(positions[^1] - positions[0], moved, 0.01f);
    }

    [Fact]
    public void ThePointerGlidesOverTheStepsButPressesWhereTheButtonWentDown()
    {
        var held = new InputFrame { PointerPosition = new Vector2(0, 100), PrimaryHeld = true };
        var moved = held with { PointerPosition = new Vector2(30, 100), KeysPressed = new[] { "M" }, WheelDelta = new Vector2(0, 1) };
        var input = new StepInput(new ScriptedInput().Frame(held).Frame(moved));
        input.Read(1f / 60f, 1, 0);
        input.Next(1f / 60f);
        input.Read(3f / 60f, 3, 0);
        var steps = Enumerable.Range(0, 3).Select(_ => input.Next(1f / 60f)).ToList();
        Assert.Equal(new[] { 10f, 20f, 30f }, steps.Select(s => MathF.Round(s.PointerPosition.X, 3)));
        Assert.Equal(new[] { 1, 0, 0 }, steps.Select(s => s.KeysPressed.Length));
        Assert.Equal(new[] { 1f, 0f, 0f }, steps.Select(s => s.WheelDelta.Y));

        var pressed = new StepInput(new ScriptedInput().Frame(new InputFrame { PointerPosition = new Vector2(30, 100), PrimaryHeld = true }));
        pressed.Read(2f / 60f, 2, 0);
        Assert.Equal(new[] { 30f, 30f }, new[] { pressed.Next(1f / 60f).PointerPosition.X, pressed.Next(1f / 60f).PointerPosition.X });
    }
}

/// <summary>Typed text read between two steps: every character reaches one step, in order, and none a second.</summary>
public class TypedTextStepTests
{
    [Fact]
    public void CharactersTypedBeforeAStepAllReachItOnce()
    {
        var input = new StepInput(new ScriptedInput());
        foreach (var c in new[] { "N", "i", "g", "h", "t" }) input.Add(new InputFrame { Text = c });
        Assert.Equal(new[] { "Night", "" }, new[] { input.Next(1f / 60f).Text, input.Next(1f / 60f).Text });
    }
}
