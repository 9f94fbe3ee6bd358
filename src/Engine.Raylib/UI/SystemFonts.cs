using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Fireworks.Engine.Raylib.UI;

/// <summary>
/// Finds an installed font that draws a character, through fontconfig (`fc-list :charset=...`,
/// on Linux and wherever fontconfig is installed). Only TrueType and OpenType files are offered,
/// as raylib reads those; font collections (.ttc) are not. Answers are remembered, so each
/// character costs one lookup; without fontconfig every answer is none.
/// </summary>
public sealed class SystemFonts
{
    private readonly Dictionary<int, string?> _files = new();
    private bool _unavailable;

    /// <summary>A font file that has a glyph for <paramref name="codepoint"/>, or null when no installed font does.</summary>
    public string? FileFor(int codepoint)
    {
        lock (_files)
        {
            if (_files.TryGetValue(codepoint, out var known)) return known;
            var file = _unavailable ? null : Lookup(codepoint);
            _files[codepoint] = file;
            return file;
        }
    }

    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private string? Lookup(int codepoint)
    {
        var start = new ProcessStartInfo("fc-list")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--format=%{weight}|%{slant}|%{spacing:-0}|%{file}\n");
        start.ArgumentList.Add(":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture));
        try
        {
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(2000);
            // The plainest face first: regular weight (80), upright, proportional, then by file name.
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(line => line.Split('|', 4))
                .Where(f => f.Length == 4 && (f[3].EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f[3].EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                .OrderBy(f => Math.Abs(Number(f[0]) - 80)).ThenBy(f => Number(f[1])).ThenBy(f => Number(f[2]) == 100).ThenBy(f => f[3], StringComparer.Ordinal)
                .Select(f => f[3])
                .FirstOrDefault();
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _unavailable = true; // no fontconfig here: stop asking
            return null;
        }
    }
}
