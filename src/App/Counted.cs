namespace Fireworks.App;

/// <summary>A count with its noun in the right number: "1 error", "0 errors", "2 warnings".</summary>
public static class Counted
{
    /// <summary><paramref name="n"/> and <paramref name="noun"/>, with an "s" unless there is one (the nouns used here all take one).</summary>
    public static string Of(long n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";
}
