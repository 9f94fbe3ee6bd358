/*
 * Plays scripted finger frames through a GestureRecorder and checks which gesture calls each frame
 * makes: taps, one-finger moves, parallel moves and pinches. F builds a row from a frame length,
 * the expected calls and the fingers; Expect steps the world with it and compares the text from
 * Take. The recognizer keeps the last press time, the touch-down point and the pinch baseline
 * between frames, so each row depends on the rows before it.
 */
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Tests.Support;
using static Fireworks.Game.Tests.Gestures.Fingers;

namespace Fireworks.Game.Tests.Gestures;

public class TouchPathTests
{
    private readonly GameWorld _game;
    private readonly GestureRecorder _recorder;

    public TouchPathTests()
    {
        // The reference resolution itself: scaled deltas equal raw ones.
        _game = new GameWorld(667, 1125);
        _game.Step();
        _recorder = _game.Add<GestureRecorder>("Touch");
    }

    /// <summary>Runs one frame per row (its length in seconds and its fingers) and checks the calls of each.</summary>
    private void Expect(params (float seconds, Touch[] fingers, string calls)[] rows)
    {
        // Rows run in order on one world; Take clears the list, so calls from one frame cannot
        // count for the next.
        for (int i = 0; i < rows.Length; i++)
        {
            var (seconds, fingers, calls) = rows[i];
            _game.Step(_game.Input.Touches(fingers), seconds);
            Assert.True(calls == _recorder.Take(), $"frame {i}: expected \"{calls}\", got \"{string.Join("; ", _recorder.Calls)}\"");
        }
    }

    private static (float, Touch[], string) F(float seconds, string calls, params Touch[] fingers) => (seconds, fingers, calls);

    /// <summary>
    /// The third press also comes 0.08 s after the one before it, so a double click does not start
    /// the count afresh: three quick taps give two double clicks.
    /// </summary>
    [Fact]
    public void TapsAFewHundredthsApartAreDoubleClicksAndRaiseTheEvent()
    {
        var doubles = new List<Touch>();
        TouchHandler.OnDoubleClick_event += doubles.Add;
        Expect(
            F(0.04f, "Click", Began(100, 100)),          // the first tap ever: interval 0
            F(0.04f, "Canceled", Ended(100, 100)),
            F(0.04f, "DoubleClick", Began(100, 100)),    // 0.08 s after the first press
            F(0.04f, "Canceled", Ended(100, 100)),
            F(0.04f, "DoubleClick", Began(600, 900)),    // far away, but only the press frame's delta counts
            F(0.04f, "Canceled", Ended(600, 900)));
        Assert.Equal(2, doubles.Count);
        // The event carries the touch of the press that completed the double click, here the
        // third.
        Assert.Equal(new System.Numerics.Vector2(600, 900), doubles[1].Position);
    }

    /// <summary>
    /// Presses are 0.075 + 0.075 = 0.15 s apart, too long for a double click, whereas 0.08 s is
    /// short enough.
    /// </summary>
    [Fact]
    public void TapsFarApartInTimeAreClicks()
    {
        Expect(
            F(0.075f, "Click", Began(100, 100)),
            F(0.075f, "Canceled", Ended(100, 100)),
            F(0.075f, "Click", Began(100, 100)),         // 0.15 s after the first press
            F(0.075f, "Canceled", Ended(100, 100)),
            F(0.075f, "Click", Began(100, 100)));
    }

    /// <summary>
    /// A press refused for its movement still restarts the interval: the last press is 0.16 s after
    /// the first but only 0.08 s after the refused one, and so is a double click.
    /// </summary>
    [Fact]
    public void ATouchDownThatAlreadyMovesIsAClick()
    {
        Expect(
            F(0.04f, "Click", Began(100, 100)),
            F(0.04f, "Canceled", Ended(100, 100)),
            F(0.04f, "Click", Began(106, 100, 6, 0)),    // longer than 5 px in its own frame
            F(0.04f, "Canceled", Ended(106, 100)),
            F(0.04f, "DoubleClick", Began(109, 104, 3, 4)));  // exactly 5 px
    }

    /// <summary>
    /// With a time scale of 0 the interval between presses is 0, which counts as a click, just as
    /// on the first tap.
    /// </summary>
    [Fact]
    public void WhileTheGameClockStandsStillEveryTapIsAClick()
    {
        _game.World.Time.TimeScale = 0f;
        Expect(
            F(0.04f, "Click", Began(100, 100)),
            F(0.04f, "Canceled", Ended(100, 100)),
            F(0.04f, "Click", Began(100, 100)));
    }

