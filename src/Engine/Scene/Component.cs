namespace Fireworks.Engine.Scene;

/// <summary>
/// Something attached to a scene object: a behaviour of the game, or one of the engine's
/// components (renderer, collider, emitter, audio source, UI control). Components need a
/// parameterless constructor: template copies are made by constructing and copying fields.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    public SceneObject SceneObject
    {
        get => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
        internal set => _sceneObject = value;
    }

    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>The world this component lives in; null for template content.</summary>
    public World? World => _sceneObject?.World;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called once on the copy right after a template copy is made, before any lifecycle step.</summary>
    protected virtual void OnCopied(CloneMap map) { }

    internal void NotifyCopied(CloneMap map) => OnCopied(map);

    /// <summary>Called when the component joins a world (added to a live object, or part of a new copy); engine components hook their system here.</summary>
    protected virtual void OnRegistered() { }

    internal void NotifyRegistered() => OnRegistered();

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{GetType().Name} on {_sceneObject.Path}";
}
