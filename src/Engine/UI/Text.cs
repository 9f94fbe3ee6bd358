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
/// With <see cref="MinFontSize"/>, a text that is wider than its box on one line is set smaller,
/// down to that size, before it is broken or cut: a long name keeps its words.
/// </summary>
public sealed class Text : Component
{
    public string Value = "";
    public float FontSize = 24f;
    public Color Color = Color.White;
    public TextAlignment Alignment = TextAlignment.Center;
    public bool Wrap = true;

    /// <summary>The smallest size a text too wide for one line may be set at; 0 keeps <see cref="FontSize"/>.</summary>
    public float MinFontSize;

    /// <summary>Off by default, so a label on a button lets the pointer through to the button.</summary>
    public bool RaycastTarget;
}
