using System.Numerics;

namespace Fireworks.Engine.UI;

/// <summary>
/// Finds room on screen for an overlay of our own (the frame readout) where it covers no control:
/// the first of the corners and edge middles, in a fixed order, whose rectangle meets no selectable
/// element of the laid-out UI; when each of those meets one (a small window full of buttons), the
/// first free place of a grid over the screen, row by row from the top. When every place meets a
/// control, the top-left corner.
/// </summary>
public static class UiFreeArea
{
    /// <summary>Anchors tried first, in order, as fractions of the free room across and up (0, 0 is the lower-left corner).</summary>
    private static readonly Vector2[] Anchors =
    {
        new(0f, 1f), new(0.5f, 1f), new(1f, 1f),
        new(0f, 0.5f), new(1f, 0.5f),
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
    };

    /// <summary>Places of the grid tried after the anchors, across and up.</summary>
    private const int GridSteps = 16;

    /// <summary>A rectangle of <paramref name="size"/> at least <paramref name="margin"/> from the screen's edges.</summary>
    public static UiRect Find(UiLayout layout, Vector2 screen, Vector2 size, float margin)
    {
        var room = Vector2.Max(Vector2.Zero, screen - size - new Vector2(2f * margin));
        UiRect At(Vector2 anchor) => new(margin + room.X * anchor.X, margin + room.Y * anchor.Y, size.X, size.Y);
        foreach (var anchor in Anchors)
        {
            var area = At(anchor);
            if (!CoversControl(layout, area)) return area;
        }
        for (int up = GridSteps; up >= 0; up--)
            for (int across = 0; across <= GridSteps; across++)
            {
                var area = At(new Vector2(across, up) / GridSteps);
                if (!CoversControl(layout, area)) return area;
            }
        return At(Anchors[0]);
    }

    private static bool CoversControl(UiLayout layout, UiRect area)
    {
        foreach (var node in layout.Nodes)
            if (Overlaps(node.Rect, area) && node.Object.GetComponent<Selectable>() != null) return true;
        return false;
    }

    private static bool Overlaps(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
