using System.Reflection;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.UI;

/// <summary>A method bound in data: a public parameterless method of a component, called by its C# name (the loader maps a file's data name to it).</summary>
public sealed record PersistentCall(Component Target, string Method);

/// <summary>
/// The listeners of a button's click: calls bound in data (copied with templates, remapped into
/// the copy) and listeners added in code (never copied).
/// </summary>
public sealed class ClickEvent : ICopyOnInstantiate
{
    private readonly List<Action> _listeners = new();

    public List<PersistentCall> PersistentCalls { get; } = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var call in PersistentCalls.ToArray())
        {
            if (!call.Target) continue;
            var m = call.Target.GetType().GetMethod(call.Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            m?.Invoke(call.Target, null);
        }
        foreach (var listener in _listeners.ToArray()) listener();
    }

    public object CopyFor(CloneMap map)
    {
        var copy = new ClickEvent();
        foreach (var call in PersistentCalls) copy.PersistentCalls.Add(call with { Target = map.Map(call.Target) });
        return copy;
    }
}
