namespace Fireworks.Engine.Scene;

/// <summary>
/// A mutable value that a template copy must not share with its template (a material, a list of
/// persistent click calls). The copier asks it for its own copy, with references remapped.
/// </summary>
public interface ICopyOnInstantiate
{
    object CopyFor(CloneMap map);
}
