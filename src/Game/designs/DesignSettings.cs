using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;

namespace Fireworks.Game.Designs;

/// <summary>
/// Where the player's designs are kept, in the world's settings: the player's content folder,
/// unless a test or a tool gives another. Only a design in this folder is the player's to edit
/// and delete; any other firework is copied first.
/// </summary>
public sealed class DesignSettings
{
    public string? Folder { get; set; } = ContentRoot.UserFolder();

    /// <summary>What designs are written through: the disk, unless a test puts a full one in its place.</summary>
    public FileStore Files { get; set; } = FileStore.Disk;

    /// <summary>The file comes from this folder.</summary>
    public bool Holds(AssetFile file) => Folder is not null && Same(file.Root.Directory, Folder);

    public static bool Same(string a, string b) =>
        Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)) == Path.TrimEndingDirectorySeparator(Path.GetFullPath(b));
}
