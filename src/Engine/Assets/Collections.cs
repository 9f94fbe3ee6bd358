namespace Fireworks.Engine.Assets;

/// <summary>The list types a data file fills from an array: arrays, List&lt;T&gt; and the list interfaces List&lt;T&gt; implements.</summary>
internal static class Collections
{
    public static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1) return type.GetElementType();
        if (!type.IsGenericType) return null;
        var definition = type.GetGenericTypeDefinition();
        var element = type.GetGenericArguments()[0];
        if (definition == typeof(List<>)) return element;
        if (type.IsInterface && typeof(List<>).MakeGenericType(element).IsAssignableTo(type)) return element;
        return null;
    }

    /// <summary>A new collection of <paramref name="type"/> holding <paramref name="items"/>.</summary>
    public static object Create(Type type, Type element, IReadOnlyList<object?> items)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items) list.Add(item);
        return list;
    }
}
