namespace Fireworks.Engine.Assets;

/// <summary>
/// The name data files use for a component type, a field or a method that data binds (a button's
/// call, a host message), where it differs from the C# name. Files know only this name: the loader,
/// its messages and its suggestions speak it, and the C# name is refused in a file. The content's
/// names are older than the code's and stay, so every stored file keeps loading.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Field | AttributeTargets.Method)]
public sealed class DataNameAttribute : Attribute
{
    public DataNameAttribute(string name) => Name = name;

    public string Name { get; }
}
