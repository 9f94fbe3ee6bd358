namespace Fireworks.Engine.Assets;

/// <summary>Finds the known name an author most likely meant, for "did you mean" hints.</summary>
public static class NameSuggestion
{
    /// <summary>The closest of <paramref name="known"/> to <paramref name="given"/>, or null when none is close.</summary>
    public static string? Nearest(string given, IEnumerable<string> known)
    {
        string? best = null;
        int bestDistance = int.MaxValue;
        foreach (var name in known)
        {
            if (string.Equals(name, given, StringComparison.OrdinalIgnoreCase)) return name;
            int d = Distance(given.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (name, d);
        }
        int allowed = Math.Max(2, given.Length / 3);
        return bestDistance <= allowed ? best : null;
    }

    /// <summary>" (did you mean "x"?)" or an empty string.</summary>
    public static string Hint(string given, IEnumerable<string> known) =>
        Nearest(given, known) is { } near ? $" (did you mean \"{near}\"?)" : "";

    private static int Distance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
