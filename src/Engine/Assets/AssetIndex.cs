using Fireworks.Engine.Files;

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

    private readonly IReadOnlySet<string> _leftOut;

    /// <param name="leftOut">Files (by full path) listed as if they were not there.</param>
    public AssetIndex(IReadOnlyList<ContentRoot> roots, IReadOnlySet<string> leftOut)
    {
        _leftOut = leftOut;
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
                var display = Display(root, relative);
                var extension = Path.GetExtension(full).ToLowerInvariant();
                if (AssetFolders.IsIgnored(Path.GetFileName(full)) || _leftOut.Contains(full)) continue;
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

    /// <summary>
    /// Files at the root and folders that are none of the kind folders: the game never reads them,
    /// so say where they could go. A folder is named once and not walked: the walk stays inside
    /// the kind folders (a content folder of "/" would otherwise walk the whole disk, /proc included).
    /// </summary>
    private void FindUnread(ContentRoot root)
    {
        var known = AssetFolders.FileFolders.Select(t => t.folder).Concat(AssetFolders.ReadByTheGame)
            .Concat(root.BuiltIn ? AssetFolders.BuiltInOnly : Array.Empty<string>()).ToHashSet(StringComparer.Ordinal);
        foreach (var entry in ListEntries(root))
        {
            var name = Path.GetFileName(entry);
            if (name.StartsWith('.') || known.Contains(name) || AssetFolders.IsIgnored(name)) continue;
            _examined[root] = ExaminedIn(root) + 1;
            if (!Directory.Exists(entry))
            {
                var where = AssetFolders.FoldersFor(name) is { } folders ? $"; it could go in {folders}"
                    : $"; no content folder reads {(Path.GetExtension(name) is { Length: > 0 } ext ? ext + " files" : "files without a type")}";
                _unread.Add((root, new AssetError(Display(root, name), "", $"not read: files at the top of a content folder are not read{where}")));
                continue;
            }
            var meant = NameSuggestion.Nearest(name, AssetFolders.FileFolders.Select(t => t.folder));
            var why = AssetFolders.BuiltInOnly.Contains(name) ? $"\"{name}/\" is read from the game's own assets only"
                : meant is not null ? $"\"{name}/\" is not a content folder (did you mean \"{meant}/\"?)"
                : $"\"{name}/\" is not a content folder; the content folders are {string.Join(", ", AssetFolders.FileFolders.Select(t => t.folder + "/"))}";
            _unread.Add((root, new AssetError(Display(root, name + "/"), "", $"not read: {why}")));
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
            _problems.Add((root, new AssetError(root.DisplayName, "", $"cannot read the folder: {FileProblem.OfRead(e, root.Directory)}")));
            return Array.Empty<string>();
        }
    }

    /// <summary>How messages name a file of <paramref name="root"/> ("assets/sounds/boom_1.wav"; "/var/" for a root of "/").</summary>
    private static string Display(ContentRoot root, string relative) =>
        root.DisplayName.EndsWith('/') || root.DisplayName.Length == 0 ? root.DisplayName + relative : $"{root.DisplayName}/{relative}";

    /// <summary>Deepest folder nesting walked inside a kind folder.</summary>
    private const int MaxDepth = 16;

    /// <summary>The files under a kind folder, by path; links to folders are not followed (they could lead back up, or out of the content).</summary>
    private IEnumerable<string> ListFiles(ContentRoot root, string dir)
    {
        var files = new List<string>();
        try
        {
            Walk(dir, 0, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problems.Add((root, new AssetError($"{root.DisplayName}/{Path.GetFileName(dir)}", "", $"cannot read the folder: {FileProblem.OfRead(e, dir)}")));
            return Array.Empty<string>();
        }
        return files.Order(StringComparer.Ordinal).ToList();
    }

    private static void Walk(string dir, int depth, List<string> into)
    {
        // Linked files are listed (where they lead is checked when they are read).
        into.AddRange(Directory.EnumerateFiles(dir));
        if (depth >= MaxDepth) return;
        foreach (var folder in Directory.EnumerateDirectories(dir))
            if (new DirectoryInfo(folder).LinkTarget is null) Walk(folder, depth + 1, into);
    }
}
