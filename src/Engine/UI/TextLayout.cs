namespace Fireworks.Engine.UI;

/// <summary>Breaks a text into the lines a box shows.</summary>
public static class TextLayout
{
    public const string Ellipsis = "\u2026";

    /// <summary>
    /// The lines of <paramref name="text"/> at <paramref name="fontSize"/> pixels in a box
    /// <paramref name="maxWidth"/> pixels wide. Line feeds always break; with
    /// <paramref name="wrap"/> lines also break at spaces, and inside a word that alone is wider
    /// than the box. Every line holds at least one character, so a very narrow box still ends.
    /// Without <paramref name="wrap"/> a line wider than the box is cut with an ellipsis to fit it
    /// (a long name in a list cell).
    /// </summary>
    public static List<string> BreakLines(string text, float fontSize, float maxWidth, bool wrap, UiFontMetrics metrics)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (wrap) Wrap(paragraph, fontSize, maxWidth, metrics, lines);
            else lines.Add(Cut(paragraph, fontSize, maxWidth, metrics));
        }
        return lines;
    }

    /// <summary>The longest start of <paramref name="line"/> that fits with an ellipsis after it, or the line itself when it fits.</summary>
    public static string Cut(string line, float fontSize, float maxWidth, UiFontMetrics metrics)
    {
        if (metrics.MeasureWidth(line, fontSize) <= maxWidth) return line;
        float room = maxWidth - metrics.MeasureWidth(Ellipsis, fontSize);
        // Widths only grow with length, so the longest start that fits is found by halving.
        int lo = 0, hi = line.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (metrics.MeasureWidth(line.AsSpan(0, mid), fontSize) <= room) lo = mid;
            else hi = mid - 1;
        }
        // Never split a surrogate pair, and leave no space before the ellipsis.
        if (lo > 0 && char.IsHighSurrogate(line[lo - 1])) lo--;
        return line[..lo].TrimEnd() + Ellipsis;
    }

    /// <summary>Greedy word wrap of one paragraph; lines are measured as whole runs, so kerning in the metrics counts.</summary>
    private static void Wrap(string p, float fontSize, float maxWidth, UiFontMetrics metrics, List<string> lines)
    {
        bool Fits(int start, int end) => metrics.MeasureWidth(p.AsSpan(start, end - start), fontSize) <= maxWidth;

        int lineStart = 0, lineEnd = 0, wordStart = 0;
        bool open = false;
        while (true)
        {
            int wordEnd = p.IndexOf(' ', wordStart);
            if (wordEnd < 0) wordEnd = p.Length;
            if (!open) lineStart = wordStart;
            if (Fits(lineStart, wordEnd))
            {
                lineEnd = wordEnd;
                open = true;
            }
            else
            {
                if (open) lines.Add(p[lineStart..lineEnd]);
                // The word alone on fresh lines, broken between characters where it is too wide.
                int pieceStart = wordStart;
                for (int k = wordStart + 2; k <= wordEnd; k++)
                {
                    if (Fits(pieceStart, k)) continue;
                    lines.Add(p[pieceStart..(k - 1)]);
                    pieceStart = k - 1;
                }
                (lineStart, lineEnd, open) = (pieceStart, wordEnd, true);
            }
            if (wordEnd >= p.Length) break;
            wordStart = wordEnd + 1;
        }
        lines.Add(p[lineStart..lineEnd]);
    }
}
