using System.Numerics;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Raylib_cs;
using EngineColor = Fireworks.Engine.Rendering.Color;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>
/// Draws the UI's commands in order: rectangles (plain or with a sprite) and lines of text in their
/// boxes. The world it draws lays its text out with the painter's font, so lines are broken and cut
/// by the widths they are drawn at.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private readonly TextureCache _textures;
    private readonly List<UiDrawCommand> _commands = new();

    public UiPainter(TextureCache textures)
    {
        _textures = textures;
        // Loading the font uploads its glyph atlas to the GPU, so the window must already be open.
        Font = new UiFont();
    }

    public UiFont Font { get; }

    public void Draw(World world, Vector2 screenSize)
    {
        world.FontMetrics = Font;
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

    /// <summary>One line of text in its box: aligned left, centre or right, centred vertically.</summary>
    private void DrawText(in UiDrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        float size = c.FontSize, width = c.Rect.Z;
        float w = Font.MeasureWidth(c.Text, size);
        float x = c.Alignment switch
        {
            TextAlignment.Center => c.Rect.X + (width - w) * 0.5f,
            TextAlignment.Right => c.Rect.X + width - w,
            _ => c.Rect.X,
        };
        Font.Draw(c.Text, new Vector2(x, c.Rect.Y + (c.Rect.W - size) * 0.5f), size, ToRaylib(c.Color));
    }

    public void Dispose() => Font.Dispose();
}
