namespace Fireworks.Engine.Assets;

/// <summary>What a data file holds, told by the top folder it sits in.</summary>
public enum AssetKind
{
    Template,
    Emitter,
    Scene,
    Material,
    Sound,
    Sprite,
    Texture,
    Mesh,
}

/// <summary>The folder and file types of each kind of asset.</summary>
public static class AssetFolders
{
    private static readonly (string folder, AssetKind kind, string[] extensions)[] Table =
    {
        ("templates", AssetKind.Template, new[] { ".json" }),
        ("emitters", AssetKind.Emitter, new[] { ".json" }),
        ("scenes", AssetKind.Scene, new[] { ".json" }),
        ("materials", AssetKind.Material, new[] { ".json" }),
        ("sounds", AssetKind.Sound, new[] { ".wav", ".ogg" }),
        ("sprites", AssetKind.Sprite, new[] { ".png" }),
        ("textures", AssetKind.Texture, new[] { ".png" }),
        ("meshes", AssetKind.Mesh, Array.Empty<string>()),
    };

    /// <summary>Folders of the built-in assets that the game reads itself, not through the registry (the ad settings).</summary>
    public static readonly string[] BuiltInOnly = { "settings" };

    /// <summary>Folders of any content folder that the game reads itself, not through the registry (show files, which `check` reads too).</summary>
    public static readonly string[] ReadByTheGame = { "shows" };

    /// <summary>Files that are never content and never reported: notes and hidden files.</summary>
    public static bool IsIgnored(string fileName)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        return fileName.StartsWith('.') || extension is ".md" or ".txt";
    }

    /// <summary>The folders that could hold a file of this type ("templates/, emitters/, scenes/ or materials/"), or null when none reads it.</summary>
    public static string? FoldersFor(string fileName)
    {
        var extension = Path.GetExtension(fileName).ToLowerInvariant();
        var folders = FileFolders.Where(t => t.extensions.Contains(extension)).Select(t => t.folder + "/").ToList();
        return folders.Count switch
        {
            0 => null,
            1 => folders[0],
            _ => string.Join(", ", folders.SkipLast(1)) + " or " + folders[^1],
        };
    }

    /// <summary>Folders that hold files (meshes are built in).</summary>
    public static IEnumerable<(string folder, AssetKind kind, string[] extensions)> FileFolders => Table.Where(t => t.extensions.Length > 0);

    /// <summary>The kind of an asset path such as "@sounds/boom_1", or null when its folder is none of ours.</summary>
    public static AssetKind? KindOf(string assetPath)
    {
        int slash = assetPath.IndexOf('/');
        if (!assetPath.StartsWith('@') || slash < 2) return null;
        var folder = assetPath[1..slash];
        foreach (var t in Table)
            if (t.folder == folder) return t.kind;
        return null;
    }
}
