namespace Fireworks.App.Benchmarks;

/// <summary>The machine's load over the last 1, 5 and 15 minutes, for figures taken on a shared machine.</summary>
public static class LoadAverage
{
    public static string Now()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
