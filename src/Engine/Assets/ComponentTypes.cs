using System.Reflection;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>
/// The component classes a data file may name: every concrete <see cref="Component"/> subclass
/// with a public parameterless constructor in the engine and the given assemblies. A file names a
/// type by its data name (<see cref="DataNames"/>), or by its full name where two assemblies share
/// that name.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private readonly List<Type> _all = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        Assemblies = assemblies.Append(typeof(Component).Assembly).Distinct().ToList();
        foreach (var assembly in Assemblies)
            foreach (var type in LoadableTypes(assembly))
            {
                if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
                if (type.GetConstructor(Type.EmptyTypes) is null) continue;
                string name = DataNames.Of(type);
                if (!_byShortName.TryGetValue(name, out var list)) _byShortName[name] = list = new List<Type>();
                list.Add(type);
                _all.Add(type);
                _byFullName[FullName(type)] = type;
            }
    }

    /// <summary>The engine's assembly and the ones given; nested settings classes are bound only from these.</summary>
    public IReadOnlyList<Assembly> Assemblies { get; }

    public IEnumerable<string> Names => _byShortName.Keys;

    /// <summary>The type a file names, or null with the reason in <paramref name="problem"/>.</summary>
    public Type? Find(string name, out string problem)
    {
        problem = "";
        if (_byFullName.TryGetValue(name, out var exact)) return exact;
        if (_byShortName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component type \"{name}\" is ambiguous; write one of {string.Join(", ", list.Select(FullName).Order())}";
            return null;
        }
        var codeName = CodeNameHint(name);
        problem = $"unknown component type \"{name}\"{(codeName.Length > 0 ? codeName : NameSuggestion.Hint(name, Names))}";
        return null;
    }

    /// <summary>"; files call it \"fitil\"" when <paramref name="name"/> is the C# name or full name of a type with another data name.</summary>
    private string CodeNameHint(string name)
    {
        foreach (var type in _all)
        {
            if (type.Name == name && DataNames.Of(type) != name) return $"; files call it \"{DataNames.Of(type)}\"";
            if ((type.FullName ?? "").Replace('+', '.') == name && FullName(type) != name) return $"; files call it \"{FullName(type)}\"";
        }
        return "";
    }

    /// <summary>The full name a file uses: the namespace, then the data names of nested classes joined with '.'.</summary>
    public static string FullName(Type type)
    {
        var outer = type.DeclaringType is not null ? FullName(type.DeclaringType) : type.Namespace;
        return string.IsNullOrEmpty(outer) ? DataNames.Of(type) : $"{outer}.{DataNames.Of(type)}";
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }
}
