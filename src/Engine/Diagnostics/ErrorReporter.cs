using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Diagnostics;

/// <summary>
/// Reports an exception thrown by a behaviour step on stderr, naming the object and the step,
/// whether or not the diagnostic log is on, and what the engine refused to do. The frame goes on
/// for every other behaviour.
/// </summary>
public sealed class ErrorReporter
{
    private readonly List<string> _reports = new();

    public IReadOnlyList<string> Reports => _reports;

    /// <summary>Write reports to stderr (tests switch this off and read <see cref="Reports"/>).</summary>
    public bool ToStderr { get; set; } = true;

    public void Report(Component? source, string step, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
        string where = source is null ? "(engine)" : $"{source.GetType().Name} on '{SafePath(source)}'";
        string line = $"error: {where} failed in {step}: {e.GetType().Name}: {e.Message}";
        if (_reports.Count < 1000) _reports.Add(line);
        if (ToStderr)
        {
            Console.Error.WriteLine(line);
            Console.Error.WriteLine(e.StackTrace);
        }
    }

    /// <summary>Reports something the engine refused (a malformed message, say) in one line, the same way.</summary>
    public void Refused(string line)
    {
        if (_reports.Count < 1000) _reports.Add(line);
        if (ToStderr) Console.Error.WriteLine(line);
    }

    private static string SafePath(Component c)
    {
        try { return c.SceneObject.Path; }
        catch (InvalidOperationException) { return "?"; }
    }
}
