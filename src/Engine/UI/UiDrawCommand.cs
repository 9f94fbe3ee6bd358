using System.Numerics;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle, textured with <see cref="UiDrawCommand.Sprite"/> when set.</summary>
    Rect,
    Text,
}

/// <summary>
/// One thing the UI asks the renderer to draw, in screen pixels with the origin at the top-left
/// corner (as windows draw): <see cref="Rect"/> is (x, y, width, height) of the box. Commands come
/// in painting order: later ones cover earlier ones. A text command is one line, already broken,
/// to be drawn at <see cref="FontSize"/> pixels, vertically centred in its box and aligned
/// horizontally by <see cref="Alignment"/>.
/// </summary>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    Vector4 Rect,
    Color Color,
    Sprite? Sprite = null,
    string? Text = null,
    float FontSize = 0f,
    TextAlignment Alignment = TextAlignment.Left);
