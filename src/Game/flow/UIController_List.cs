using Fireworks.Engine.Rendering;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>The firework list: one cell per catalogue entry, laid out page by page, column by column.</summary>
public sealed partial class UIController
{
    public void UpdatePyroList()
    {
        foreach (var cell in ui_pyroList)
            if (cell != null) Destroy(cell.SceneObject);
        ui_pyroList = new List<FireworkCell>();

        var catalogue = PyrotechnicsController.Instance;
        if (ui_pyroPref == null || pyroListParent == null || catalogue == null) return;
        var list = catalogue.PyroPrefList;
        if (list == null || list.Count == 0) return;

        // The catalogue's list is in the order the player reads it (shelf by shelf).
        int n = list.Count;
        for (int pos = 1; pos <= n; pos++)
        {
            var pref = list[GetPyroIdByPosInList(pos, n) - 1];
            if (pref == null) continue;
            var cell = CreateCell(pref.Id, pref.Sprite);
            cell.SetLabel(pref.Name);
            cell.SetKind(pref.Shelf);
            cell.SetEditable(IsOwnDesign(pref.Id));
            ui_pyroList.Add(cell);
        }
    }

    /// <summary>A firework the player made in the designer and keeps in their own content folder: the designer edits it rather than a copy.</summary>
    private bool IsOwnDesign(int id)
    {
        var entry = LiveWorld.Settings.Get<GameContent>().Entry(id);
        return entry != null && entry.Design != null && LiveWorld.Settings.Get<DesignSettings>().Holds(entry.Source);
    }

    /// <summary>
    /// Maps a 1-based list position to the place (1 to <paramref name="count"/>) of the firework
    /// shown there: the grid fills each page column by column, while the player reads it row by
    /// row. A last page that is not full reads row by row over the cells it has, so every firework
    /// has exactly one cell whatever their number.
    /// </summary>
    public int GetPyroIdByPosInList(int pos, int count)
    {
        int r = Math.Max(1, rows_pyroList), p = r * Math.Max(1, columns_pyroList);
        int page = (pos - 1) / p, slot = (pos - 1) % p;
        int onPage = Math.Min(p, count - page * p);
        int fullColumns = onPage / r, longRows = onPage % r;
        int column = slot / r, row = slot % r;
        // Rows above this one: the first longRows rows have one cell more than the rest.
        int before = row * fullColumns + Math.Min(row, longRows);
        return page * p + before + column + 1;
    }

    public FireworkCell CreateCell(int id, Sprite? sprite)
    {
        var cell = Instantiate(ui_pyroPref!, pyroListParent);
        cell.SetId(id);
        cell.SetSprite(sprite);
        return cell;
    }

    public void UpdatePyroSelection()
    {
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue == null) return;
        var selected = catalogue.SelectedPyroPref;
        int selectedId = selected != null ? selected.Id : 0;
        foreach (var cell in ui_pyroList) cell.Select(cell.Id == selectedId);
        if (img_selectedPyro != null) img_selectedPyro.Sprite = selected != null ? selected.Sprite : null;
    }
}
