/*
 * Drives the controller by direct calls in a fresh GameWorld per test and reads the outcome from
 * the light, the static Instance and state, or the world's quit flag and exit code. No screens or
 * input take part.
 */
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

public class MainControllerTests
{
    [Fact]
    public void TheLightFollowsTheLastSwitchAndAMissingLightIsNoError()
    {
        var game = new GameWorld();
        var controller = game.Add<MainController>("Main");
        controller.EnableLight(false);
        controller.EnableLight(true);

        var light = new SceneObject(game.World, "Spot Light").AddComponent<Light>();
        controller.spotLight = light;
        // Each value comes twice in a row, so an EnableLight that toggled instead of setting would
        // fail by the second pair.
        foreach (var (enable, on) in new[] { (false, false), (false, false), (true, true), (true, true) })
        {
            controller.EnableLight(enable);
            Assert.Equal(on, light.IsOn);
        }
        // Covers the two calls made before a light was assigned as well: they must neither throw
        // nor leave a report.
        Assert.Empty(game.World.Errors.Reports);
    }

    [Fact]
    public void TheStateOutlivesTheController()
    {
        var game = new GameWorld();
        // Read before a controller is added, so InMenu has to hold without one.
        Assert.Equal(GameState.InMenu, MainController.state);
        var controller = game.Add<MainController>("Main");
        Assert.Same(controller, MainController.Instance);
        MainController.state = GameState.InGame;

        game.World.Destroy(controller.SceneObject);
        game.Step();

        Assert.Null(MainController.Instance);
        Assert.Equal(GameState.InGame, MainController.state);
    }

    [Fact]
    public void ExitAsksTheRuntimeToQuitWithCodeZero()
    {
        var game = new GameWorld();
        game.Add<MainController>("Main").Exit();
        Assert.True(game.World.QuitRequested);
        Assert.Equal(0, game.World.ExitCode);
    }
}
