using System.Reflection;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>A field or settable property that a data file can set by its data name (<see cref="Name"/>); <see cref="Info"/> is the C# member.</summary>
internal sealed record Member(string Name, MemberInfo Info, Type Type, Func<object, object?> Get, Action<object, object?> Set, ValueRangeAttribute? Range = null);

/// <summary>
/// The names a data file may set on a type, keyed by data name (<see cref="DataNames"/>). On a
/// component: its own instance fields, public or private, up to the engine's base classes (the
/// fields a template copy copies). On a nested settings object: its instance fields and public
/// settable properties.
/// </summary>
internal static class Members
{
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, Member>> ComponentCache = new();
    private static readonly Dictionary<Type, IReadOnlyDictionary<string, Member>> SettingsCache = new();

    public static IReadOnlyDictionary<string, Member> OfComponent(Type type)
    {
        lock (ComponentCache)
        {
            if (!ComponentCache.TryGetValue(type, out var members))
                ComponentCache[type] = members = Collect(CloneMap.CopiedFields(type), Array.Empty<PropertyInfo>());
            return members;
        }
    }

    public static IReadOnlyDictionary<string, Member> OfSettings(Type type)
    {
        lock (SettingsCache)
        {
            if (SettingsCache.TryGetValue(type, out var members)) return members;
            var fields = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
                fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            var properties = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => p.GetIndexParameters().Length == 0 && p.CanRead && p.SetMethod is { IsPublic: true });
            SettingsCache[type] = members = Collect(fields, properties);
            return members;
        }
    }

    private static IReadOnlyDictionary<string, Member> Collect(IEnumerable<FieldInfo> fields, IEnumerable<PropertyInfo> properties)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        // Most-derived first: a field that hides a base field of the same name wins.
        foreach (var f in fields)
            if (!f.Name.StartsWith('<') && !members.ContainsKey(DataNames.Of(f)))
                members[DataNames.Of(f)] = new Member(DataNames.Of(f), f, f.FieldType, f.GetValue, f.SetValue, f.GetCustomAttribute<ValueRangeAttribute>());
        foreach (var p in properties)
            if (!members.ContainsKey(p.Name))
                members[p.Name] = new Member(p.Name, p, p.PropertyType, p.GetValue, p.SetValue, p.GetCustomAttribute<ValueRangeAttribute>());
        return members;
    }
}
