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
