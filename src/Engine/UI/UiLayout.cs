using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>One laid-out UI element: its object, its rectangle on screen and its canvas's scale.</summary>
public readonly record struct UiNode(SceneObject Object, UiRect Rect, float Scale);

/// <summary>
/// The screen rectangles of every visible UI element of a world, in painting order: canvases by
/// sort order, and within a canvas depth first, a parent before its children and children in
/// their order. So later elements cover earlier ones: children over parents, later siblings over
/// earlier ones. Inactive objects and everything beneath them take no part, and neither do grid
/// cells off their grid's current page nor list rows scrolled out of view.
/// </summary>
public sealed class UiLayout
{
    private readonly List<UiNode> _nodes = new();

    public IReadOnlyList<UiNode> Nodes => _nodes;

    /// <summary>Lays out the world's root canvases for a screen of <paramref name="screenSize"/> pixels.</summary>
    public void Build(World world, Vector2 screenSize)
    {
        _nodes.Clear();
        var canvases = new List<Canvas>();
        foreach (var c in world.All<Canvas>())
            if (c.SceneObject.ActiveInHierarchy && c.IsRoot) canvases.Add(c);
        // OrderBy is stable: equal sort orders keep their creation order.
        foreach (var canvas in canvases.OrderBy(c => c.SortOrder))
            Visit(canvas.SceneObject, new UiRect(0f, 0f, screenSize.X, screenSize.Y), canvas.ScaleFor(screenSize));
    }

    public bool TryGetRect(SceneObject obj, out UiRect rect)
    {
        foreach (var n in _nodes)
            if (ReferenceEquals(n.Object, obj)) { rect = n.Rect; return true; }
        rect = default;
        return false;
    }

    /// <summary>
    /// The topmost element under <paramref name="screenPoint"/> that takes the pointer: one with
    /// a raycast-target image or text, or with a selectable control. Null when the point is over
    /// no UI.
    /// </summary>
    public UiNode? HitTest(Vector2 screenPoint)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
            if (_nodes[i].Rect.Contains(screenPoint) && TakesPointer(_nodes[i].Object)) return _nodes[i];
        return null;
    }

    private static bool TakesPointer(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            if (c.IsDestroyed) continue;
            if (c is Selectable || c is Image { RaycastTarget: true } || c is Text { RaycastTarget: true }) return true;
        }
        return false;
    }

    private void Visit(SceneObject obj, UiRect rect, float scale)
    {
        _nodes.Add(new UiNode(obj, rect, scale));
        var grid = obj.GetComponent<GridLayout>();
        if (grid != null)
        {
            var cells = grid.Cells;
            int page = grid.Page;
            for (int i = 0; i < cells.Count; i++)
                if (grid.PageOf(i) == page) Visit(cells[i], grid.CellRect(i, rect, scale), scale);
            return;
        }
        var list = obj.GetComponent<ListLayout>();
        if (list != null)
        {
            var rows = list.Rows;
            for (int i = 0; i < rows.Count; i++)
                if (list.Shows(i)) Visit(rows[i], list.RowRect(i, rect, scale), scale);
            return;
        }
        foreach (var child in obj.Children)
        {
            if (child == null || !child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            Visit(child, rt != null ? rt.Place(rect, scale) : rect, scale);
        }
    }
}
