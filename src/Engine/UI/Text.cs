using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text widget: <see cref="Value"/> in lines of <see cref="FontSize"/> canvas units, broken at
/// line feeds and, with <see cref="Wrap"/>, between words (or between characters where a word
/// is wider than the box, which also breaks texts written without spaces). The block of lines is
/// centred vertically in the rectangle and aligned horizontally by <see cref="Alignment"/>; it may
/// overflow a box that is too small. Line breaking uses the world's <see cref="Scene.World.FontMetrics"/>.
/// </summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Wrap = true;

    /// <summary>Off by default, so a label on a button lets the pointer through to the button.</summary>
    public bool RaycastTarget;
}
