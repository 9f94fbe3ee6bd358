namespace Fireworks.Engine.Scene;

/// <summary>
/// A world's settings, one record of each type: what the application read from its settings files.
/// A type nobody installed reads as its defaults.
/// </summary>
public sealed class WorldSettings
{
    private readonly Dictionary<Type, object> _byType = new();

    public T Get<T>() where T : class, new()
    {
        if (_byType.TryGetValue(typeof(T), out var value)) return (T)value;
        var defaults = new T();
        _byType[typeof(T)] = defaults;
        return defaults;
    }

    public void Set<T>(T settings) where T : class => _byType[typeof(T)] = settings;
}
