namespace Fireworks.Engine.Scene;

/// <summary>
/// A stored scene-object hierarchy that can be copied into a world: a firework, a list cell, an
/// emitter. Its content is detached (no world, no lifecycle) and is never changed by copying.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, SceneObject? root = null)
    {
        Name = name;
        Root = root ?? SceneObject.CreateDetached(name);
        if (Root.IsLive) throw new ArgumentException("A template's root must be detached.", nameof(root));
    }

    /// <summary>The asset path or name the template was registered under.</summary>
    public string Name { get; }

    public SceneObject Root { get; }

    public override string ToString() => $"ObjectTemplate({Name})";
}
