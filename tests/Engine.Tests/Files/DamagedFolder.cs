using System.Diagnostics;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Tests.Files;

/// <summary>The ways writing a player's file goes wrong.</summary>
public enum Damage
{
    /// <summary>The disk is full: nothing more fits.</summary>
    FullDisk,
    /// <summary>The folder cannot be written in.</summary>
    ReadOnlyFolder,
    /// <summary>A folder has the name the file would have.</summary>
    FolderInTheWay,
}

/// <summary>
/// A folder where writing goes wrong in one way (<see cref="Damage"/>), holding files put there
/// before the damage. Where this machine lets a test mount a small disk (root on Linux), the disk
/// is real: a full or read-only tmpfs. Elsewhere, as in CI, writes go through <see cref="Store"/>,
/// a <see cref="FileStore"/> that fails as such a disk does. A folder in the way is real everywhere.
/// </summary>
public sealed class DamagedFolder : IDisposable
{
    private readonly string? _mount;
    private readonly string _root;
    private readonly Dictionary<string, byte[]> _before;

    public DamagedFolder(Damage damage, IReadOnlyDictionary<string, byte[]> before, IEnumerable<string> inTheWay, bool real)
    {
        Damage = damage;
        _before = new Dictionary<string, byte[]>(before);
        _root = Directory.CreateTempSubdirectory("fireworks-damaged-").FullName;
        Path = System.IO.Path.Combine(_root, "disk");
        Directory.CreateDirectory(Path);
        Real = real && damage != Damage.FolderInTheWay && Mount(Path, "size=1m");
        if (Real) _mount = Path;
        try
        {
            foreach (var (name, bytes) in before) File.WriteAllBytes(System.IO.Path.Combine(Path, name), bytes);
            if (damage == Damage.FolderInTheWay)
                foreach (var name in inTheWay) Directory.CreateDirectory(System.IO.Path.Combine(Path, name));
            Store = damage switch
            {
                Damage.FullDisk when Real => Fill(Path),
                Damage.FullDisk => new FullStore(0),
                Damage.ReadOnlyFolder when Real => Remount(Path, "remount,ro"),
                Damage.ReadOnlyFolder => new ReadOnlyStore(),
                _ => FileStore.Disk,
            };
        }
        catch
        {
            // Nobody disposes a folder whose making failed: its disk must not stay mounted.
            Dispose();
            throw;
        }
    }

    public Damage Damage { get; }

    /// <summary>The folder; files written there are written through <see cref="Store"/>.</summary>
    public string Path { get; }

    /// <summary>A real full or read-only disk, rather than one played by the store.</summary>
    public bool Real { get; }

    public FileStore Store { get; }

    /// <summary>Whether a real disk can be mounted here for a test (a tmpfs, as root on Linux).</summary>
    public static bool CanMount { get; } = ProbeMount();

    /// <summary>The names in the folder now, apart from the filler of a full disk.</summary>
    public IReadOnlyList<string> Names() => Directory.EnumerateFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OfType<string>()
        .Where(n => n != Filler).Order(StringComparer.Ordinal).ToList();

    /// <summary>The files put there before are as they were, byte for byte.</summary>
    public bool Unchanged(out string what)
    {
        foreach (var (name, bytes) in _before)
        {
            var path = System.IO.Path.Combine(Path, name);
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                what = $"{name} changed";
                return false;
            }
        }
        what = "";
        return true;
    }

    /// <summary>Unmounts the disk and deletes the folder; a clean-up that fails leaves the folder rather than failing the test.</summary>
    public void Dispose()
    {
        if (_mount is not null) Run("umount", $"-l \"{_mount}\"");
        try { Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private const string Filler = ".filler";

    private static FileStore Fill(string path)
    {
        // Unbuffered, in smaller and smaller pieces, to the last byte the disk takes.
        using (var filler = new FileStream(System.IO.Path.Combine(path, Filler), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            foreach (int size in new[] { 64 * 1024, 4096, 1 })
            {
                var block = new byte[size];
                try { while (true) filler.Write(block); }
                catch (IOException) { }
            }
        return FileStore.Disk;
    }

    private static FileStore Remount(string path, string options)
    {
        if (!Run("mount", $"-o {options} \"{path}\"")) throw new InvalidOperationException($"could not remount {path} {options}");
        return FileStore.Disk;
    }

    private static bool Mount(string path, string options) => CanMount && Run("mount", $"-t tmpfs -o {options} tmpfs \"{path}\"");

    private static bool ProbeMount()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        var probe = Directory.CreateTempSubdirectory("fireworks-mount-").FullName;
        try
        {
            if (!Run("mount", $"-t tmpfs -o size=64k tmpfs \"{probe}\"")) return false;
            Run("umount", $"\"{probe}\"");
            return true;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static bool Run(string program, string arguments)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, arguments) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>A disk with room for <c>room</c> more bytes, then full, as the system says it (ENOSPC).</summary>
public sealed class FullStore : FileStore
{
    private long _room;

    public FullStore(long room) => _room = room;

    public override Stream CreateNew(string path) => new Limited(base.CreateNew(path), this);

    internal static IOException Full(string path) => new($"No space left on device : '{path}'", 28);

    /// <summary>A file on the full disk: writes take what room is left, then fail; cutting it back frees its room.</summary>
    private sealed class Limited : Stream
    {
        private readonly Stream _inner;
        private readonly FullStore _disk;

        public Limited(Stream inner, FullStore disk)
        {
            _inner = inner;
            _disk = disk;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            long grows = Math.Max(0, _inner.Position + buffer.Length - _inner.Length);
            if (grows <= _disk._room)
            {
                _inner.Write(buffer);
                _disk._room -= grows;
                return;
            }
            // As a real disk does: what fits is written, then the error.
            long overwrites = Math.Max(0, _inner.Length - _inner.Position);
            int fits = (int)Math.Min(buffer.Length, overwrites + _disk._room);
            long before = _inner.Length;
            _inner.Write(buffer[..fits]);
            _disk._room -= _inner.Length - before;
            throw Full(_inner is FileStream f ? f.Name : "");
        }

        public override void SetLength(long value)
        {
            if (value < _inner.Length) _disk._room += _inner.Length - value;
            else if (value - _inner.Length > _disk._room) throw Full("");
            else _disk._room -= value - _inner.Length;
            _inner.SetLength(value);
        }

        public override bool CanRead => _inner.CanRead;
        public override bool CanSeek => _inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => _inner.Length;
        public override long Position { get => _inner.Position; set => _inner.Position = value; }
        public override void Flush() => _inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => _inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);

        protected override void Dispose(bool disposing)
        {
            if (disposing) _inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A folder the user may not write in (EACCES): no file is made, renamed or deleted there.</summary>
public sealed class ReadOnlyStore : FileStore
{
    private static UnauthorizedAccessException Denied(string path) => new($"Access to the path '{path}' is denied.");

    public override Stream CreateNew(string path) => throw Denied(path);
    public override void Replace(string from, string to) => throw Denied(to);
    public override bool MoveToNew(string from, string to) => throw Denied(to);
    public override void Delete(string path) => throw Denied(path);

    public override void CreateFolder(string path)
    {
        if (!Directory.Exists(path)) throw Denied(path);
    }
}
