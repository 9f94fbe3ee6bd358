using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Gestures;

/// <summary>
/// The mouse wheel through the desktop's touch emulation and the camera's pinch, with the game
/// scene's gesture values, against the zoom distance it gives: every notch zooms alike.
/// </summary>
public class WheelZoomTests
{
    private const float Start = 30f;

    /// <summary>A firework framed from 30, limits [2.5, 40], zoom speed 3; the game screen; the wheel at the screen's centre.</summary>
    private static (GameWorld game, ScriptedInput wheel) Setup(int width = 1280, int height = 720)
    {
        var game = new GameWorld(width, height);
        var wheel = new ScriptedInput(width, height).DragTo(width / 2f, height / 2f);
        InputSystem.Use(game.World, new MouseTouchEmulation(wheel));
        game.AddMainCamera();
        game.Add<MainController>("Main");
        game.Add<CamController>("CamController");
        var handler = game.Add<CamTouchHandler>("CamTouch");
        handler._baseResolution = new Vector2(1280, 720);
        handler.touchZoomSpeed = 0.006f;
        var catalogue = game.Add<PyrotechnicsController>("Catalogue");
        catalogue._pyroPrefList.Add(GameWorld.Firework(1, 1f, f =>
        {
            f._minDistance = 2.5f;
            f._maxDistance = 40f;
            f._startDistance = Start;
        }));
        game.Add<PyroSpawner>("Spawner");
        game.Step();
        catalogue.SelectAndSpawnPref(1);
        MainController.state = GameState.InGame;
        game.Step();
        return (game, wheel);
    }

    /// <summary>Zoom of one notch at the game's values: its share of 1280 px scaled to 1280, times 0.006, times the firework's 3.</summary>
    private const float OneNotch = MouseTouchEmulation.NotchShareOfWidth * 1280f * 0.006f * 3f;

    /// <summary>What fine steps may keep back for the next turn: less than the smallest pinch.</summary>
    private const float KeptBack = MouseTouchEmulation.MinPinchPixels * 0.006f * 3f;

    private static float Turn(GameWorld game, ScriptedInput wheel, float notchesPerFrame, int frames)
    {
        for (int i = 0; i < frames; i++) wheel.Wheel(notchesPerFrame);
        game.World.Run(frames + 120, GameWorld.Frame);
        return CamController.Instance!._currentZoomDistance;
    }

    [Theory]
    [InlineData(1f, 1, 1f)]          // one notch
    [InlineData(3f, 1, 3f)]          // three notches in one frame: three times one
    [InlineData(0.02f, 60, 1.2f)]    // a touchpad's fine steps for a second
    [InlineData(1.5f, 10, 15f)]      // a fast flick: fifteen notches, not the limit
    [InlineData(-2f, 1, -2f)]        // down zooms out by as much
    public void EveryNotchZoomsByTheSameDistance(float notchesPerFrame, int frames, float notches)
    {
        var (game, wheel) = Setup();
        float distance = Turn(game, wheel, notchesPerFrame, frames);
        Assert.Equal(Start - notches * OneNotch, distance, notches == 1.2f ? KeptBack : 0.001f);
    }

    [Fact]
    public void ANotchInAndANotchOutReturnExactly()
    {
        var (game, wheel) = Setup();
        Turn(game, wheel, 3f, 1);
        Assert.Equal(Start, Turn(game, wheel, -3f, 1), 4);
    }

    [Fact]
    public void ANotchZoomsAlikeOnAWiderScreen()
    {
        var (game, wheel) = Setup(1920, 1080);
        Assert.Equal(Start - OneNotch, Turn(game, wheel, 1f, 1), 3);
    }
}
