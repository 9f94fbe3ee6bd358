namespace Fireworks.Engine.Diagnostics;

/// <summary>
/// A world's diagnostic log. Game code writes lines; once switched off, lines are dropped.
/// Lines are kept in memory, for tests and the on-screen console.
/// </summary>
public sealed class Log
{
    private const int MaxKept = 2000;
    private readonly List<string> _lines = new();

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<string> Lines => _lines;

    public void Write(object? message)
    {
        if (!Enabled) return;
        string line = message?.ToString() ?? "Null";
        if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
        _lines.Add(line);
    }

    /// <summary>Forgets the lines written so far.</summary>
    public void Clear() => _lines.Clear();
}