    /// <summary>
    /// The 2 px before the threshold are not made up later: at 103 only that frame's step of 1 is
    /// reported. Once passed, the threshold stays off until the finger lifts, so 102.5 still
    /// reports although it is 2.5 px from the start. The last row is about 2.24 px from its own
    /// press.
    /// </summary>
    [Fact]
    public void AFingerMovesOnlyOnceItIsThreePixelsFromItsTouchDown()
    {
        Expect(
            F(0.02f, "Click", Began(100, 100)),
            F(0.02f, "", Moved(102, 100, 2, 0)),
            F(0.02f, "", Still(102, 100)),
            F(0.02f, "Move 1,0", Moved(103, 100, 1, 0)),
            F(0.02f, "Move 0.5,0", Moved(103.5f, 100, 0.5f, 0)),  // from then on every step counts
            F(0.02f, "Move -1,0", Moved(102.5f, 100, -1, 0)),
            F(0.02f, "Canceled", Canceled(102.5f, 100)),
            F(0.5f, "Click", Began(300, 300)),
            F(0.02f, "", Moved(302, 301, 2, 1)));                    // the threshold is back for the new press
    }

    /// <summary>
    /// The deltas (10, 0) and (11, 1) differ by about 1.41, within the tolerance of 2, and their
    /// mean is (10.5, 0.5). When one finger rests, no gesture is made.
    /// </summary>
    [Fact]
    public void TwoFingersMovingAlikeAreADoubleMoveWithTheirMeanDelta()
    {
        Expect(
            F(0.02f, "DoubleMove 10.5,0.5", Moved(100, 100, 10, 0), Moved(300, 100, 11, 1, finger: 1)),
            F(0.02f, "", Moved(110, 100, 10, 0), Still(311, 101, finger: 1)));
    }

    /// <summary>
    /// Each Swap is measured from the baseline, not from the frame before: distances 210 and 220
    /// against 200 give 10 and 20. After the reset, 225 against 235 gives -10.
    /// </summary>
    [Fact]
    public void APinchReportsTheChangeSinceItsBaselineAndLosesItWhenAFingerRests()
    {
        Expect(
            F(0.02f, "", Moved(100, 500, -5, 0), Moved(300, 500, 5, 0, finger: 1)),    // baseline 200
            F(0.02f, "Swap 10", Moved(95, 500, -5, 0), Moved(305, 500, 5, 0, finger: 1)),
            F(0.02f, "Swap 20", Moved(90, 500, -5, 0), Moved(310, 500, 5, 0, finger: 1)),
            F(0.02f, "", Still(90, 500), Moved(315, 500, 5, 0, finger: 1)),             // baseline cleared
            F(0.02f, "", Moved(85, 500, -5, 0), Moved(320, 500, 5, 0, finger: 1)),     // new baseline 235
            F(0.02f, "Swap -10", Moved(90, 500, 5, 0), Moved(315, 500, -5, 0, finger: 1)));
    }

    /// <summary>
    /// The third row, at distance 220, would report Swap 20 if the first baseline of 200 had
    /// survived; instead it becomes the baseline for 230.
    /// </summary>
    [Fact]
    public void ThreeFingersMakeNoGestureAndClearThePinch()
    {
        Expect(
            F(0.02f, "", Moved(100, 500, -5, 0), Moved(300, 500, 5, 0, finger: 1)),
            F(0.02f, "", Moved(95, 500, -5, 0), Moved(305, 500, 5, 0, finger: 1), Moved(200, 800, 20, 0, finger: 2)),
            F(0.02f, "", Moved(90, 500, -5, 0), Moved(310, 500, 5, 0, finger: 1)),
            F(0.02f, "Swap 10", Moved(85, 500, -5, 0), Moved(315, 500, 5, 0, finger: 1)));
    }

    /// <summary>
    /// The last row is 210 apart and would report Swap 10 against the old baseline of 200.
    /// </summary>
    [Fact]
    public void OneFingerClearsThePinchToo()
    {
        Expect(
            F(0.02f, "", Moved(100, 500, -5, 0), Moved(300, 500, 5, 0, finger: 1)),
            F(0.02f, "Move 0,0", Moved(100, 500, 0, 0)),
            F(0.02f, "", Moved(95, 500, -5, 0), Moved(305, 500, 5, 0, finger: 1)));
    }
}
