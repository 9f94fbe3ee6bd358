using System.Buffers.Binary;
using System.Text;

namespace Fireworks.Engine.Raylib.Input;

/// <summary>
/// Addresses of functions inside a shared library loaded into this process, found by name in the
/// library file's own symbol table (Linux ELF, 64-bit). raylib builds GLFW into its library
/// without exporting it; its symbol table still names every function, and the library's place in
/// memory comes from /proc/self/maps. Null wherever that is not so (another system, a stripped
/// library), and the caller does without.
/// </summary>
internal sealed class NativeSymbols
{
    private const int SymbolTableSection = 2;

    private readonly Dictionary<string, ulong> _values;
    private readonly nint _base;

    private NativeSymbols(Dictionary<string, ulong> values, nint @base)
    {
        _values = values;
        _base = @base;
    }

    /// <summary>The symbols of the mapped library whose file name is <paramref name="fileName"/>, or null.</summary>
    public static NativeSymbols? Of(string fileName, IReadOnlyCollection<string> names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (Mapped(fileName) is not var (path, @base)) return null;
            var values = Read(File.ReadAllBytes(path), names);
            return values.Count == 0 ? null : new NativeSymbols(values, @base);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The address of <paramref name="name"/> in memory, or zero when the table does not name it.</summary>
    public nint Address(string name) => _values.TryGetValue(name, out var value) ? _base + (nint)value : 0;

    /// <summary>The file and load address of the library from the process's memory map (its mapping at file offset 0).</summary>
    private static (string path, nint @base)? Mapped(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || Path.GetFileName(parts[5]) != fileName || parts[2].Trim('0').Length != 0) continue;
            var start = parts[0][..parts[0].IndexOf('-')];
            return (parts[5], (nint)Convert.ToInt64(start, 16));
        }
        return null;
    }

    private static Dictionary<string, ulong> Read(byte[] elf, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // "\x7fELF", 64-bit, little-endian.
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return found;
        long sectionsAt = (long)U64(elf, 0x28);
        int sectionSize = U16(elf, 0x3A), sectionCount = U16(elf, 0x3C);
        for (int i = 0; i < sectionCount; i++)
        {
            long s = sectionsAt + (long)i * sectionSize;
            if (U32(elf, s + 4) != SymbolTableSection) continue;
            long symbolsAt = (long)U64(elf, s + 0x18), symbolsSize = (long)U64(elf, s + 0x20), entrySize = (long)U64(elf, s + 0x38);
            long strings = sectionsAt + U32(elf, s + 0x28) * sectionSize;
            long stringsAt = (long)U64(elf, strings + 0x18);
            for (long e = symbolsAt; e + entrySize <= symbolsAt + symbolsSize; e += entrySize)
            {
                ulong value = U64(elf, e + 8);
                if (value == 0) continue;
                var name = Name(elf, stringsAt + U32(elf, e));
                if (names.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    private static string Name(byte[] elf, long at)
    {
        int end = Array.IndexOf(elf, (byte)0, (int)at);
        return Encoding.ASCII.GetString(elf, (int)at, end - (int)at);
    }

    private static ushort U16(byte[] b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan((int)at, 2));
    private static uint U32(byte[] b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at, 4));
    private static ulong U64(byte[] b, long at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan((int)at, 8));
}
