using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Gestures;

/// <summary>The gesture recognizer follows the window's size: a drag across the whole width turns the camera alike before and after a resize.</summary>
public class ResizeTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void ADragAcrossTheFullWidthTurnsTheCameraByTheSameAngleAfterAResize(int width, int height)
    {
        var game = new GameWorld(1280, 720);
        var mouse = new ScriptedInput(1280, 720);
        InputSystem.Use(game.World, new MouseTouchEmulation(mouse));
        game.AddMainCamera();
        game.Add<MainController>("Main");
        // Above the ground, as the scene puts it: the orbit is a turn about the firework, not a lift off the ground.
        game.Add<CamController>("CamController")._startPosition = new Vector3(0f, 15f, 0f);
        var handler = game.Add<CamTouchHandler>("CamTouch");
        handler._baseResolution = new Vector2(1280, 720);
        handler.touchRotateSpeed = 0.14f;
        game.Add<PyrotechnicsController>("Catalogue")._pyroPrefList.Add(GameWorld.Firework(1, 1f));
        game.Add<PyroSpawner>("Spawner");
        game.Step();
        PyrotechnicsController.Instance!.SelectAndSpawnPref(1);
        MainController.state = GameState.InGame;
        game.Step();

        float before = Turn(game, mouse, 1280, 720);
        mouse.Screen(width, height).Wait(2);
        game.World.Run(2, GameWorld.Frame);
        float after = Turn(game, mouse, width, height);

        Assert.Equal(new Vector2(width, height), TouchHandler.Resolution);
        // 1280 scaled pixels at 0.14 degrees each, less the first 3 px that only start the move.
        Assert.InRange(before, 175f, 180f);
        Assert.Equal(before, after, 0.5f);
    }

    /// <summary>Drags from the left edge to the right edge at mid-height; the camera's turn about the vertical, in degrees.</summary>
    private static float Turn(GameWorld game, ScriptedInput mouse, int width, int height)
    {
        float yaw = CamController.Instance!.Pivot.EulerAngles.Y;
        mouse.DragTo(0, height / 2f).PressAt(0, height / 2f).DragTo(width, height / 2f, frames: 20).Release().Wait(2);
        game.World.Run(mouse.Frames.Count, GameWorld.Frame);
        float turned = CamController.Instance!.Pivot.EulerAngles.Y - yaw;
        return turned < 0f ? turned + 360f : turned;
    }
}
