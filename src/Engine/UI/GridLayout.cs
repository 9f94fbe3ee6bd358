using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// Lays its active children out as cells of <see cref="CellSize"/> with <see cref="Spacing"/>
/// between them, <see cref="Rows"/> × <see cref="Columns"/> cells per page, page by page and, on
/// a page, column by column: the first <see cref="Rows"/> children fill the left column from the
/// top down, the next ones the column to its right, and so on. Cells start at the upper-left
/// corner of the grid's rectangle; only the cells of the current page are shown (and take the
/// pointer). The children's own RectTransforms are ignored.
/// When there are more cells than one page holds, the page controls show: the two buttons turn
/// the page (each is not interactable at its end) and <see cref="PageText"/> reads "Page i / n".
/// With a single page they are hidden. They must not be children of the grid (they would become
/// cells); the pointer system brings them up to date every frame.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public int Rows = 3;
    public int Columns = 2;
    public Button? PreviousPageButton;
    public Button? NextPageButton;
    public Text? PageText;

    private int _page;
    private Button? _wiredPrevious;
    private Button? _wiredNext;
    private Action? _previousListener;
    private Action? _nextListener;

    public int CellsPerPage => Math.Max(1, Rows) * Math.Max(1, Columns);

    /// <summary>The active children, in child order: the cells.</summary>
    public List<SceneObject> Cells => SceneObject.ActiveChildren();

    public int PageCount => Math.Max(1, (Cells.Count + CellsPerPage - 1) / CellsPerPage);

    /// <summary>The page shown, from 0; it stays within the pages there are.</summary>
    public int Page => Math.Clamp(_page, 0, PageCount - 1);

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        UpdatePageControls();
    }

    public void NextPage() => ShowPage(Page + 1);

    public void PreviousPage() => ShowPage(Page - 1);

    /// <summary>Page of the cell at <paramref name="cellIndex"/> (from 0, in child order).</summary>
    public int PageOf(int cellIndex) => cellIndex / CellsPerPage;

    /// <summary>On-screen rectangle of the cell at <paramref name="cellIndex"/> on its page, inside the grid's <paramref name="gridRect"/>.</summary>
    public UiRect CellRect(int cellIndex, UiRect gridRect, float scale)
    {
        int onPage = cellIndex % CellsPerPage;
        int rows = Math.Max(1, Rows);
        int column = onPage / rows, row = onPage % rows;
        var cell = CellSize * scale;
        var step = (CellSize + Spacing) * scale;
        float x = gridRect.X + column * step.X;
        float top = gridRect.Top - row * step.Y;
        return new UiRect(x, top - cell.Y, cell.X, cell.Y);
    }

    /// <summary>Shows or hides the page controls, sets their interactable flags and the page text, and hooks the buttons.</summary>
    public void UpdatePageControls()
    {
        int pages = PageCount;
        _page = Page;
        bool paged = pages > 1;
        Hook(PreviousPageButton, ref _wiredPrevious, _previousListener ??= PreviousPage);
        Hook(NextPageButton, ref _wiredNext, _nextListener ??= NextPage);
        if (PreviousPageButton != null)
        {
            PreviousPageButton.SceneObject.SetActive(paged);
            PreviousPageButton.Interactable = _page > 0;
        }
        if (NextPageButton != null)
        {
            NextPageButton.SceneObject.SetActive(paged);
            NextPageButton.Interactable = _page < pages - 1;
        }
        if (PageText != null)
        {
            PageText.SceneObject.SetActive(paged);
            PageText.Value = $"Page {_page + 1} / {pages}";
        }
    }

    private static void Hook(Button? button, ref Button? wired, Action listener)
    {
        if (ReferenceEquals(button, wired)) return;
        if (wired != null) wired.OnClick.RemoveListener(listener);
        if (button != null) button.OnClick.AddListener(listener);
        wired = button;
    }

    protected override void OnCopied(CloneMap map)
    {
        // Listeners added in code stay with the original's buttons: the copy hooks its own.
        _wiredPrevious = null;
        _wiredNext = null;
    }
}
