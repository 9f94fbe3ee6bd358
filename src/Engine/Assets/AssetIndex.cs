namespace Fireworks.Engine.Assets;

/// <summary>
/// The data files of a list of content roots, found by walking each root's kind folders once.
/// For each asset path it keeps the files that provide it, last root first (that one wins).
/// </summary>
internal sealed class AssetIndex
{
    private readonly Dictionary<string, List<AssetFile>> _byPath = new(StringComparer.Ordinal);
    private readonly List<AssetFile> _files = new();
    private readonly List<(ContentRoot root, AssetError error)> _problems = new();
    private readonly Dictionary<ContentRoot, int> _examined = new();

    public AssetIndex(IReadOnlyList<ContentRoot> roots)
    {
        foreach (var root in roots) Scan(root);
    }

    /// <summary>Every data file, root by root, in path order.</summary>
    public IReadOnlyList<AssetFile> Files => _files;

    /// <summary>Files that provide <paramref name="assetPath"/>, the winning one first.</summary>
    public IReadOnlyList<AssetFile> Candidates(string assetPath) =>
        _byPath.TryGetValue(assetPath, out var list) ? list : Array.Empty<AssetFile>();

    public IEnumerable<string> AssetPaths => _byPath.Keys;

    /// <summary>Problems found while walking a root: unreadable folders, two files for one asset, files of the wrong type.</summary>
    public IEnumerable<AssetError> ProblemsOf(ContentRoot root) => _problems.Where(p => p.root == root).Select(p => p.error);

    /// <summary>How many files the walk looked at in <paramref name="root"/> (data files and files of the wrong type).</summary>
    public int ExaminedIn(ContentRoot root) => _examined.GetValueOrDefault(root);

    private void Scan(ContentRoot root)
    {
        if (!Directory.Exists(root.Directory))
        {
            _problems.Add((root, new AssetError(root.DisplayName, "", "no such folder")));
            return;
        }
        foreach (var (folder, kind, extensions) in AssetFolders.FileFolders)
        {
            var dir = Path.Combine(root.Directory, folder);
            if (!Directory.Exists(dir)) continue;
            var seen = new Dictionary<string, AssetFile>(StringComparer.Ordinal);
            foreach (var full in ListFiles(root, dir))
            {
                var relative = Path.GetRelativePath(root.Directory, full).Replace('\\', '/');
                var display = $"{root.DisplayName}/{relative}";
                var name = Path.GetFileName(full);
                var extension = Path.GetExtension(full).ToLowerInvariant();
                if (name.StartsWith('.') || extension is ".md" or ".txt") continue;
                _examined[root] = ExaminedIn(root) + 1;
                if (!extensions.Contains(extension))
                {
                    _problems.Add((root, new AssetError(display, "", $"{folder}/ holds {string.Join(" or ", extensions)} files; this one is not read")));
                    continue;
                }
                var assetPath = "@" + relative[..^extension.Length];
                if (seen.TryGetValue(assetPath, out var first))
                {
                    _problems.Add((root, new AssetError(display, "", $"{first.Display} already gives {assetPath}; keep one of the two")));
                    continue;
                }
                var file = new AssetFile(root, full, assetPath, kind, display);
                seen[assetPath] = file;
                _files.Add(file);
                if (!_byPath.TryGetValue(assetPath, out var list)) _byPath[assetPath] = list = new List<AssetFile>();
                list.Insert(0, file);
            }
        }
    }

    private IEnumerable<string> ListFiles(ContentRoot root, string dir)
    {
        try
        {
            return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Add((root, new AssetError($"{root.DisplayName}/{Path.GetFileName(dir)}", "", $"cannot read the folder: {e.Message}")));
            return Array.Empty<string>();
        }
    }
}
