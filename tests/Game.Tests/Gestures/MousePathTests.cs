/*
 * Plays scripted mouse frames through a GestureRecorder set to the mouse path and checks the
 * gesture calls of each frame. M builds a row from pointer, buttons, wheel and frame length;
 * Expect steps the world with it and compares the text from Take. State carries over from row to
 * row, so the order and the lengths of the rows are part of each case.
 */
using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Gestures;

public class MousePathTests
{
    private readonly GameWorld _game;
    private readonly GestureRecorder _recorder;

    public MousePathTests()
    {
        _game = new GameWorld(667, 1125);
        _game.Step();
        _recorder = _game.Add<GestureRecorder>("Mouse");
        _recorder.UseMouse();
    }

    /// <summary>
    /// Take empties the recorder after each frame, so a row sees only its own calls.
    /// </summary>
    private void Expect(params (float seconds, InputFrame frame, string calls)[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var (seconds, frame, calls) = rows[i];
            _game.Step(frame, seconds);
            Assert.True(calls == _recorder.Take(), $"frame {i}: expected \"{calls}\", got \"{string.Join("; ", _recorder.Calls)}\"");
        }
    }

    private (float, InputFrame, string) M(float x, float y, string calls, bool held = false, bool shift = false, float wheel = 0f, float seconds = 0.02f) =>
        (seconds, _game.Input.Mouse(new Vector2(x, y), held, shift, wheel), calls);

    [Fact]
    public void ShiftDragRotatesFromThePressFrameWithoutAThreshold()
    {
        Expect(
            M(100, 100, "MouseClick; MouseRotate 0,0", held: true, shift: true),
            M(101, 100, "MouseRotate 1,0", held: true, shift: true),
            M(101, 102, "MouseRotate 0,2", held: true, shift: true),
            M(101, 102, "MouseUp"));
    }

    /// <summary>
    /// The threshold is 3 px from the press: at x = 102 both the step and the wheel are dropped. At
    /// 103 the move reports its last step of 1, not the whole 3, and from then on a held frame
    /// reports a move even at 0,0.
    /// </summary>
    [Fact]
    public void ADragIgnoresTheWheelUntilItPassesTheThreshold()
    {
        Expect(
            M(100, 100, "MouseClick", held: true),
            M(102, 100, "", held: true, wheel: 1f),              // 2 px from the press point
            M(103, 100, "MouseMove 1,0", held: true),
            M(103, 100, "MouseMove 0,0; MouseScroll", held: true, wheel: 1f),
            M(103, 100, "MouseUp"),
            M(103, 100, "MouseScroll", wheel: -1f));
    }

    /// <summary>
    /// The second press comes 0.04 + 0.04 = 0.08 s after the first and counts as double despite the
    /// distance.
    /// </summary>
    [Fact]
    public void QuickSecondPressIsADoubleClickWhereverItIs()
    {
        Expect(
            M(100, 100, "MouseClick", held: true, seconds: 0.04f),
            M(100, 100, "MouseUp", seconds: 0.04f),
            M(500, 900, "MouseDoubleClick", held: true, seconds: 0.04f),
            M(500, 900, "MouseUp", seconds: 0.1f),
            M(500, 900, "MouseClick", held: true, seconds: 0.1f));   // 0.2 s after the last press
    }
}
