namespace Fireworks.Engine.Scene;

public sealed partial class World
{
    private int? _pendingSceneLoad;

    /// <summary>The scenes of the build, loaded by index.</summary>
    public List<SceneAsset> BuildList { get; } = new();

    /// <summary>Build index of the active scene; -1 before any scene was loaded.</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Marks a root object (with its children) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent is not null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    /// <summary>
    /// Loads the scene at <paramref name="index"/> of the build list: every object not kept across
    /// loads is destroyed, then the scene's objects are copied in as one piece, so that all their
    /// creation steps run before any first-frame step. Asked for during a frame, it happens after it.
    /// </summary>
    public void LoadScene(int index)
    {
        if (index < 0 || index >= BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"No scene {index} in the build list of {BuildList.Count}.");
        if (InFrame) { _pendingSceneLoad = index; return; }
        foreach (var root in _roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        // What the old scene's destruction steps asked to destroy is found among what is left of it, not in the new scene.
        QueueTagged();
        ForgetDestroyedComponents();
        Sequences.DropDestroyed();
        ActiveSceneIndex = index;
        InstantiateScene(BuildList[index]);
    }

    /// <summary>
    /// Copies a scene's objects into the world beside the ones already there (scenery laid into the
    /// game scene), as one piece, as a load does; returns the new root objects.
    /// </summary>
    public IReadOnlyList<SceneObject> AddScene(SceneAsset scene) => InstantiateScene(scene);

    private List<SceneObject> InstantiateScene(SceneAsset scene)
    {
        var map = new CloneMap();
        var components = new List<(Component, Component)>();
        var roots = new List<SceneObject>();
        foreach (var root in scene.Roots)
            roots.Add(ObjectCopier.CopyHierarchy(root, null, this, map, components));
        ObjectCopier.CopyFields(map, components);
        BringToLife(components.ConvertAll(pair => pair.Item2));
        return roots;
    }

    private void RunPendingSceneLoad()
    {
        if (_pendingSceneLoad is not { } index) return;
        _pendingSceneLoad = null;
        LoadScene(index);
    }
}
