using System.Buffers.Binary;
using System.IO.Hashing;
using System.IO.Compression;

namespace Fireworks.App.Render;

/// <summary>
/// Writes an opaque RGBA picture whose rows run from the bottom (as OpenGL reads them) as an 8-bit RGB PNG: each row "Up"-filtered and the whole deflated
/// at the fastest level, which keeps a 1080p frame to tens of milliseconds. The same picture gives
/// the same bytes.
/// </summary>
public static class PngEncoder
{
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var raw = new byte[height * (1 + 3 * width)];
        for (int y = 0; y < height; y++)
        {
            int row = y * (1 + 3 * width), from = (height - 1 - y) * 4 * width, above = from + 4 * width;
            raw[row] = (byte)(y == 0 ? 0 : 2);
            for (int x = 0; x < width; x++)
                for (int c = 0; c < 3; c++)
                {
                    byte v = rgba[from + 4 * x + c];
                    raw[row + 1 + 3 * x + c] = y == 0 ? v : (byte)(v - rgba[above + 4 * x + c]);
                }
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 2;  // RGB
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream png, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(type);
        png.Write(data);
        var crc = new Crc32();
        crc.Append(type);
        crc.Append(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, crc.GetCurrentHashAsUInt32());
        png.Write(number);
    }
}
