using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. All values use the lower-left origin,
/// y up, and canvas units (reference-resolution pixels, multiplied by the canvas scale on screen):
/// <list type="bullet">
/// <item><see cref="AnchorMin"/> / <see cref="AnchorMax"/>: fractions of the parent's rectangle
/// ((0, 0) its lower-left corner, (1, 1) its upper-right) that the element's corners follow;
/// equal anchors pin the element to one point, different ones stretch it with the parent;</item>
/// <item><see cref="SizeDelta"/>: the element's size minus the span between its anchors (so with
/// equal anchors it is simply the size);</item>
/// <item><see cref="Pivot"/>: a point of the element in fractions of its own size;</item>
/// <item><see cref="AnchoredPosition"/>: offset of the pivot from the anchors' reference point,
/// the point between the anchors at the pivot's fractions.</item>
/// </list>
/// The object's 3D transform plays no part in UI layout. An object under a canvas without a
/// RectTransform fills its parent's rectangle.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>The element's rectangle on screen inside <paramref name="parent"/>, for a canvas scale of <paramref name="scale"/>.</summary>
    public UiRect Place(UiRect parent, float scale)
    {
        var anchorLow = parent.Min + parent.Size * AnchorMin;
        var anchorHigh = parent.Min + parent.Size * AnchorMax;
        var size = anchorHigh - anchorLow + SizeDelta * scale;
        var pivotAt = Vector2.Lerp(anchorLow, anchorHigh, Pivot) + AnchoredPosition * scale;
        var min = pivotAt - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }
}
