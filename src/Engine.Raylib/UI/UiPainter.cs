/*
 * Each frame's UI commands are collected from the world into a reused list and painted in list
 * order, so a later command covers an earlier one. Text commands are broken into lines, then
 * measured and drawn with the font created here; other commands become a textured or plain
 * rectangle. Both lists are scratch space, cleared before they are refilled.
 */
using System.Numerics;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Raylib_cs;
using EngineColor = Fireworks.Engine.Rendering.Color;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>Draws the UI's commands in order: rectangles (plain or with a sprite) and text in its box.</summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>
    /// Passed in by the caller, so Dispose releases the font but leaves this cache alone.
    /// </summary>
    private readonly TextureCache _textures;
    private readonly List<UiDrawCommand> _commands = new();
    private readonly List<string> _lines = new();

    public UiPainter(TextureCache textures)
    {
        _textures = textures;
        // Loading the font uploads its glyph atlas to the GPU, so the window must already be open.
        Font = new UiFont();
    }

    public UiFont Font { get; }

    public void Draw(World world, Vector2 screenSize)
    {
        _commands.Clear();
        UiDraw.Collect(world, screenSize, _commands);
        foreach (var c in _commands)
        {
            if (c.Kind == UiDrawKind.Text) DrawText(c);
            else DrawRect(c);
        }
    }

    /// <summary>
    /// Clamping first keeps the byte casts in range; fractions are cut off, so 0.5 becomes 127.
    /// </summary>
    public static Color ToRaylib(EngineColor c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    private void DrawRect(in UiDrawCommand c)
    {
        var dest = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Z, c.Rect.W);
        if (c.Sprite is { } sprite)
        {
            var tex = _textures.Of(sprite.Texture, repeat: false);
            var src = new Rectangle(sprite.Rect.X, sprite.Rect.Y, sprite.Rect.Z, sprite.Rect.W);
            Raylib_cs.Raylib.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, ToRaylib(c.Color));
        }
        else Raylib_cs.Raylib.DrawRectangleRec(dest, ToRaylib(c.Color));
    }

    /// <summary>Text in its box: wrapped at words when asked, aligned left, centre or right, centred vertically.</summary>
    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        float size = c.FontSize;
        float width = c.Rect.Z;
        _lines.Clear();
        foreach (var paragraph in c.Text.Split('\n'))
        {
            if (!c.Wrap) { _lines.Add(paragraph); continue; }
            Wrap(paragraph, size, width);
        }
        float lineHeight = size * 1.2f;
        // Centres the block of lines in the box, then the text within its line height: for Y 100,
        // height 100, size 20 and two lines, 100 + 26 + 2 = 128. Text taller than the box spills
        // equally above and below.
        float y = c.Rect.Y + (c.Rect.W - lineHeight * _lines.Count) * 0.5f + (lineHeight - size) * 0.5f;
        var color = ToRaylib(c.Color);
        foreach (var line in _lines)
        {
            float w = Font.Measure(line, size).X;
            float x = c.Alignment switch
            {
                TextAlignment.Center => c.Rect.X + (width - w) * 0.5f,
                TextAlignment.Right => c.Rect.X + width - w,
                _ => c.Rect.X,
            };
            Font.Draw(line, new Vector2(x, y), size, color);
            y += lineHeight;
        }
    }

    private void Wrap(string paragraph, float size, float width)
    {
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            // An empty line takes the word without a space, so leading spaces of a wrapped
            // paragraph are dropped.
            var candidate = line.Length == 0 ? word : line + " " + word;
            // A word wider than the box stays whole on its own line and overflows.
            if (line.Length > 0 && Font.Measure(candidate, size).X > width)
            {
                _lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        // Added even when empty, so a blank paragraph keeps its height.
        _lines.Add(line);
    }

    public void Dispose() => Font.Dispose();
}
