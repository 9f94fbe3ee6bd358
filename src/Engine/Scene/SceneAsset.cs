namespace Fireworks.Engine.Scene;

/// <summary>A scene as data: detached root objects that are copied into the world as one piece when it loads.</summary>
public sealed class SceneAsset
{
    public SceneAsset(string name, IEnumerable<SceneObject>? roots = null)
    {
        Name = name;
        if (roots is not null) Roots.AddRange(roots);
    }

    public string Name { get; }

    public List<SceneObject> Roots { get; } = new();
}
