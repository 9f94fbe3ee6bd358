using System.Numerics;
using Fireworks.Engine.Input;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Flow;

/// <summary>
/// The keys a desktop player reaches for, in the real game scene: the arrows, the page keys, Home
/// and End go over the firework list and Enter picks; F1 and "?" show the controls, which hold the
/// keys until closed; the hints speak of clicks until a finger touches the screen.
/// </summary>
public class DesktopKeysTests
{
    private static GridLayout Grid(PlayerDriver player) => player.World.Find("Canvas/MenuPanel/PyroList")!.GetComponent<GridLayout>()!;

    [Fact]
    public void TheKeysGoOverTheListPageByPageAndEnterPicksTheFramedFirework()
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        var ui = UIController.Instance!;
        var grid = Grid(player);
        int perPage = grid.CellsPerPage, rows = grid.Rows;
        player.Keys("Down");
        Assert.Equal(0, ui.FocusedCell);
        player.Keys("Down");
        player.Keys("Right");
        Assert.Equal(1 + rows, ui.FocusedCell);
        player.Keys("PageDown");
        Assert.Equal((perPage + 1 + rows, 1), (ui.FocusedCell, grid.Page));
        player.Keys("End");
        Assert.Equal((ui.ui_pyroList.Count - 1, grid.PageCount - 1), (ui.FocusedCell, grid.Page));
        player.Keys("Home");
        Assert.Equal((0, 0), (ui.FocusedCell, grid.Page));
        // Right along the first row to the last column, and on to the next page.
        for (int i = 0; i < grid.Columns; i++) player.Keys("Right");
        Assert.Equal((perPage, 1), (ui.FocusedCell, grid.Page));
        player.Keys("Left");
        Assert.Equal(((grid.Columns - 1) * rows, 0), (ui.FocusedCell, grid.Page));
        Assert.True(ui.ui_pyroList[ui.FocusedCell]._focus!.ActiveSelf);

        int picked = ui.ui_pyroList[ui.FocusedCell].Id;
        player.Keys("Enter");
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 2f));
        Assert.Equal(picked, PyrotechnicsController.Instance!.SpawnedPyro!.Id);
    }

    [Theory]
    [InlineData("F1", null)]
    [InlineData(null, "?")]
    public void TheControlsShowOverEitherScreenAndHoldTheKeysUntilClosed(string? key, string? typed)
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        void Press()
        {
            if (key is not null) player.Keys(key);
            else player.Type(typed!);
        }
        Press();
        Assert.True(ControlsOverlay.Instance!.Showing);
        player.Keys("Down");
        Assert.Equal(-1, UIController.Instance!.FocusedCell);
        Press();
        Assert.False(ControlsOverlay.Instance.Showing);

        Press();
        player.Keys("Escape");
        Assert.False(ControlsOverlay.Instance.Showing);
        Assert.False(player.World.QuitRequested, "Escape closed the controls and quit from the menu too");
    }

    [Fact]
    public void TheHintsSpeakOfTheMouseUntilAFingerTouchesTheScreen()
    {
        using var player = new PlayerDriver();
        player.Wait(3);
        var hint = player.World.Find("Canvas/MenuPanel/Hint")!.GetComponent<Text>()!;
        Assert.Contains("click", hint.Value);
        Assert.DoesNotContain("tap", hint.Value);
        player.Touches(new Touch(3, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began));
        player.Touches(new Touch(3, new Vector2(5, 5), Vector2.Zero, TouchPhase.Ended));
        Assert.Contains("tap", hint.Value);
    }
}
