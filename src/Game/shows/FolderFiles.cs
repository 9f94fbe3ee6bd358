namespace Fireworks.Game.Shows;

/// <summary>
/// Files of some kinds in the folders a player keeps them in (the shows folder, the music folder),
/// for the game's own lists to pick from: a few levels down, hidden and unreadable folders left out,
/// at most <see cref="MaxFiles"/> of them, folder by folder in the order given and by name within
/// each. A folder that is not there gives none.
/// </summary>
public static class FolderFiles
{
    public const int MaxFiles = 300;

    public static IReadOnlyList<string> Find(IEnumerable<string?> folders, IReadOnlyList<string> extensions, int depth)
    {
        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = depth > 0,
            MaxRecursionDepth = depth,
            IgnoreInaccessible = true,
            AttributesToSkip = FileAttributes.Hidden | FileAttributes.System,
        };
        foreach (var folder in folders)
        {
            if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) continue;
            var here = new List<string>();
            try
            {
                foreach (var file in Directory.EnumerateFiles(folder, "*", options))
                {
                    if (!extensions.Any(e => file.EndsWith(e, StringComparison.OrdinalIgnoreCase))) continue;
                    here.Add(Path.GetFullPath(file));
                    if (found.Count + here.Count >= MaxFiles) break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that went away or locked up while being read lists what was found in it.
            }
            foreach (var file in here.OrderBy(f => Path.GetRelativePath(folder, f), StringComparer.OrdinalIgnoreCase))
                if (seen.Add(file)) found.Add(file);
            if (found.Count >= MaxFiles) break;
        }
        return found;
    }

    /// <summary>A folder as a player reads it: the home folder as "~".</summary>
    public static string Display(string folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (home.Length > 0 && (folder == home || folder.StartsWith(home + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            return "~" + folder[home.Length..];
        return folder;
    }
}
