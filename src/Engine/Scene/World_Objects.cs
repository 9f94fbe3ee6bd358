using System.Numerics;

namespace Fireworks.Engine.Scene;

public sealed partial class World
{
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(double at, EngineObject target)> _delayedDestroys = new();
    private readonly HashSet<string> _tagsToDestroy = new();

    /// <summary>
    /// Copies a template, a template's component, or a live object into this world. With a parent,
    /// the copy keeps its local layout values; without one it is a new root at its template pose.
    /// For a component, the result is the copy's matching component.
    /// </summary>
    public T Instantiate<T>(T template, SceneObject? parent = null) where T : EngineObject
    {
        var source = SourceObject(template);
        var (copyRoot, map) = Copy(source, parent, null, null);
        return Result(template, copyRoot, map);
    }

    /// <summary>Copies at a world position and rotation, under <paramref name="parent"/> when given.</summary>
    public T Instantiate<T>(T template, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : EngineObject
    {
        var source = SourceObject(template);
        var (copyRoot, map) = Copy(source, parent, position, rotation);
        return Result(template, copyRoot, map);
    }

    /// <summary>
    /// Copies at a world position and rotation, and the copy draws from a random stream of its own
    /// seeded <paramref name="streamSeed"/> (a <see cref="RandomStream"/> on its root) from the
    /// moment it joins the world, its emitters included.
    /// </summary>
    public T InstantiateOwnStream<T>(T template, Vector3 position, Quaternion rotation, ulong streamSeed, SceneObject? parent = null) where T : EngineObject
    {
        var source = SourceObject(template);
        var (copyRoot, map) = Copy(source, parent, position, rotation, streamSeed);
        return Result(template, copyRoot, map);
    }

    public SceneObject Instantiate(ObjectTemplate template, SceneObject? parent = null) => Instantiate(template.Root, parent);

    public SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(template.Root, position, rotation, parent);

    private static SceneObject SourceObject(EngineObject template) => template switch
    {
        SceneObject o => o,
        Component c => c.SceneObject,
        _ => throw new ArgumentException($"Cannot copy a {template.GetType().Name}."),
    };

    private static T Result<T>(T template, SceneObject copyRoot, CloneMap map) where T : EngineObject =>
        template is SceneObject ? (T)(EngineObject)copyRoot : map.Map(template);

    private (SceneObject root, CloneMap map) Copy(SceneObject source, SceneObject? parent, Vector3? position, Quaternion? rotation, ulong? streamSeed = null)
    {
        if (source.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.");
        if (parent is not null && parent.World != this) throw new ArgumentException("The parent lives in another world.");
        var map = new CloneMap();
        var components = new List<(Component, Component)>();
        var root = ObjectCopier.CopyHierarchy(source, parent, this, map, components);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        ObjectCopier.CopyFields(map, components);
        var living = components.ConvertAll(pair => pair.Item2);
        if (streamSeed is { } seed)
        {
            // The stream joins first, so the copy's emitters find it when they join.
            var stream = root.GetComponent<RandomStream>();
            if (stream == null)
            {
                stream = new RandomStream();
                root.Attach(stream);
                living.Insert(0, stream);
            }
            stream.Start(seed);
        }
        BringToLife(living);
        return (root, map);
    }

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of this frame, or after
    /// <paramref name="delaySeconds"/> of game time. Until then it still exists.
    /// </summary>
    public void Destroy(EngineObject target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delaySeconds > 0f) _delayedDestroys.Add((Time.PreciseTime + delaySeconds, target));
        else if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
    }

    /// <summary>
    /// Destroys every object carrying <paramref name="tag"/> at the end of this frame, those tagged
    /// meanwhile too: however many ask for it in a frame, the scene is searched once.
    /// </summary>
    public void DestroyTagged(string tag) => _tagsToDestroy.Add(tag);

    private void ProcessDestruction()
    {
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (at, target) = _delayedDestroys[i];
            if (target.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
            if (Time.PreciseTime + 1e-6 >= at)
            {
                _delayedDestroys.RemoveAt(i);
                if (!_destroyQueue.Contains(target)) _destroyQueue.Add(target);
            }
        }
        if (_destroyQueue.Count == 0 && _tagsToDestroy.Count == 0) return;
        // Destruction steps may ask for more destruction; take that in the same pass.
        while (_destroyQueue.Count > 0 || _tagsToDestroy.Count > 0)
        {
            QueueTagged();
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
        ForgetDestroyedComponents();
        Sequences.DropDestroyed();
    }

    private void QueueTagged()
    {
        foreach (var tag in _tagsToDestroy)
            foreach (var tagged in FindObjectsWithTag(tag)) Destroy(tagged);
        _tagsToDestroy.Clear();
    }

    /// <summary>Destroys at once: destruction steps run, then every reference compares equal to null.</summary>
    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        if (target is Component c) { DestroyComponent(c); return; }
        var obj = (SceneObject)target;
        var all = obj.SelfAndDescendants().ToList();
        foreach (var o in all)
            foreach (var comp in o.Components.ToArray())
                if (comp is Behaviour b && !b.IsDestroyed && b.Created)
                {
                    if (b.IsActiveAndEnabled) Invoke(b, "disable step", static x => x.RunDisable());
                    Invoke(b, "destruction step", static x => x.RunDestroy());
                }
        if (obj.Parent is { } parent) parent.DetachChild(obj);
        else RemoveRoot(obj);
        obj.ClearParent();
        foreach (var o in all)
        {
            foreach (var comp in o.Components) comp.IsDestroyed = true;
            o.IsDestroyed = true;
        }
    }

    private void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b.Created)
        {
            if (b.IsActiveAndEnabled) Invoke(b, "disable step", static x => x.RunDisable());
            Invoke(b, "destruction step", static x => x.RunDestroy());
        }
        c.IsDestroyed = true;
        c.SceneObject.DetachComponent(c);
    }

    /// <summary>Every live object that carries <paramref name="tag"/>, depth first from the roots.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var found = new List<SceneObject>();
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (!o.IsDestroyed && o.Tag == tag) found.Add(o);
        return found;
    }

    /// <summary>The first live root object named <paramref name="name"/>, or a descendant at a path "A/B".</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.IsDestroyed || root.Name != rootName) continue;
            if (slash < 0) return root;
            var hit = root.Find(path[(slash + 1)..]);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>The first live object anywhere in the scene with this name (depth first).</summary>
    public SceneObject? FindByName(string name)
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in root.SelfAndDescendants())
                if (!o.IsDestroyed && o.Name == name) return o;
        return null;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in All<T>()) return c;
        return null;
    }
}
