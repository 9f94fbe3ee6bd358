using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>What the readers of one file share: the file, its errors, its objects and the registry for references.</summary>
internal sealed class FileContext
{
    private readonly List<AssetError> _errors = new();

    public FileContext(AssetRegistry registry, AssetFile file)
    {
        Registry = registry;
        File = file;
    }

    public AssetRegistry Registry { get; }
    public AssetFile File { get; }
    public IReadOnlyList<AssetError> Errors => _errors;
    public bool Failed => _errors.Count > 0;

    /// <summary>The root objects of the file: one for a template, any number for a scene.</summary>
    public List<SceneObject> Roots { get; } = new();

    public bool IsScene => File.Kind == AssetKind.Scene;

    public void Error(string where, string message) => _errors.Add(new AssetError(File.Display, where, message));

    /// <summary>
    /// The object at a "#" path of this file: "" is a template's root, "A/B" is below it; in a
    /// scene "A" is a root object and "A/B" below that.
    /// </summary>
    public SceneObject? FindObject(string path)
    {
        if (!IsScene) return Roots.Count == 0 ? null : path.Length == 0 ? Roots[0] : Roots[0].Find(path);
        if (path.Length == 0) return null;
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != rootName) continue;
            var hit = slash < 0 ? root : root.Find(path[(slash + 1)..]);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every "#" path of this file, for "did you mean" hints.</summary>
    public IEnumerable<string> ObjectPaths()
    {
        foreach (var root in Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                var full = o.Path;
                if (IsScene) yield return full;
                else if (!ReferenceEquals(o, root)) yield return full[(root.Name.Length + 1)..];
            }
    }
}
