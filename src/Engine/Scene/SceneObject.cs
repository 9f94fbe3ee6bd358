using System.Numerics;

namespace Fireworks.Engine.Scene;

/// <summary>
/// A node of the scene graph: name, tag, active flag, parent, ordered children and components.
/// An object either lives in a <see cref="World"/> (its behaviours get lifecycle steps) or is
/// detached, as the content of an <see cref="ObjectTemplate"/> (no lifecycle at all).
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private Behaviour[]? _triggerListeners;

    /// <summary>Creates a live object at the root of <paramref name="world"/>.</summary>
    public SceneObject(World world, string name = "Object")
        : this(name, world ?? throw new ArgumentNullException(nameof(world)))
    {
    }

    private SceneObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
        world?.AddRoot(this);
    }

    /// <summary>Creates an object that belongs to no world: template content.</summary>
    public static SceneObject CreateDetached(string name = "Object") => new(name, null);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World? World { get; internal set; }
    public bool IsLive => World is not null;
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public int ChildCount => _children.Count;

    /// <summary>The children that are active themselves, in child order: a layout's cells or rows.</summary>
    public List<SceneObject> ActiveChildren()
    {
        var active = new List<SceneObject>();
        foreach (var child in _children)
            if (child != null && child.ActiveSelf) active.Add(child);
        return active;
    }

    /// <summary>Kept by scene loads (set through <see cref="World.KeepAcrossLoads"/>).</summary>
    public bool KeptAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Parent is null || Parent.ActiveInHierarchy);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Creates a child in the same world (or template) as this object.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, null);
        child.World = World;
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var before = CollectActiveStates();
        _activeSelf = active;
        World?.NotifyActivityChanged(before);
    }

    /// <summary>Sets the own active flag without lifecycle steps (copying, before the copy is live).</summary>
    internal void SetActiveSilently(bool active) => _activeSelf = active;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Direct child by name, or a descendant by a name path such as "A/B/C"; null when missing.</summary>
    public SceneObject? Find(string path)
    {
        // Walked in place rather than split: fireworks ask for their fuse child every frame.
        var current = this;
        for (int start = 0; ; )
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            var next = current.ChildNamed(part);
            if (next == null || slash < 0) return next;
            current = next;
            start = slash + 1;
        }
    }

    private SceneObject? ChildNamed(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
            if (!c.IsDestroyed && name.SequenceEqual(c.Name)) return c;
        return null;
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Cannot create component {type.Name}."));
        Attach(component);
        World?.OnComponentAdded(component);
        return component;
    }

    /// <summary>Attaches a component without lifecycle steps (template building and copying).</summary>
    internal void Attach(Component component)
    {
        component.SceneObject = this;
        _components.Add(component);
        _triggerListeners = null;
    }

    internal void DetachComponent(Component component)
    {
        _components.Remove(component);
        _triggerListeners = null;
    }

    /// <summary>
    /// The behaviours here with a trigger stay or exit step of their own, in component order (found
    /// again after a component joins or leaves): the trigger reports of a crowd at rest touch only these.
    /// </summary>
    internal Behaviour[] TriggerListeners => _triggerListeners ??= FindTriggerListeners();

    private Behaviour[] FindTriggerListeners()
    {
        var found = new List<Behaviour>();
        foreach (var c in _components)
            if (c is Behaviour b && (b.Steps & (BehaviourSteps.TriggerStay | BehaviourSteps.TriggerExit)) != 0) found.Add(b);
        return found.ToArray();
    }

    internal void DetachChild(SceneObject child) => _children.Remove(child);

    internal void ClearParent() => Parent = null;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>Components on this object and its descendants, depth first; inactive objects only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(this, includeInactive, list);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    private static void CollectComponents<T>(SceneObject o, bool includeInactive, List<T> into) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        foreach (var c in o._components)
            if (!c.IsDestroyed && c is T t) into.Add(t);
        foreach (var child in o._children) CollectComponents(child, includeInactive, into);
    }

    /// <summary>This object and all descendants, depth first, parents before children.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    /// <summary>The name path from the root, "Root/Child/Grandchild".</summary>
    public string Path => Parent is null ? Name : $"{Parent.Path}/{Name}";

    internal Dictionary<Behaviour, bool> CollectActiveStates()
    {
        var states = new Dictionary<Behaviour, bool>();
        if (World is null) return states;
        foreach (var o in SelfAndDescendants())
            foreach (var c in o._components)
                if (c is Behaviour b && !b.IsDestroyed) states[b] = b.IsActiveAndEnabled;
        return states;
    }

    public override string ToString() => $"SceneObject({Path})";
}
