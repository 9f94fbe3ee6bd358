/*
 * Builds WAV and PNG files in memory, byte by byte, for decoder tests. Wav writes a little-endian
 * RIFF container, and Wav16 encodes samples and hands them to it. Png filters each row, compresses
 * all rows as one zlib stream and wraps the pieces in big-endian, checksummed chunks. Arguments
 * are not validated, so frames and rows must already have the length that the declared format
 * implies.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>Writes small WAV and PNG files the way sound and image tools lay them out, to feed the decoders.</summary>
public static class TestMedia
{
    /// <summary>A WAV file of PCM (format 1) or float (format 3) frames, already encoded as bytes.</summary>
    public static byte[] Wav(int format, int channels, int bits, int rate, byte[] frames, bool extensible = false)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        int fmtSize = extensible ? 40 : 16;
        w.Write("RIFF"u8);
        // Counts everything after this field: "WAVE", the fmt, data and LIST chunks with their
        // 8-byte headers, and pad bytes. With a 16-byte fmt and 8 frame bytes it is 56, for a file
        // of 64 bytes.
        w.Write(4 + 8 + fmtSize + 8 + frames.Length + (frames.Length & 1) + 8 + 4);
        w.Write("WAVE"u8);
        // A chunk the decoder must step over, odd-sized to test the pad byte.
        w.Write("LIST"u8);
        // The size says 3 though 4 bytes follow, because RIFF leaves the pad byte out of a chunk's
        // size.
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("fmt "u8);
        w.Write(fmtSize);
        // 0xFFFE marks the extensible layout, where the real format code moves into the sub-format
        // field below.
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write((short)bits);
        if (extensible)
        {
            // The extension's 22 bytes are valid bits (2), channel mask (4) and sub-format (16);
            // with this size field they grow fmt from 16 to 40.
            w.Write((short)22);
            w.Write((short)bits);
            w.Write(0);
            w.Write((short)format);
            w.Write(new byte[14]);
        }
        w.Write("data"u8);
        w.Write(frames.Length);
        w.Write(frames);
        if ((frames.Length & 1) == 1) w.Write((byte)0);
        w.Flush();
        return s.ToArray();
    }

    /// <summary>A 16-bit mono WAV of the given samples.</summary>
    public static byte[] Wav16(params short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), samples[i]);
        return Wav(1, 1, 16, 8000, bytes);
    }

    /// <summary>
    /// A PNG of raw rows (without filter bytes); each row gets filter type (row index % 5), so all
    /// five filters are exercised. Chunks are checksummed as a real writer does.
    /// </summary>
    public static byte[] Png(int width, int height, int bitDepth, int colorType, byte[][] rows, byte[]? palette = null, byte[]? trns = null, int interlace = 0)
    {
        using var s = new MemoryStream();
        s.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)bitDepth;
        ihdr[9] = (byte)colorType;
        // Bytes 10 and 11, compression and filter method, stay 0, the one value PNG defines for
        // them.
        ihdr[12] = (byte)interlace;
        Chunk(s, "IHDR", ihdr);
        // PNG requires the palette before tRNS, and both before the image data.
        if (palette is not null) Chunk(s, "PLTE", palette);
        if (trns is not null) Chunk(s, "tRNS", trns);
        Chunk(s, "tEXt", Encoding.ASCII.GetBytes("Comment\0made by the tests"));
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // Filters look back one whole pixel in bytes, and at least one byte: RGBA at 8 bits gives
        // 4, one channel at 4 bits gives 0, raised to 1.
        int step = Math.Max(1, channels * bitDepth / 8);
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            // Prediction uses the unfiltered row above, which is what a decoder has restored by
            // then.
            raw.Write(Filter(rows[y], y > 0 ? rows[y - 1] : null, filter, step));
        }
        using var packed = new MemoryStream();
        // Disposing the zlib stream writes its last block and checksum, so this must end before
        // packed is read.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        var data = packed.ToArray();
        // Split the image data over two IDAT chunks, as many writers do.
        Chunk(s, "IDAT", data[..(data.Length / 2)]);
        Chunk(s, "IDAT", data[(data.Length / 2)..]);
        Chunk(s, "IEND", Array.Empty<byte>());
        return s.ToArray();
    }

    private static byte[] Filter(byte[] row, byte[]? above, int filter, int step)
    {
        var output = new byte[row.Length];
        for (int x = 0; x < row.Length; x++)
        {
            // Neighbours outside the image count as 0.
            int a = x >= step ? row[x - step] : 0;
            int b = above is not null ? above[x] : 0;
            int c = x >= step && above is not null ? above[x - step] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The cast wraps modulo 256: 10 - 20 is stored as 246, and a decoder gets 10 back from
            // 246 + 20.
            output[x] = (byte)(row[x] - predictor);
        }
        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c; a decoder must use the same order to restore the row.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var header = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(header, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(header, 4);
        s.Write(header);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers the type and the data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(header.AsSpan(4).ToArray().Concat(data).ToArray()));
        s.Write(crc);
    }

    private static uint Crc(byte[] bytes)
    {
        // Bitwise CRC-32 with the reflected polynomial, starting from all ones and inverted at the
        // end, as PNG specifies.
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
