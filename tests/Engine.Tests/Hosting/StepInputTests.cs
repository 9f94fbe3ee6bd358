using System.Numerics;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;

namespace Fireworks.Engine.Tests.Hosting;

/// <summary>Fingers read once per drawn frame and handed to steps: reads no step took are merged, edges never lost.</summary>
public class StepInputTests
{
    private static Touch T(TouchPhase phase, float x, float dx = 0f) => new(0, new Vector2(x, 50f), new Vector2(dx, 0f), phase);

    private static string Show(InputFrame f) =>
        string.Join(" ", f.Touches.Select(t => $"{t.Phase}@{t.Position.X}+{t.DeltaPosition.X}"));

    public static TheoryData<Touch[], string[]> Cases() => new()
    {
        // Two reads before one step: the finger begins where it is by then.
        { new[] { T(TouchPhase.Began, 10), T(TouchPhase.Moved, 14, 4) }, new[] { "Began@14+0", "Stationary@14+0" } },
        // A tap shorter than a step: it begins in one step and ends in the next.
        { new[] { T(TouchPhase.Began, 10), T(TouchPhase.Ended, 10) }, new[] { "Began@10+0", "Ended@10+0", "" } },
        // Moves add up; in a step without a read the finger is still moving, by nothing, where it was.
        { new[] { T(TouchPhase.Moved, 14, 4), T(TouchPhase.Moved, 20, 6) }, new[] { "Moved@20+10", "Moved@20+0" } },
        // A move and a lift: one end, with the whole move.
        { new[] { T(TouchPhase.Moved, 14, 4), T(TouchPhase.Ended, 15, 1) }, new[] { "Ended@15+5", "" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ReadsWaitingForAStepMergeWithoutLosingAnEdge(Touch[] reads, string[] steps)
    {
        var input = new StepInput(new ScriptedInput());
        foreach (var t in reads) input.Add(new InputFrame { Touches = new[] { t } });
        Assert.Equal(steps, steps.Select(_ => Show(input.Next(1f / 60f))).ToArray());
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
