namespace Fireworks.Engine.UI;

/// <summary>
/// How wide text is, for line breaking and layout. This base is an approximate model of a
/// proportional sans-serif font (a width per kind of character, in fractions of the font size;
/// ideographs one full em), for a world no renderer draws (tests, the headless game). The desktop
/// renderer's UI font derives from it, measures from the glyphs it draws, and is set as the
/// world's <see cref="Scene.World.FontMetrics"/> whenever it draws the world, so layout and
/// drawing agree.
/// </summary>
public class UiFontMetrics
{
    /// <summary>Width of a run of text on one line at a font size of <paramref name="fontSize"/> pixels.</summary>
    public virtual float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float width = 0f;
        foreach (char c in text) width += fontSize * EmWidth(c);
        return width;
    }

    /// <summary>Distance from one line's top to the next line's top.</summary>
    public virtual float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float EmWidth(char c) => c switch
    {
        ' ' => 0.28f,
        'i' or 'j' or 'l' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.26f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '"' or '/' => 0.36f,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.56f,
        >= 'a' and <= 'z' => 0.53f,
        >= '\u2E80' => 1f,
        _ => 0.58f,
    };
}
