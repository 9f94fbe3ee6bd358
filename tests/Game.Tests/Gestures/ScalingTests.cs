/*
 * Checks how TouchHandler scales finger movement to its reference resolution, and the tolerance by
 * which it tells a parallel move from a pinch. Frames of fingers go through a GestureRecorder,
 * whose text is read once at the end of a sequence.
 */
using System.Numerics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Tests.Support;
using static Fireworks.Game.Tests.Gestures.Fingers;

namespace Fireworks.Game.Tests.Gestures;

public class ScalingTests
{
    [Fact]
    public void ALandscapeScreenScalesHalfAcrossAndHalfAgainUp()
    {
        var game = new GameWorld(1334, 750);
        var recorder = game.Add<GestureRecorder>("Touch");

        Assert.Equal(new Vector2(1334, 750), TouchHandler.Resolution);
        // The reference is 667 x 1125, so the factors are 667 / 1334 = 0.5 and 1125 / 750 = 1.5.
        Assert.Equal((0.5f, 1.5f), (recorder.ResolutionFactorX, recorder.ResolutionFactorY));
        Assert.True(game.World.Input.SimulateMouseWithTouches);

        game.Step(game.Input.Touches(Began(100, 100)));
        game.Step(game.Input.Touches(Moved(110, 110, 10, 10)));
        // The first frame of a pinch only stores the finger distance, so it adds no call.
        game.Step(game.Input.Touches(Moved(500, 500, -6, 4), Moved(700, 500, 6, -4, finger: 1)));
        game.Step(game.Input.Touches(Moved(490, 500, -10, 0), Moved(710, 500, 10, 0, finger: 1)));
        // Finger distance 200 -> 220 across the screen: 100 -> 110 scaled.
        Assert.Equal("Click; Move 5,15; Swap 10", recorder.Take());
    }

    [Fact]
    public void WithoutScalingDeltasPassUnchanged()
    {
        var game = new GameWorld(1334, 750);
        var recorder = game.Add<GestureRecorder>("Touch");
        recorder.ScaleDeltas(false);
        game.Step(game.Input.Touches(Began(100, 100)));
        game.Step(game.Input.Touches(Moved(110, 110, 10, 10)));
        Assert.Equal("Click; Move 10,10", recorder.Take());
    }

    /// <summary>
    /// The limit applies to the length of the difference and includes 2 itself: (0, 2) passes,
    /// while (2, 0.1), about 2.002 long, fails.
    /// </summary>
    [Fact]
    public void ParallelMoveToleranceIsTwoPixels()
    {
        var game = new GameWorld();
        var recorder = game.Add<GestureRecorder>("Touch");
        Assert.True(recorder.IsDoubleMove(new Vector3(10, 0, 0), new Vector3(11, 1, 0)));
        Assert.True(recorder.IsDoubleMove(new Vector3(0, 0, 0), new Vector3(0, 2, 0)));
        Assert.False(recorder.IsDoubleMove(new Vector3(0, 0, 0), new Vector3(2, 0.1f, 0)));
    }
}
