using System.Numerics;
using System.Reflection;
using System.Text;
using Fireworks.Engine.Raylib.Rendering;
using Fireworks.Engine.UI;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>
/// DejaVu Sans, shipped inside the assembly, rasterised once at a large size with mipmaps so that
/// text stays clean from small labels to big titles. Characters it does not hold (a firework named
/// in Chinese) are drawn with an installed font that has them, found through fontconfig and
/// loaded with just the characters met so far; what no font here draws shows as the font's "?".
/// It is also the world's <see cref="UiFontMetrics"/> while it draws the UI: widths are summed
/// from the advances of the glyphs it draws with, fallbacks included, as raylib steps its pen, so
/// a line laid out to fit its box is drawn inside it.
/// </summary>
internal sealed class UiFont : UiFontMetrics, IDisposable
{
    private const int BaseSize = 72;
    private static readonly HashSet<int> Own = Codepoints().ToHashSet();

    private readonly SystemFonts _system = new();
    private readonly Face _own;
    // Each fallback file with the characters loaded from it so far.
    private readonly Dictionary<string, (Face face, HashSet<int> codepoints)> _fallbacks = new(StringComparer.Ordinal);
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
        _own = new Face(font);
    }

    /// <summary>A loaded raylib font and the advance of each of its glyphs, in pixels at its base size.</summary>
    private sealed class Face
    {
        private readonly Dictionary<int, float> _advances = new();
        // What raylib draws for a character the font lacks: its "?", or else its first glyph.
        private readonly float _missing;

        public unsafe Face(Font font)
        {
            Font = font;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var glyph = font.Glyphs[i];
                // raylib's own rule: the advance, or where a glyph has none, its width past its offset.
                float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
                _advances.TryAdd(glyph.Value, advance);
                if (i == 0 || glyph.Value == '?') _missing = advance;
            }
        }

        public Font Font { get; }

        public float Advance(int codepoint, float size) => (_advances.TryGetValue(codepoint, out var a) ? a : _missing) * size / Font.BaseSize;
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

    /// <summary>
    /// How far the pen moves over <paramref name="text"/> at <paramref name="fontSize"/> pixels: every
    /// character's advance in the font that draws it, with the spacing between characters.
    /// </summary>
    public override float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int length);
            width += FaceFor(rune.Value).Advance(rune.Value, fontSize);
            count++;
            i += length;
        }
        return count == 0 ? 0f : width + (count - 1) * Spacing(fontSize);
    }

    /// <summary>Draws one line with its pen starting at <paramref name="topLeft"/>, in runs of the font that draws each character.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Color color)
    {
        float x = MathF.Round(topLeft.X), y = MathF.Round(topLeft.Y);
        foreach (var (run, face) in Runs(text))
        {
            Raylib_cs.Raylib.DrawTextEx(face.Font, run, new Vector2(x, y), size, Spacing(size), color);
            x += MeasureWidth(run, size) + Spacing(size);
        }
    }

    /// <summary>The text in runs of characters drawn by one font: the UI font, or a fallback for characters it lacks.</summary>
    private IEnumerable<(string run, Face face)> Runs(string text)
    {
        // Every fallback the text needs is loaded first: loading one again for a later character
        // would unload the face an earlier run is drawn with.
        MeasureWidth(text, BaseSize);
        int start = 0;
        Face current = _own;
        for (int i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int length);
            var face = FaceFor(rune.Value);
            if (i > start && face != current)
            {
                yield return (text[start..i], current);
                start = i;
            }
            current = face;
            i += length;
        }
        if (start < text.Length) yield return (text[start..], current);
    }

    private Face FaceFor(int codepoint)
    {
        if (Own.Contains(codepoint) || _undrawable.Contains(codepoint) || Rune.IsWhiteSpace(new Rune(codepoint))) return _own;
        if (_system.FileFor(codepoint) is not { } file)
        {
            _undrawable.Add(codepoint);
            return _own;
        }
        if (_fallbacks.TryGetValue(file, out var loaded) && loaded.codepoints.Contains(codepoint)) return loaded.face;
        // Loaded again with every character met so far: names are short, so this happens rarely.
        var codepoints = loaded.codepoints ?? new HashSet<int>();
        codepoints.Add(codepoint);
        var all = codepoints.ToArray();
        var font = Raylib_cs.Raylib.LoadFontEx(file, BaseSize, all, all.Length);
        if (font.Texture.Id == 0)
        {
            codepoints.Remove(codepoint);
            _undrawable.Add(codepoint); // the file would not load: do not try again every frame
            return _own;
        }
        if (loaded.face is not null) Raylib_cs.Raylib.UnloadFont(loaded.face.Font);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var face = new Face(font);
        _fallbacks[file] = (face, codepoints);
        return face;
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
        foreach (var (face, _) in _fallbacks.Values) Raylib_cs.Raylib.UnloadFont(face.Font);
        Raylib_cs.Raylib.UnloadFont(_own.Font);
    }
}
