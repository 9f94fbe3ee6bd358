using System.Numerics;

namespace Fireworks.Engine.UI;

/// <summary>
/// A component that draws content of its own inside its element (a chart, a timeline), in the
/// element's place in the painting order: after the element's image, before its children.
/// </summary>
public interface IUiContent
{
    /// <summary>Appends draw commands within <paramref name="box"/> (x, y, width, height, top-left origin, as <see cref="UiDrawCommand"/>); <paramref name="scale"/> is the canvas's pixels per unit.</summary>
    void Collect(Vector4 box, float scale, List<UiDrawCommand> into);
}
