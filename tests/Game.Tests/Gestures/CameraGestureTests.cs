/*
 * Feeds made-up touch and mouse frames through the game loop and checks how drags and pinches move
 * the camera pivot, and when they must not. The constructor spawns one firework, sets known speeds
 * and clears the log, and xUnit runs it anew for each test case. Gestures are ignored in the menu,
 * so tests set the state to InGame before sending input. Drag and Pinch send fixed sequences whose
 * effect can be worked out by hand.
 */
using System.Numerics;
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;
using static Fireworks.Game.Tests.Gestures.Fingers;

namespace Fireworks.Game.Tests.Gestures;

public class CameraGestureTests
{
    private readonly GameWorld _game;
    private readonly CamTouchHandler _handler;

    public CameraGestureTests()
    {
        // A firework 15 from the pivot at 10 degrees of elevation, limits [5, 30], zoom speed 3.
        _game = GameWorld.Scene(new[] { GameWorld.Firework(1, 0f) }, c =>
        {
            c._startPosition = new Vector3(0f, 20f, 0f);
            c._startAngle = new Vector3(10f, 0f, 0f);
        });
        _handler = _game.Add<CamTouchHandler>("CamTouch");
        _handler.touchRotateSpeed = 0.5f;
        _handler.touchZoomSpeed = 0.1f;
        PyrotechnicsController.Instance!.SelectAndSpawnPref(1);
        _game.Step();
        // Comes last, after the spawn and its frame, because some tests compare the whole log and
        // must see only their own lines.
        _game.World.Log.Clear();
    }

    private static CamController Controller => CamController.Instance!;

    private void Drag()
    {
        // Only the middle frame carries movement, 20 pixels to the right. The closing Ended frame
        // finishes the drag, so a pinch sent next starts without a finger down.
        _game.Step(_game.Input.Touches(Began(300, 500)));
        _game.Step(_game.Input.Touches(Moved(320, 500, 20, 0)));
        _game.Step(_game.Input.Touches(Ended(320, 500)));
    }

    private void Pinch()
    {
        // In both frames the fingers move 5 pixels apart on each side: the gap goes from 190 to
        // 200, then to 210. The expected zoom from 15 to 12 equals one such step of 10, not two.
        _game.Step(_game.Input.Touches(Moved(100, 500, -5, 0), Moved(300, 500, 5, 0, finger: 1)));
        _game.Step(_game.Input.Touches(Moved(95, 500, -5, 0), Moved(305, 500, 5, 0, finger: 1)));
    }

