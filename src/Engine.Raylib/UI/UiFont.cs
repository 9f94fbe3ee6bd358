using System.Numerics;
using System.Reflection;
using Fireworks.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>
/// DejaVu Sans, shipped inside the assembly, rasterised once at a large size with mipmaps so that
/// text stays clean from small labels to big titles. Characters it does not hold (a firework named
/// in Chinese) are drawn with an installed font that has them, found through fontconfig and
/// loaded with just the characters met so far; what no font here draws shows as the font's "?".
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int BaseSize = 72;
    private static readonly HashSet<int> Own = Codepoints().ToHashSet();

    private readonly SystemFonts _system = new();
    // Each fallback file with the characters loaded from it so far.
    private readonly Dictionary<string, (Font font, HashSet<int> codepoints)> _fallbacks = new(StringComparer.Ordinal);
    private readonly HashSet<int> _undrawable = new();

    /// <summary>Whether the UI font itself draws <paramref name="codepoint"/>.</summary>
    internal static bool Draws(int codepoint) => Own.Contains(codepoint);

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

    public Vector2 Measure(string text, float size)
    {
        var total = Vector2.Zero;
        foreach (var (run, font) in Runs(text))
        {
            var m = Raylib_cs.Raylib.MeasureTextEx(font, run, size, Spacing(size));
            total = new Vector2(total.X + m.X + (total.X > 0 ? Spacing(size) : 0), MathF.Max(total.Y, m.Y));
        }
        return total;
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        foreach (var (run, font) in Runs(text))
        {
            Raylib_cs.Raylib.DrawTextEx(font, run, new Vector2(x, y), size, Spacing(size), color);
            x += Raylib_cs.Raylib.MeasureTextEx(font, run, size, Spacing(size)).X + Spacing(size);
        }
    }

    /// <summary>The text in runs of characters drawn by one font: the UI font, or a fallback for characters it lacks.</summary>
    private IEnumerable<(string run, Font font)> Runs(string text)
    {
        int start = 0;
        Font current = Font;
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var font = FontFor(char.ConvertToUtf32(text, i));
            if (i > start && !SameFont(font, current))
            {
                yield return (text[start..i], current);
                start = i;
            }
            current = font;
        }
        if (start < text.Length) yield return (text[start..], current);
    }

    private static bool SameFont(Font a, Font b) => a.Texture.Id == b.Texture.Id;

    private Font FontFor(int codepoint)
    {
        if (Own.Contains(codepoint) || _undrawable.Contains(codepoint) || char.IsWhiteSpace((char)Math.Min(codepoint, char.MaxValue))) return Font;
        if (_system.FileFor(codepoint) is not { } file)
        {
            _undrawable.Add(codepoint);
            return Font;
        }
        if (_fallbacks.TryGetValue(file, out var loaded) && loaded.codepoints.Contains(codepoint)) return loaded.font;
        // Loaded again with every character met so far: names are short, so this happens rarely.
        var codepoints = loaded.codepoints ?? new HashSet<int>();
        codepoints.Add(codepoint);
        var all = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(file, BaseSize, all, all.Length);
        if (font.Texture.Id == 0)
        {
            _undrawable.Add(codepoint); // the file would not load: do not try again every frame
            return Font;
        }
        if (loaded.codepoints is not null) Raylib_cs.Raylib.UnloadFont(loaded.font);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fallbacks[file] = (font, codepoints);
        return font;
    }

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

    public void Dispose()
    {
        foreach (var (font, _) in _fallbacks.Values) Raylib_cs.Raylib.UnloadFont(font);
        Raylib_cs.Raylib.UnloadFont(Font);
    }
}
