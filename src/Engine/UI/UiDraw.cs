using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>Turns the world's active canvases into draw commands for a screen of a given size.</summary>
public static class UiDraw
{
    /// <summary>
    /// Appends the draw commands of every visible image and text, in painting order, in screen
    /// pixels with the origin at the top-left corner. An image gives one rectangle (its colour
    /// times the tint of a selectable on its object; fully transparent ones are left out). A text
    /// gives one command per laid-out line: the line's box spans the text's width, lines stack
    /// from the top of the centred block, and the font size is in pixels. Lines are broken and cut
    /// with the world's <see cref="World.FontMetrics"/>, which the renderer sets to the font it
    /// draws with.
    /// </summary>
    public static void Collect(World world, Vector2 screenSize, List<UiDrawCommand> into)
    {
        var layout = new UiLayout();
        layout.Build(world, screenSize);
        foreach (var node in layout.Nodes)
        {
            foreach (var c in node.Object.Components)
            {
                if (c.IsDestroyed) continue;
                if (c is Image image) AddImage(image, node, screenSize.Y, into);
                else if (c is Text text) AddText(text, node, screenSize.Y, world.FontMetrics, into);
                else if (c is IUiContent content && (c is not Behaviour b || b.IsActiveAndEnabled)) content.Collect(TopLeft(node.Rect, screenSize.Y), node.Scale, into);
            }
        }
        foreach (var overlay in world.SystemsOf<IUiOverlay>()) overlay.Collect(screenSize, into);
    }

    /// <summary>The text's size, smaller where the longest of its lines is wider than its box, down to its smallest size.</summary>
    private static float FittedSize(Text text, UiNode node, UiFontMetrics metrics)
    {
        float size = text.FontSize * node.Scale, smallest = text.MinFontSize * node.Scale;
        if (smallest <= 0f || smallest >= size) return size;
        float widest = 0f;
        foreach (var line in text.Value.Split('\n')) widest = Math.Max(widest, metrics.MeasureWidth(line, size));
        if (widest <= node.Rect.Width) return size;
        // Widths grow with the size in proportion, kerning aside: one step gets there, less a hair for rounding.
        return Math.Max(smallest, size * node.Rect.Width / widest * 0.999f);
    }

    private static void AddImage(Image image, UiNode node, float screenHeight, List<UiDrawCommand> into)
    {
        var color = image.Color;
        var selectable = node.Object.GetComponent<Selectable>();
        if (selectable != null) color *= selectable.CurrentTint;
        if (color.A <= 0f) return;
        into.Add(new UiDrawCommand(UiDrawKind.Rect, TopLeft(node.Rect, screenHeight), color, image.Sprite));
    }

    private static void AddText(Text text, UiNode node, float screenHeight, UiFontMetrics metrics, List<UiDrawCommand> into)
    {
        if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f) return;
        float fontSize = FittedSize(text, node, metrics);
        var lines = TextLayout.BreakLines(text.Value, fontSize, node.Rect.Width, text.Wrap, metrics);
        float lineHeight = metrics.LineHeight(fontSize);
        var box = TopLeft(node.Rect, screenHeight);
        float top = box.Y + (box.W - lineHeight * lines.Count) * 0.5f;
        for (int i = 0; i < lines.Count; i++)
        {
            var lineBox = new Vector4(box.X, top + i * lineHeight, box.Z, lineHeight);
            into.Add(new UiDrawCommand(UiDrawKind.Text, lineBox, text.Color, Text: lines[i], FontSize: fontSize, Alignment: text.Alignment));
        }
    }

    /// <summary>x, y, width, height with y measured down from the top of the screen.</summary>
    private static Vector4 TopLeft(UiRect r, float screenHeight) => new(r.X, screenHeight - r.Top, r.Width, r.Height);
}
