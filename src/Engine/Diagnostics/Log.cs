namespace Fireworks.Engine.Diagnostics;

/// <summary>
/// The runtime's diagnostic log. Game code writes lines; once switched off, lines are dropped.
/// Lines are kept in memory (for tests and the on-screen console) and echoed to stdout when asked.
/// </summary>
public static class Log
{
    private const int MaxKept = 2000;
    private static readonly List<string> _lines = new();

    public static bool Enabled { get; set; } = true;

    /// <summary>Also print each line to standard output (the app's --log option).</summary>
    public static bool Echo { get; set; }

    public static IReadOnlyList<string> Lines => _lines;

    public static void Write(object? message)
    {
        if (!Enabled) return;
        string line = message?.ToString() ?? "Null";
        if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
        _lines.Add(line);
        if (Echo) Console.WriteLine(line);
    }

    /// <summary>Switches the log back on and forgets its lines (a new world, a new test).</summary>
    public static void Reset()
    {
        Enabled = true;
        _lines.Clear();
    }
}
