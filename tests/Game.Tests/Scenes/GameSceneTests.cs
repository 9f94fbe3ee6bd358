/*
 * Starts the real scene and checks the opening menu and quitting with Escape. StartGame does the
 * shared setup and returns the world with its scripted input; a test then queues keys and runs the
 * world on.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Input;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Scenes;

/// <summary>The real game scene from the built-in assets, run headless as a player would use it.</summary>
public class GameSceneTests
{
    private static (World world, ScriptedInput input) StartGame()
    {
        // Must come first: static instances and state outlive a test and would leak into this
        // world.
        StaticState.Reset();
        var world = new World(seed: 7);
        var input = new ScriptedInput(1280, 720);
        InputSystem.Use(world, new MouseTouchEmulation(input));
        var assets = new AssetRegistry(ContentRoot.Default(), new[] { typeof(GameSession).Assembly });
        var errors = new StringWriter();
        // The collected error text becomes the failure message.
        Assert.True(GameSession.Start(world, assets, errors), errors.ToString());
        world.Run(2);
        return (world, input);
    }

    [Fact]
    public void TheGameOpensOnTheMenuWithACellForEveryFirework()
    {
        var (world, _) = StartGame();
        Assert.Equal(GameState.InMenu, MainController.state);
        Assert.True(world.Find("Canvas/MenuPanel")!.ActiveSelf);
        Assert.False(world.Find("Canvas/GamePanel")!.ActiveSelf);
        // Compared with the catalogue rather than a fixed number, so adding fireworks does not
        // break it.
        Assert.Equal(PyrotechnicsController.Instance!.PyroPrefList.Count, UIController.Instance!.ui_pyroList.Count);
        Assert.NotNull(world.GetSystem<PointerSystem>());
    }

    [Fact]
    public void EscapeInTheMenuQuits()
    {
        var (world, input) = StartGame();
        input.Keys("Escape");
        world.Run(2);
        Assert.True(world.QuitRequested);
        Assert.Equal(0, world.ExitCode);
    }
}
