using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

// The firework list by the keys: a frame goes from cell to cell, the pages turn under it, Enter picks.
public sealed partial class UIController
{
    private int _focused = -1;

    /// <summary>The cell the keys are on, from 0 in the list's order; -1 until a key moves there.</summary>
    public int FocusedCell => _focused;

    /// <summary>
    /// The menu's keys: the arrows move the frame over the cells, to the page beside at the edge;
    /// Page Up and Page Down turn the page; Home and End go to the first and the last firework;
    /// Enter picks the framed one. The first key frames the first cell of the page shown.
    /// </summary>
    public void MenuKey(string key)
    {
        var grid = Grid();
        if (grid == null || ui_pyroList.Count == 0) return;
        if (key == "Enter")
        {
            if (_focused >= 0) ui_pyroList[_focused].OnClick();
            return;
        }
        int rows = Math.Max(1, grid.Rows), perPage = grid.CellsPerPage;
        if (_focused < 0)
        {
            if (key is "Up" or "Down" or "Left" or "Right") { Focus(grid.Page * perPage); return; }
        }
        int at = Math.Max(0, _focused), page = at / perPage, slot = at % perPage;
        int column = slot / rows, row = slot % rows, last = ui_pyroList.Count - 1;
        int target = key switch
        {
            "Up" => row > 0 ? at - 1 : at,
            "Down" => row < rows - 1 && at + 1 <= last ? at + 1 : at,
            "Left" => column > 0 ? at - rows : page > 0 ? (page - 1) * perPage + (grid.Columns - 1) * rows + row : at,
            "Right" => at + rows <= last && column < grid.Columns - 1 ? at + rows : (page + 1) * perPage <= last ? Math.Min(last, (page + 1) * perPage + row) : at,
            "PageUp" => page > 0 ? (page - 1) * perPage + slot : at,
            "PageDown" => (page + 1) * perPage <= last ? Math.Min(last, (page + 1) * perPage + slot) : at,
            "Home" => 0,
            "End" => last,
            _ => -1,
        };
        if (target >= 0) Focus(Math.Min(target, last));
    }

    private void Focus(int index)
    {
        _focused = index;
        for (int i = 0; i < ui_pyroList.Count; i++) ui_pyroList[i].Focus(i == index);
        var grid = Grid();
        if (grid != null) grid.ShowPage(grid.PageOf(index));
    }

    private GridLayout? Grid() => pyroListParent != null ? pyroListParent.GetComponent<GridLayout>() : null;
}
