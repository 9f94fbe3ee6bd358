using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>
/// A control the player can use. A non-interactable one gets no pointer callbacks at all (nor do
/// the behaviours on its object) but still keeps the pointer from what lies behind it. Its look
/// is a tint multiplied into the image on its own object: <see cref="NormalColor"/>,
/// <see cref="HoverColor"/> while the pointer is over it, <see cref="PressedColor"/> while it is
/// held down with the pointer over it, <see cref="DisabledColor"/> while not interactable.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HoverColor = new(0.88f, 0.88f, 0.88f);
    public Color PressedColor = new(0.68f, 0.68f, 0.68f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The pointer is over this control (set by the pointer system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer went down on this control and is still held (set by the pointer system).</summary>
    public bool IsPressed { get; internal set; }

    public Color CurrentTint =>
        !Interactable ? DisabledColor
        : IsPressed && IsHovered ? PressedColor
        : IsHovered ? HoverColor
        : NormalColor;

    protected override void OnCopied(CloneMap map)
    {
        IsHovered = false;
        IsPressed = false;
    }
}
