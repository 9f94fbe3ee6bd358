namespace Fireworks.Engine.Files;

/// <summary>
/// The file system a player's files are written through: the disk itself (<see cref="Disk"/>), or,
/// in tests, one that is full or refuses to write. Every method fails as the disk does, with an
/// <see cref="IOException"/> or an <see cref="UnauthorizedAccessException"/>.
/// </summary>
public class FileStore
{
    public static readonly FileStore Disk = new();

    /// <summary>
    /// A new, empty file open for writing, unbuffered, so a write the disk refuses leaves nothing
    /// behind to fail again on closing; fails when anything of that name exists.
    /// </summary>
    public virtual Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> in one step, replacing a file of that name.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, overwrite: true);

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> in one step when nothing is named <paramref name="to"/>; false, changing nothing, when something is.</summary>
    public virtual bool MoveToNew(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (IOException) when (File.Exists(to) || Directory.Exists(to))
        {
            return false;
        }
    }

    public virtual void Delete(string path) => File.Delete(path);

    public virtual void CreateFolder(string path) => Directory.CreateDirectory(path);
}
