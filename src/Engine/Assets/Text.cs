using System.Text.Json;

namespace Fireworks.Engine.Assets;

/// <summary>
/// What a text in a data file may hold: whole characters (a "\ud800" escape without its pair is
/// no character) and no control characters, apart from line breaks where a text may run over lines.
/// </summary>
internal static class Text
{
    /// <summary>Why <paramref name="json"/> (a JSON string) is not usable text, or null when it is.</summary>
    public static string? Problem(JsonElement json, bool lineBreaks)
    {
        string text;
        try
        {
            text = json.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The reader refuses to turn a lone surrogate escape into a string.
            return "the text holds half of a UTF-16 surrogate pair (a \\ud800-\\udfff escape without its other half)";
        }
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsSurrogate(c) && !(char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                && !(char.IsLowSurrogate(c) && i > 0 && char.IsHighSurrogate(text[i - 1])))
                return "the text holds half of a UTF-16 surrogate pair (a \\ud800-\\udfff escape without its other half)";
            if (char.IsControl(c) && !(lineBreaks && c == '\n'))
                return $"the text holds the control character U+{(int)c:X4} at position {i + 1}{(lineBreaks ? "; only line breaks (\\n) are allowed" : "")}";
        }
        return null;
    }
}
