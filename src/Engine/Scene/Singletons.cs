namespace Fireworks.Engine.Scene;

/// <summary>
/// The one place a game's process-wide state is cleared from. A class that keeps such state (an
/// <c>Instance</c> singleton, static events, a class-wide value) registers from its static
/// constructor how to put it back as a fresh process has it; <see cref="ClearAll"/> puts every
/// registered class back at once, so one test's objects never reach the next. A class whose static
/// constructor has not run yet holds nothing to clear.
/// </summary>
public static class Singletons
{
    private static readonly Dictionary<Type, Action> _clears = new();

    /// <summary>Registers how <paramref name="owner"/>'s process-wide state is put back.</summary>
    public static void Register(Type owner, Action clear)
    {
        lock (_clears) _clears[owner] = clear;
    }

    /// <summary>The classes registered so far.</summary>
    public static IReadOnlyCollection<Type> Owners
    {
        get { lock (_clears) return _clears.Keys.ToArray(); }
    }

    public static void ClearAll()
    {
        Action[] clears;
        lock (_clears) clears = _clears.Values.ToArray();
        foreach (var clear in clears) clear();
    }
}
