using System.Globalization;
using Fireworks.Engine.Assets;

namespace Fireworks.Game.Designs;

/// <summary>
/// A folder of the system's temporary files where designs are written to be read back before they
/// are saved (or only shown, in the preview); removed when disposed. Each use writes into a fresh
/// folder of its own and removes the one before, so a registry over it sees only the files of that use.
/// </summary>
public sealed class ScratchFolder : IDisposable
{
    private readonly string _path = Directory.CreateTempSubdirectory("fireworks-designer-").FullName;
    private int _uses;

    /// <summary>A content root holding exactly <paramref name="files"/>, in a folder of its own.</summary>
    public ContentRoot Fresh(IEnumerable<DesignFile> files)
    {
        var folder = Path.Combine(_path, (++_uses).ToString(CultureInfo.InvariantCulture));
        foreach (var file in files)
        {
            var full = Path.Combine(folder, file.Path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, file.Bytes);
        }
        // The registry of the use before has read all it needs.
        var before = Path.Combine(_path, (_uses - 1).ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(before)) Directory.Delete(before, recursive: true);
        return new ContentRoot(folder, "the designer's firework");
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
