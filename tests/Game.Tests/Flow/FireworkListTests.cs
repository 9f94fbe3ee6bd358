/*
 * Checks how the firework list orders its cells, how it is rebuilt and what a tap or a selection
 * does. ScreensFixture supplies the scene; the tests call UIController directly and read back the
 * cells, the static controllers and the number of live fireworks. Tests that count objects after a
 * rebuild or a second spawn step one frame first, so that pending removals are done.
 */
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Flow;

public class FireworkListTests
{
    /// <summary>
    /// Rows hold the grid size and the id expected at positions 1, 2, 3 and so on. With 3 rows and
    /// 2 columns a page has 6 cells: position 2 is the second row of the first column, id 3, and
    /// position 4 starts the second column, id 2. The next full page adds 6 to each id.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { 1, 3, 5, 2, 4, 6, 7, 9, 11, 8, 10, 12 })]
    [InlineData(3, 3, new[] { 1, 4, 7, 2, 5, 8, 3, 6, 9 })]
    // A last page that is not full reads row by row over the cells it has.
    [InlineData(2, 4, new[] { 1, 5, 2, 6, 3, 7, 4, 8, 9, 10 })]
    [InlineData(3, 2, new[] { 1, 3, 5, 2, 4, 6, 7, 8, 9 })]
    [InlineData(3, 2, new[] { 1, 3, 5, 2, 4, 6, 7, 9, 11, 8, 10 })]
    public void PositionsFillColumnsWhileIdsNumberRows(int rows, int columns, int[] idsByPosition)
    {
        // No fireworks are needed, because the mapping takes the total as an argument.
        var f = new ScreensFixture(0, rows, columns);
        var mapped = Enumerable.Range(1, idsByPosition.Length).Select(pos => f.Screens.GetPyroIdByPosInList(pos, idsByPosition.Length));
        Assert.Equal(idsByPosition, mapped);
    }

    [Theory]
    [InlineData(6, 3, 2, new[] { 1, 3, 5, 2, 4, 6 })]
    [InlineData(8, 3, 2, new[] { 1, 3, 5, 2, 4, 6, 7, 8 })]
    [InlineData(38, 2, 5, null)]
    [InlineData(9, 3, 3, new[] { 1, 4, 7, 2, 5, 8, 3, 6, 9 })]
    public void TheListHasACellForEveryFirework(int fireworks, int rows, int columns, int[]? cellIds)
    {
        var f = new ScreensFixture(fireworks, rows, columns);
        // A row with null ids skips the order check and still goes through the completeness checks
        // below.
        if (cellIds != null) Assert.Equal(cellIds, f.CellIds);
        // Comparing the sorted ids with 1 to n catches both a missing and a duplicated cell.
        Assert.Equal(Enumerable.Range(1, fireworks), f.CellIds.Order());
        Assert.Equal(fireworks, f.ListParent.ChildCount);
    }

    [Fact]
    public void RebuildingLeavesExactlyOneSetOfCells()
    {
        var f = new ScreensFixture(6);
        // Two rebuilds without a step between them: the second has to clear the cells that the
        // first just made.
        f.Screens.UpdatePyroList();
        f.Screens.UpdatePyroList();
        f.Game.Step();
        Assert.Equal(6, f.ListParent.ChildCount);
        Assert.Equal(new[] { 1, 3, 5, 2, 4, 6 }, f.CellIds);
    }

    [Fact]
    public void AnEmptyCatalogueOrAMissingTemplateRemovesTheOldCells()
    {
        var f = new ScreensFixture(6);
        PyrotechnicsController.Instance!.PyroPrefList.Clear();
        f.Screens.UpdatePyroList();
        f.Game.Step();
        Assert.Equal(0, f.ListParent.ChildCount);

        // The first scene's catalogue is now empty, so the missing template needs a new scene that
        // starts with four cells.
        var g = new ScreensFixture(4);
        g.Screens.ui_pyroPref = null;
        g.Screens.UpdatePyroList();
        g.Game.Step();
        Assert.Empty(g.Screens.ui_pyroList);
        Assert.Equal(0, g.ListParent.ChildCount);
    }

    [Fact]
    public void TappingACellSpawnsItsFireworkAndOpensTheGameEveryTime()
    {
        var f = new ScreensFixture(6);
        var cell = f.Screens.ui_pyroList.First(c => c.Id == 5);
        cell.btn_select!.OnClick.Invoke();
        Assert.Equal(GameState.InGame, MainController.state);
        Assert.Equal(5, PyrotechnicsController.Instance!.SpawnedPyro!.Id);
        Assert.True(f.GamePanel.ActiveSelf);
        Assert.False(f.Menu.ActiveSelf);
        Assert.Contains("选择烟花", f.Game.World.Log.Lines);

        // The same cell is clicked again after returning to the menu. The first firework is not
        // removed, so two are alive at the end.
        f.Screens.ToMenu();
        cell.btn_select.OnClick.Invoke();
        f.Game.Step();
        Assert.Equal(2, f.LiveFireworks);
    }

    [Fact]
    public void SelectionMarksTheSelectedCellAndSpawnsItOnceMore()
    {
        var f = new ScreensFixture(6);
        // This call spawns the first firework and UpdatePyroSelection spawns the second, hence the
        // count of 2 below.
        PyrotechnicsController.Instance!.SelectAndSpawnPref(4);
        f.Screens.UpdatePyroSelection();
        f.Game.Step();
        var marked = f.Screens.ui_pyroList.Where(c => c.Image_selected!.SceneObject.ActiveSelf).Select(c => c.Id);
        Assert.Equal(new[] { 4 }, marked);
        Assert.Equal(2, f.LiveFireworks);
        Assert.Same(PyrotechnicsController.Instance.SelectedPyroPref!.Sprite, f.Screens.img_selectedPyro!.Sprite);
    }
}
