using System.Collections;
using System.Reflection;

namespace Fireworks.Engine.Scene;

/// <summary>
/// Maps the objects and components of a template onto those of its copy, and copies field values
/// so that references inside the template point into the copy and nothing mutable is shared.
/// </summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of <paramref name="original"/>, or the original itself when it lies outside the template.</summary>
    public T Map<T>(T original) where T : EngineObject =>
        _map.TryGetValue(original, out var copy) ? (T)copy : original;

    /// <summary>Copies one field value: remaps engine objects, copies lists and copy-on-instantiate values.</summary>
    public object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                return _map.TryGetValue(eo, out var copy) ? copy : eo;
            case Transform t:
                return _map.TryGetValue(t.SceneObject, out var owner) ? ((SceneObject)owner).Transform : t;
            case string:
                return value;
            case ICopyOnInstantiate c:
                return c.CopyFor(this);
            case Delegate:
                // Listeners added in code belong to the original; the copy starts with none.
                return null;
            case Array array:
            {
                var result = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) result.SetValue(CopyValue(array.GetValue(i)), i);
                return result;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var result = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) result.Add(CopyValue(item));
                return result;
            }
            default:
                return value;
        }
    }

    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>Instance fields of a component type, from its own class up to (not including) the engine base classes.</summary>
    internal static FieldInfo[] CopiedFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
