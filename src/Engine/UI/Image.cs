using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// Shows a sprite stretched over its rectangle (or a plain rectangle without one) in
/// <see cref="Color"/>; a selectable control on the same object multiplies its state tint in
/// (normal, hover, pressed, disabled). A panel is an image, or an empty element, with children.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite;
    public Color Color = Color.White;

    /// <summary>Takes the pointer (and keeps it from the controls and 3D objects behind it); also when fully transparent.</summary>
    public bool RaycastTarget = true;
}
