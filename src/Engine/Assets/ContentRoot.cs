namespace Fireworks.Engine.Assets;

/// <summary>
/// A folder of data files laid out like the built-in <c>assets/</c> folder. Errors name files by
/// <see cref="DisplayName"/> followed by the path inside the folder ("assets/sounds/boom_1.wav").
/// </summary>
public sealed record ContentRoot(string Directory, string DisplayName)
{
    /// <summary>The game's own assets folder, which also holds files the game reads itself (<see cref="AssetFolders.BuiltInOnly"/>).</summary>
    public bool BuiltIn { get; init; }

    /// <summary>The built-in assets folder: next to the program, or the nearest "assets" folder above it or above the current folder.</summary>
    public static ContentRoot? FindBuiltIn()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (HasAssetsFolder(dir)) return new ContentRoot(Path.Combine(dir.FullName, "assets"), "assets") { BuiltIn = true };
        return null;
    }

    /// <summary>
    /// The per-user content folder: $XDG_DATA_HOME/fireworks/content (by default
    /// ~/.local/share/fireworks/content) on Linux, the local application data folder elsewhere.
    /// </summary>
    public static string? UserFolder()
    {
        // Named even before it exists: the designer makes it to save the player's first firework.
        var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return data.Length == 0 ? null : Path.Combine(data, "fireworks", "content");
    }

    /// <summary>
    /// The roots the game loads, in order: built-in assets, the per-user folder (when it exists),
    /// then <paramref name="contentDir"/> (the --content option). A later root's asset replaces an
    /// earlier one at the same asset path.
    /// </summary>
    public static List<ContentRoot> Default(string? contentDir = null)
    {
        var roots = new List<ContentRoot>();
        if (FindBuiltIn() is { } builtIn) roots.Add(builtIn);
        if (UserFolder() is { } user && System.IO.Directory.Exists(user)) roots.Add(new ContentRoot(user, user));
        if (contentDir is not null) roots.Add(new ContentRoot(Path.GetFullPath(contentDir), contentDir.TrimEnd('/', '\\')));
        return roots;
    }

    // Compared by exact name, so a folder called "Assets" (source code on a case-blind disk) never passes for it.
    private static bool HasAssetsFolder(DirectoryInfo dir)
    {
        try
        {
            return dir.EnumerateDirectories("*", SearchOption.TopDirectoryOnly).Any(d => d.Name == "assets");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return false;
        }
    }
}
