using System.Numerics;
using System.Reflection;
using Fireworks.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>
/// DejaVu Sans, shipped inside the assembly, rasterised once at a large size with mipmaps so that
/// text stays clean from small labels to big titles.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int BaseSize = 72;

    public UiFont()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("DejaVuSans.ttf")
            ?? throw new InvalidOperationException("The UI font is missing from the build.");
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        var codepoints = Codepoints();
        var font = Raylib_cs.Raylib.LoadFontFromMemory(".ttf", memory.ToArray(), BaseSize, codepoints, codepoints.Length);
        font.Texture = WithMipmaps(font.Texture);
        Font = font;
    }

    /// <summary>The glyph atlas again, with a mipmap chain of our own so that small text stays smooth.</summary>
    private static unsafe Texture2D WithMipmaps(Texture2D atlas)
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(atlas);
        Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        var texture = TextureCache.Create(pixels, image.Width, image.Height, repeat: false, mipmaps: true);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.UnloadTexture(atlas);
        return texture;
    }

    public Font Font { get; }

    public Vector2 Measure(string text, float size) => Raylib_cs.Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib_cs.Raylib.DrawTextEx(Font, text, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), size, Spacing(size), color);

    private static float Spacing(float size) => size / 48f;

    /// <summary>Latin, Latin-1, Greek and Cyrillic letters, and common punctuation.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        for (int c = 0x391; c < 0x3CA; c++) list.Add(c);
        for (int c = 0x400; c < 0x460; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x00D7 });
        return list.Distinct().ToArray();
    }

    public void Dispose() => Raylib_cs.Raylib.UnloadFont(Font);
}
