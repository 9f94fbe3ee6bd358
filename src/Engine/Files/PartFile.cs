namespace Fireworks.Engine.Files;

/// <summary>
/// A file being written under a temporary name beside the one it becomes ("show-3.json.4711-1.part"),
/// so that the file of that name stays as it was until the new one is complete. <see cref="Commit"/>
/// renames it into place in one step; disposing it uncommitted deletes it, as after a failed write.
/// </summary>
public sealed class PartFile : IDisposable
{
    private static int _made;

    private readonly FileStore _store;
    private bool _closed;

    private PartFile(string path, string partPath, Stream stream, FileStore store)
    {
        Path = path;
        PartPath = partPath;
        Stream = stream;
        _store = store;
    }

    /// <summary>The file this one becomes.</summary>
    public string Path { get; }

    /// <summary>Where it is written meanwhile.</summary>
    public string PartPath { get; }

    public Stream Stream { get; }

    /// <summary>Renamed into place (or deleted).</summary>
    public bool Done { get; private set; }

    /// <summary>
    /// Starts writing a file that will become <paramref name="path"/>; fails as the disk does
    /// (<see cref="IOException"/>, <see cref="UnauthorizedAccessException"/>; see <see cref="FileProblem"/>).
    /// </summary>
    public static PartFile Begin(string path, FileStore? store = null)
    {
        store ??= FileStore.Disk;
        // An empty path, or a folder's ("shows/"), names no file to rename onto.
        if (System.IO.Path.GetFileName(System.IO.Path.GetFullPath(path)).Length == 0) throw new ArgumentException("not a file name", nameof(path));
        string part = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref _made)}.part";
        return new PartFile(path, part, store.CreateNew(part), store);
    }

    /// <summary>Completes the file and renames it over <see cref="Path"/>; on failure the temporary file is gone and <see cref="Path"/> is as it was.</summary>
    public void Commit()
    {
        Close();
        try
        {
            _store.Replace(PartPath, Path);
            Done = true;
        }
        finally
        {
            if (!Done) Dispose();
        }
    }

    /// <summary>
    /// Completes the file and gives it the first name of <paramref name="nameOf"/>(first),
    /// (first + 1), ... under which nothing exists, trying at most <paramref name="tries"/> names;
    /// returns the name, or null when all were taken (the temporary file is then gone).
    /// </summary>
    public string? CommitNew(Func<int, string> nameOf, int first, int tries = 1000)
    {
        Close();
        try
        {
            for (int i = 0; i < tries; i++)
            {
                string name = nameOf(first + i);
                if (!_store.MoveToNew(PartPath, name)) continue;
                Done = true;
                return name;
            }
            return null;
        }
        finally
        {
            if (!Done) Dispose();
        }
    }

    /// <summary>Closes the file (writing what is buffered; that can fail on a full disk).</summary>
    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Stream.Flush();
        Stream.Dispose();
    }

    /// <summary>Deletes the temporary file unless it was renamed into place.</summary>
    public void Dispose()
    {
        if (Done) return;
        Done = true;
        // Closing may fail again on a full disk; the file goes either way.
        try { if (!_closed) Stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _closed = true;
        try { _store.Delete(PartPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
