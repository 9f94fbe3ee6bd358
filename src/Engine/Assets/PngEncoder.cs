using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Fireworks.Engine.Assets;

/// <summary>How a picture is stored: its rows' order in memory, and what the file keeps of it.</summary>
/// <param name="BottomUp">The rows run from the bottom, as OpenGL reads a frame back.</param>
/// <param name="Alpha">Keep the alpha channel (RGBA); without it the file is RGB, for opaque frames.</param>
/// <param name="Smallest">Compress as far as deflate goes, for files kept in the repository; otherwise at its
/// fastest level, which keeps a 1080p frame to tens of milliseconds.</param>
public readonly record struct PngLayout(bool BottomUp = false, bool Alpha = false, bool Smallest = false);

/// <summary>
/// Writes 8-bit PNG files from RGBA pixels (4 bytes a pixel): video frames, screenshots, and the
/// icons and textures the generators make. Each row is "Up"-filtered (a difference from the row
/// above, which deflates far better than raw rows of a picture) and the whole is one IDAT chunk.
/// The same picture and layout give the same bytes.
/// </summary>
public static class PngEncoder
{
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, PngLayout layout = default)
    {
        int channels = layout.Alpha ? 4 : 3, stride = 1 + channels * width;
        var raw = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * stride, from = RowStart(y), above = y == 0 ? -1 : RowStart(y - 1);
            raw[row] = (byte)(y == 0 ? 0 : 2);
            for (int x = 0; x < width; x++)
                for (int c = 0; c < channels; c++)
                {
                    byte v = rgba[from + 4 * x + c];
                    raw[row + 1 + channels * x + c] = above < 0 ? v : (byte)(v - rgba[above + 4 * x + c]);
                }
        }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, layout.Smallest ? CompressionLevel.SmallestSize : CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);

        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = (byte)(layout.Alpha ? 6 : 2);  // RGBA or RGB
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        Chunk(png, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return png.ToArray();

        int RowStart(int y) => (layout.BottomUp ? height - 1 - y : y) * 4 * width;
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
