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
    private readonly List<(ContentRoot root, AssetError warning)> _unread = new();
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

    /// <summary>Files of a root that no folder reads (at the root, in unknown folders), each with the folders it could go in.</summary>
    public IEnumerable<AssetError> UnreadIn(ContentRoot root) => _unread.Where(p => p.root == root).Select(p => p.warning);

    /// <summary>How many files the walk looked at in <paramref name="root"/> (data files and files of the wrong type).</summary>
    public int ExaminedIn(ContentRoot root) => _examined.GetValueOrDefault(root);

    private void Scan(ContentRoot root)
    {
        if (!Directory.Exists(root.Directory))
        {
            _problems.Add((root, new AssetError(root.DisplayName, "", "no such folder")));
            return;
        }
        FindUnread(root);
        foreach (var (folder, kind, extensions) in AssetFolders.FileFolders)
        {
            var dir = Path.Combine(root.Directory, folder);
            if (!Directory.Exists(dir)) continue;
            var seen = new Dictionary<string, AssetFile>(StringComparer.Ordinal);
            foreach (var full in ListFiles(root, dir))
            {
                var relative = Path.GetRelativePath(root.Directory, full).Replace('\\', '/');
                var display = $"{root.DisplayName}/{relative}";
                var extension = Path.GetExtension(full).ToLowerInvariant();
                if (AssetFolders.IsIgnored(Path.GetFileName(full))) continue;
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

    /// <summary>Files at the root and in folders that are none of the kind folders: the game never reads them, so say where they could go.</summary>
    private void FindUnread(ContentRoot root)
    {
        var known = AssetFolders.FileFolders.Select(t => t.folder).Concat(AssetFolders.ReadByTheGame)
            .Concat(root.BuiltIn ? AssetFolders.BuiltInOnly : Array.Empty<string>()).ToHashSet(StringComparer.Ordinal);
        foreach (var entry in ListEntries(root))
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith('.') || known.Contains(name)) continue;
            bool isFolder = Directory.Exists(entry);
            var files = isFolder ? ListFiles(root, entry) : new[] { entry };
            var meant = NameSuggestion.Nearest(name, AssetFolders.FileFolders.Select(t => t.folder));
            bool builtInOnly = isFolder && AssetFolders.BuiltInOnly.Contains(name);
            var why = !isFolder ? "files at the top of a content folder are not read"
                : builtInOnly ? $"\"{name}/\" is read from the game's own assets only"
                : $"\"{name}/\" is not a content folder{(meant is null ? "" : $" (did you mean \"{meant}/\"?)")}";
            foreach (var full in files)
            {
                var fileName = Path.GetFileName(full);
                if (AssetFolders.IsIgnored(fileName)) continue;
                _examined[root] = ExaminedIn(root) + 1;
                var where = builtInOnly ? "" : AssetFolders.FoldersFor(fileName) is { } folders ? $"; it could go in {folders}"
                    : $"; no content folder reads {(Path.GetExtension(fileName) is { Length: > 0 } ext ? ext + " files" : "files without a type")}";
                var relative = Path.GetRelativePath(root.Directory, full).Replace('\\', '/');
                _unread.Add((root, new AssetError($"{root.DisplayName}/{relative}", "", $"not read: {why}{where}")));
            }
        }
    }

    private IEnumerable<string> ListEntries(ContentRoot root)
    {
        try
        {
            return Directory.EnumerateFileSystemEntries(root.Directory).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Add((root, new AssetError(root.DisplayName, "", $"cannot read the folder: {e.Message}")));
            return Array.Empty<string>();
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
