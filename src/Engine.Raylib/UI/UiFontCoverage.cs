namespace Fireworks.Engine.Raylib.UI;

/// <summary>Which characters of a text the game can draw: with the UI font, or with an installed font that has them.</summary>
public static class UiFontCoverage
{
    /// <summary>
    /// The characters of <paramref name="text"/> that neither the UI font nor any installed font
    /// draws, each once, in order: what `fireworks check` reports for firework names.
    /// </summary>
    public static IReadOnlyList<int> Undrawable(string text, SystemFonts fonts)
    {
        var missing = new List<int>();
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            if (char.IsWhiteSpace(text[i])) continue;
            int c = char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i) ? text[i] : char.ConvertToUtf32(text, i);
            if (!UiFont.Draws(c) && !missing.Contains(c) && fonts.FileFor(c) is null) missing.Add(c);
        }
        return missing;
    }
}