    /// <summary>
    /// Rows hold the game state, whether a layout preview is open and whether the camera should
    /// react. Either the menu or a preview is enough to block both gestures.
    /// </summary>
    [Theory]
    [InlineData(GameState.InMenu, false, false)]
    [InlineData(GameState.InGame, true, false)]
    [InlineData(GameState.InGame, false, true)]
    public void GesturesMoveTheCameraOnlyInTheGameWithoutAPreview(GameState state, bool preview, bool acts)
    {
        MainController.state = state;
        if (preview) PyrotechnicsController.Instance!.CreateLayout();

        Drag();
        // 20 scaled pixels at 0.5 degrees each: 10 degrees around the firework.
        Near.Angle(acts ? 10f : 0f, Controller.Pivot.EulerAngles.Y);

        Pinch();
        // Spread by 10: a step of 0.1 x 10 x 3 brings the pivot 3 closer.
        Assert.Equal(acts ? 12f : 15f, Controller._currentZoomDistance, 3);
        // Measures the real distance as well, so the stored zoom value and the pivot's position
        // cannot drift apart unnoticed.
        Assert.Equal(acts ? 12f : 15f, Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr), 3);
        Assert.Equal(acts, _game.World.Log.Lines.Contains("ONSWAP"));
    }

    [Fact]
    public void APinchWithoutASpawnedFireworkZoomsWithinOneToOne()
    {
        MainController.state = GameState.InGame;
        PyrotechnicsController.Instance!.DestroySpawnedPyro();
        // The firework has to be gone before the camera is reset, or the reset would still find
        // it.
        _game.Step();
        Controller.ResetCamPos();
        _game.Step();
        // At speed 1 a spread of 10 gives a step of 10, far outside the range of -1 to 1.
        _handler.touchZoomSpeed = 1f;
        float distance = Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr);

        Pinch();
        // State 0 - 10 clamps to 1: the pivot moves 1 away from the centre, and no further after that.
        Assert.Equal(1f, Controller._currentZoomDistance);
        Assert.Equal(distance + 1f, Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr), 3);
        // Widens the gap again, from 210 to 220. The state is already at its limit, so the
        // distance must stay the same.
        _game.Step(_game.Input.Touches(Moved(90, 500, -5, 0), Moved(310, 500, 5, 0, finger: 1)));
        Assert.Equal(distance + 1f, Vector3.Distance(Controller.Pivot.Position, Controller._viewCentr), 3);
    }

    [Fact]
    public void WithoutARotateSpeedDragsDoNotTurnTheCamera()
    {
        MainController.state = GameState.InGame;
        // The drag still covers 20 pixels, but 20 x 0 gives no angle.
        _handler.touchRotateSpeed = 0f;
        var pivot = Controller.Pivot.Position;
        Drag();
        Near.Equal(pivot, Controller.Pivot.Position);
    }

    [Fact]
    public void ParallelTwoFingerDragsDoNothingAndWriteNothing()
    {
        MainController.state = GameState.InGame;
        var pivot = Controller.Pivot.Position;
        // Both fingers move almost the same way and the gap grows only from about 199 to 200, so
        // this must not count as a pinch.
        _game.Step(_game.Input.Touches(Moved(100, 500, 10, 0), Moved(300, 500, 11, 1, finger: 1)));
        Near.Equal(pivot, Controller.Pivot.Position);
        Assert.Empty(_game.World.Log.Lines);
    }

    [Fact]
    public void MouseDragOrbitsAndShiftDragOnlyWritesALine()
    {
        MainController.state = GameState.InGame;
        // Switches the handler from touch to mouse input.
        _handler.touchControl = false;
        var pivot = Controller.Pivot.Position;

        _game.Step(_game.Input.Mouse(new Vector2(300, 500), held: true, shift: true));
        _game.Step(_game.Input.Mouse(new Vector2(340, 500), held: true, shift: true));
        // Releases the button, so the next drag starts from its own first point. The 40 pixels
        // moved with shift held would have turned the camera by 20 degrees.
        _game.Step(_game.Input.Mouse(new Vector2(340, 500)));
        Near.Equal(pivot, Controller.Pivot.Position);
        Assert.Equal(new[] { "OnMouseRotate", "OnMouseRotate" }, _game.World.Log.Lines);

        // The first held frame gives the starting point; the second moves 20 pixels, which at 0.5
        // degrees each makes 10.
        _game.Step(_game.Input.Mouse(new Vector2(300, 500), held: true));
        _game.Step(_game.Input.Mouse(new Vector2(320, 500), held: true));
        Near.Angle(10f, Controller.Pivot.EulerAngles.Y);
    }

    [Fact]
    public void TheHandlerIsItsOwnInstanceAndLeavesTheRecognizersSetWhenDestroyed()
    {
        // One object fills two static slots, that of the derived type and that of its base.
        Assert.Same(_handler, CamTouchHandler.Instance);
        Assert.Same(_handler, TouchHandler.Instance);
        _game.World.Destroy(_handler);
        _game.Step();
        Assert.Null(CamTouchHandler.Instance);
        // Destruction empties the derived slot only; the base slot still refers to the same
        // object, so it cannot be used to tell whether a handler is alive.
        Assert.Same(_handler, TouchHandler.Instance);
    }
}
