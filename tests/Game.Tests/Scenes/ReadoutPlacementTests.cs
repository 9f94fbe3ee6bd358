using System.Numerics;
using Fireworks.Engine.Pointer;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Scenes;

/// <summary>The frame readout's room in the real game scene: in the menu and the game screen it covers no button.</summary>
public class ReadoutPlacementTests
{
    // About the readout's size in the window: five lines of 18 px text, some 720 px wide; in a window
    // narrower than 1280 px its text is smaller, down to 12 px.
    private static Vector2 Readout(Vector2 screen) => new Vector2(720f, 125f) * (Math.Clamp(18f * screen.X / 1280f, 12f, 18f) / 18f);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void TheReadoutCoversNoControlInTheMenuOrTheGame(int width, int height)
    {
        using var player = new PlayerDriver(width: width, height: height);
        player.Wait(3);
        AssertCoversNoControl(player);

        var cell = UIController.Instance!.ui_pyroList[0];
        player.TapUi(cell.SceneObject);
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 2f));
        player.Wait(3);
        Assert.NotNull(PyrotechnicsController.Instance!.SpawnedPyro);
        AssertCoversNoControl(player);
    }

    private static void AssertCoversNoControl(PlayerDriver player)
    {
        var layout = player.World.GetSystem<PointerSystem>()!.Layout;
        var area = UiFreeArea.Find(layout, player.Screen, Readout(player.Screen), 8f);
        Assert.True(area.X >= 0 && area.Y >= 0 && area.Right <= player.Screen.X && area.Top <= player.Screen.Y, $"{area} is off screen");
        foreach (var node in layout.Nodes)
            if (node.Object.GetComponent<Selectable>() != null)
                Assert.False(node.Rect.X < area.Right && area.X < node.Rect.Right && node.Rect.Y < area.Top && area.Y < node.Rect.Top,
                    $"the readout at {area} covers {node.Object.Path} at {node.Rect}");
    }
}
