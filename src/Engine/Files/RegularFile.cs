using System.Runtime.InteropServices;

namespace Fireworks.Engine.Files;

/// <summary>
/// Reads a file the game was given (a data file, a show, the settings, a recording) only when it
/// is a regular file of at most a set size: a pipe would block the game forever, and a device or
/// a link to one (/dev/zero) would fill the memory. Links to regular files are followed. Each
/// refusal is an <see cref="InvalidDataException"/> whose message, like <see cref="FileProblem"/>'s,
/// ends a sentence about the file.
/// </summary>
public static class RegularFile
{
    /// <summary>The file's bytes; <see cref="InvalidDataException"/> when it is not a regular file, is larger than <paramref name="maxBytes"/> or cannot be read.</summary>
    public static byte[] Read(string path, long maxBytes)
    {
        if (Kind(path) is { } other) throw new InvalidDataException($"it is {other}, not a regular file");
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // A file that grows while it is read is cut at the cap, not followed.
            if (file.Length > maxBytes) throw new InvalidDataException(TooLarge(file.Length, maxBytes));
            var bytes = new byte[file.Length];
            file.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InvalidDataException(FileProblem.OfRead(e, path), e);
        }
    }

    /// <summary>The file as UTF-8 text (a byte-order mark at its start is dropped).</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = Read(path, maxBytes);
        int start = bytes.AsSpan().StartsWith(Utf8Mark) ? Utf8Mark.Length : 0;
        return SafeFile.Utf8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>The UTF-8 byte-order mark, which some editors put at the start of a text file.</summary>
    public static ReadOnlySpan<byte> Utf8Mark => "\uFEFF"u8;

    /// <summary>Why a file of <paramref name="bytes"/> is refused under a cap of <paramref name="maxBytes"/>.</summary>
    public static string TooLarge(long bytes, long maxBytes) => $"it is {Size(bytes)}, more than the {Size(maxBytes)} such a file may have";

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    /// <summary>What the file is when it is something other than a regular file or a folder ("a pipe"); null for a regular file, a missing one, or where the system cannot tell.</summary>
    public static string? Kind(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var status = new byte[256];
        try
        {
            // AT_FDCWD, following links; STATX_TYPE.
            if (statx(-100, path, 0, 0x1, status) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        int type = BitConverter.ToUInt16(status, 28) & 0xF000;
        return type switch
        {
            0x8000 or 0x4000 => null,
            0x1000 => "a pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "a special file",
        };
    }

    // struct statx has one layout on every Linux machine: stx_mode, 16 bits, at byte 28.
    [DllImport("libc.so.6", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
