using Fireworks.Engine.Rendering;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>The firework list: one cell per catalogue entry, laid out page by page, column by column.</summary>
public sealed partial class UIController
{
    public void UpdatePyroList()
    {
        foreach (var cell in ui_pyroList)
            if (cell != null) Destroy(cell.SceneObject);
        ui_pyroList = new List<UIelement_pyrotechnics>();

        var catalogue = PyrotechnicsController.Instance;
        if (ui_pyroPref == null || pyroListParent == null || catalogue == null) return;
        var list = catalogue.PyroPrefList;
        if (list == null || list.Count == 0) return;

        // Cells follow the catalogue's id order, so ids with gaps still fill the grid.
        var byId = list.Where(p => p != null).OrderBy(p => p.Id).ToList();
        int n = byId.Count;
        for (int pos = 1; pos <= n; pos++)
        {
            int place = GetPyroIdByPosInList(pos, n);
            if (place > n) continue; // a short last page numbered row by row
            var pref = byId[place - 1];
            var cell = CreateUIElement_pyro(pref.Id, pref.Sprite);
            cell.SetLabel(pref.Name);
            ui_pyroList.Add(cell);
        }
    }

    /// <summary>
    /// Maps a 1-based list position to the 1-based place in id order of the firework shown there:
    /// positions fill each page column by column, while the fireworks number the grid row by row.
    /// </summary>
    public int GetPyroIdByPosInList(int pos, int count)
    {
        int r = rows_pyroList, c = columns_pyroList, p = r * c;
        int k = pos > p ? CeilDiv(pos, p) - 1 : 0;
        int inPage = pos - k * p;
        int column = CeilDiv(inPage, r);
        int row = inPage - (column - 1) * r;
        return column + c * (row - 1) + k * p;
    }

    public UIelement_pyrotechnics CreateUIElement_pyro(int id, Sprite? sprite)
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

    private static int CeilDiv(int a, int b) => (a + b - 1) / b;
}
