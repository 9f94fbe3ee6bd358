using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// Lays its active children out as the rows of a list that scrolls: <see cref="RowsShown"/> rows
/// share its rectangle from the top down, each the rectangle's width and its height shared out
/// less <see cref="Spacing"/> between them, starting at row <see cref="FirstRow"/>; the rows above
/// and below take no part (they are neither drawn nor take the pointer). The children's own
/// RectTransforms are ignored. Scrolling keeps the first row between 0 and the last full page.
/// </summary>
public sealed class ListLayout : Component
{
    public int RowsShown = 5;
    public float Spacing = 6f;

    private int _first;

    /// <summary>The active children, in child order: the rows.</summary>
    public List<SceneObject> Rows => SceneObject.ActiveChildren();

    /// <summary>The first row shown, from 0.</summary>
    public int FirstRow => Math.Clamp(_first, 0, LastFirstRow);

    /// <summary>The first row shown once the list is scrolled to its end.</summary>
    public int LastFirstRow => Math.Max(0, Rows.Count - Math.Max(1, RowsShown));

    public void ScrollTo(int first) => _first = Math.Clamp(first, 0, LastFirstRow);

    public void ScrollBy(int rows) => ScrollTo(FirstRow + rows);

    /// <summary>Scrolls as little as takes to show row <paramref name="row"/>.</summary>
    public void ScrollToShow(int row)
    {
        int shown = Math.Max(1, RowsShown);
        if (row < FirstRow) ScrollTo(row);
        else if (row >= FirstRow + shown) ScrollTo(row - shown + 1);
    }

    /// <summary>Whether row <paramref name="row"/> is shown now.</summary>
    public bool Shows(int row) => row >= FirstRow && row < FirstRow + Math.Max(1, RowsShown);

    /// <summary>On-screen rectangle of row <paramref name="row"/> while it shows, inside the list's <paramref name="listRect"/>.</summary>
    public UiRect RowRect(int row, UiRect listRect, float scale)
    {
        int shown = Math.Max(1, RowsShown);
        float gap = Spacing * scale;
        float height = (listRect.Height - gap * (shown - 1)) / shown;
        float top = listRect.Top - (row - FirstRow) * (height + gap);
        return new UiRect(listRect.X, top - height, listRect.Width, height);
    }
}
