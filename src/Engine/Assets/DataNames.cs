using System.Reflection;

namespace Fireworks.Engine.Assets;

/// <summary>
/// The names data files use for types, fields and methods: the <see cref="DataNameAttribute"/>'s
/// where one is given, otherwise the C# name. Every message to a content author goes through here.
/// </summary>
public static class DataNames
{
    public static string Of(MemberInfo member) => member.GetCustomAttribute<DataNameAttribute>(inherit: false) is { } data ? data.Name : member.Name;

    /// <summary>The method that data names <paramref name="name"/>, taking <paramref name="parameters"/>, or null.</summary>
    public static MethodInfo? Method(Type type, string name, BindingFlags flags, Type[] parameters)
    {
        foreach (var m in type.GetMethods(flags))
            if (!m.IsSpecialName && Of(m) == name && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters)) return m;
        return null;
    }

    /// <summary>
    /// "; files call it \"fitil\"" when <paramref name="given"/> is the C# name of one of
    /// <paramref name="members"/> whose data name differs, otherwise an empty string.
    /// </summary>
    public static string CodeNameHint(string given, IEnumerable<MemberInfo> members)
    {
        foreach (var m in members)
            if (m.Name == given && Of(m) != given) return $"; files call it \"{Of(m)}\"";
        return "";
    }
}
