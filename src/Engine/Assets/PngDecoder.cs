using System.Buffers.Binary;
using System.IO.Compression;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Reads non-interlaced PNG images into RGBA8: greyscale (1 to 16 bits), RGB (8 or 16), palette
/// (1 to 8, with tRNS alpha), grey with alpha and RGBA (8 or 16). Sixteen-bit samples keep their
/// high byte. Every chunk's checksum is tested, so a damaged file is told apart from a strange one.
/// </summary>
internal static class PngDecoder
{
    public const int MaxSide = 8192;

    private const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    public static Texture Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }))
            throw new AssetFormatException("not a PNG file (no PNG signature)");
        Header? header = null;
        byte[]? palette = null;
        byte[]? transparency = null;
        using var compressed = new MemoryStream();
        bool ended = false;
        int at = 8;
        while (!ended)
        {
            if (at + 12 > file.Length) throw new AssetFormatException("the file ends before its IEND chunk (it was cut short)");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > file.Length - at - 12) throw new AssetFormatException("a chunk runs past the end of the file (it was cut short)");
            var type = file.Slice(at + 4, 4);
            var data = file.Slice(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            string typeName = System.Text.Encoding.ASCII.GetString(type);
            if (Crc32.Of(file.Slice(at + 4, 4 + (int)length)) != crc)
                throw new AssetFormatException(typeName.All(char.IsAsciiLetter)
                    ? $"the {typeName} chunk is damaged (its checksum does not match)"
                    : "a chunk is damaged (its checksum does not match)");
            at += 12 + (int)length;
            if (header is null && typeName != "IHDR") throw new AssetFormatException("the first chunk is not IHDR");
            switch (typeName)
            {
                case "IHDR": header = Header.Read(data); break;
                case "PLTE": palette = data.ToArray(); break;
                case "tRNS": transparency = data.ToArray(); break;
                case "IDAT": compressed.Write(data); break;
                case "IEND": ended = true; break;
                default:
                    // Upper-case first letter: a critical chunk this reader does not know.
                    if (char.IsUpper(typeName[0])) throw new AssetFormatException($"unknown critical chunk {typeName}");
                    break;
            }
        }
        var h = header!.Value;
        if (h.ColorType == Palette && palette is null) throw new AssetFormatException("a palette image without a PLTE chunk");
        var raw = Inflate(compressed, h);
        Unfilter(raw, h);
        return new Texture(name, h.Width, h.Height, ToRgba(raw, h, palette, transparency));
    }

    private readonly record struct Header(int Width, int Height, int BitDepth, int ColorType)
    {
        public int Channels => ColorType switch { Grey => 1, Rgb => 3, Palette => 1, GreyAlpha => 2, _ => 4 };
        public int Stride => (Width * Channels * BitDepth + 7) / 8;

        /// <summary>Bytes per complete pixel, at least one: the distance the filters look back.</summary>
        public int FilterStep => Math.Max(1, Channels * BitDepth / 8);

        public static Header Read(ReadOnlySpan<byte> d)
        {
            if (d.Length != 13) throw new AssetFormatException("the IHDR chunk has the wrong size");
            uint w = BinaryPrimitives.ReadUInt32BigEndian(d), hgt = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
            int depth = d[8], color = d[9];
            if (w == 0 || hgt == 0 || w > MaxSide || hgt > MaxSide)
                throw new AssetFormatException($"the image is {w} x {hgt} pixels; sizes from 1 to {MaxSide} are read");
            bool valid = color switch
            {
                Grey => depth is 1 or 2 or 4 or 8 or 16,
                Palette => depth is 1 or 2 or 4 or 8,
                Rgb or GreyAlpha or Rgba => depth is 8 or 16,
                _ => false,
            };
            if (!valid) throw new AssetFormatException($"unsupported PNG colour type {color} with bit depth {depth}");
            if (d[10] != 0 || d[11] != 0) throw new AssetFormatException("unknown PNG compression or filter method");
            if (d[12] != 0) throw new AssetFormatException("interlaced PNG images are not read; save the image without interlacing");
            return new Header((int)w, (int)hgt, depth, color);
        }
    }

    private static byte[] Inflate(MemoryStream compressed, Header h)
    {
        // Grown as data arrives, so a header that claims a huge image costs nothing until the data is there.
        long expected = (long)h.Height * (h.Stride + 1);
        var raw = new MemoryStream();
        compressed.Position = 0;
        try
        {
            using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
            var chunk = new byte[1 << 16];
            int n;
            while (raw.Length < expected && (n = zlib.Read(chunk)) > 0) raw.Write(chunk, 0, (int)Math.Min(n, expected - raw.Length));
        }
        catch (InvalidDataException e)
        {
            throw new AssetFormatException($"the image data is damaged ({e.Message})");
        }
        if (raw.Length < expected) throw new AssetFormatException("the image data ends early (fewer rows than the header says)");
        return raw.GetBuffer();
    }

    private static void Unfilter(byte[] raw, Header h)
    {
        int stride = h.Stride, step = h.FilterStep;
        for (int y = 0; y < h.Height; y++)
        {
            int row = y * (stride + 1) + 1;
            int previous = row - (stride + 1);
            byte filter = raw[row - 1];
            for (int x = 0; x < stride; x++)
            {
                int a = x >= step ? raw[row + x - step] : 0;
                int b = y > 0 ? raw[previous + x] : 0;
                int c = x >= step && y > 0 ? raw[previous + x - step] : 0;
                raw[row + x] = filter switch
                {
                    0 => raw[row + x],
                    1 => (byte)(raw[row + x] + a),
                    2 => (byte)(raw[row + x] + b),
                    3 => (byte)(raw[row + x] + ((a + b) >> 1)),
                    4 => (byte)(raw[row + x] + Paeth(a, b, c)),
                    _ => throw new AssetFormatException($"row {y} has unknown filter type {filter}"),
                };
            }
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static byte[] ToRgba(byte[] raw, Header h, byte[]? palette, byte[]? transparency)
    {
        var rgba = new byte[h.Width * h.Height * 4];
        int stride = h.Stride, channels = h.Channels, depth = h.BitDepth;
        int maxSample = (1 << Math.Min(depth, 8)) - 1;
        for (int y = 0; y < h.Height; y++)
        {
            int row = y * (stride + 1) + 1;
            for (int x = 0; x < h.Width; x++)
            {
                int o = (y * h.Width + x) * 4;
                if (h.ColorType == Palette)
                {
                    int index = SubByteSample(raw, row, x, depth);
                    if (index * 3 + 2 >= palette!.Length) throw new AssetFormatException($"pixel ({x}, {y}) uses palette entry {index}, which the palette lacks");
                    rgba[o] = palette[index * 3];
                    rgba[o + 1] = palette[index * 3 + 1];
                    rgba[o + 2] = palette[index * 3 + 2];
                    rgba[o + 3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
                    continue;
                }
                if (h.ColorType == Grey && depth < 8)
                {
                    int level = SubByteSample(raw, row, x, depth);
                    byte grey = (byte)(level * 255 / maxSample);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = grey;
                    rgba[o + 3] = transparency is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(transparency) == level ? (byte)0 : (byte)255;
                    continue;
                }
                int bytesPerSample = depth / 8;
                int p = row + x * channels * bytesPerSample;
                byte S(int channel) => raw[p + channel * bytesPerSample];
                switch (h.ColorType)
                {
                    case Grey:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = S(0);
                        rgba[o + 3] = KeyedOut(raw, p, bytesPerSample, 1, transparency) ? (byte)0 : (byte)255;
                        break;
                    case GreyAlpha:
                        rgba[o] = rgba[o + 1] = rgba[o + 2] = S(0);
                        rgba[o + 3] = S(1);
                        break;
                    case Rgb:
                        rgba[o] = S(0);
                        rgba[o + 1] = S(1);
                        rgba[o + 2] = S(2);
                        rgba[o + 3] = KeyedOut(raw, p, bytesPerSample, 3, transparency) ? (byte)0 : (byte)255;
                        break;
                    default:
                        rgba[o] = S(0);
                        rgba[o + 1] = S(1);
                        rgba[o + 2] = S(2);
                        rgba[o + 3] = S(3);
                        break;
                }
            }
        }
        return rgba;
    }

    /// <summary>Pixel <paramref name="x"/> of a row packed at 1, 2 or 4 bits per pixel (8 reads a byte), high bits first.</summary>
    private static int SubByteSample(byte[] raw, int row, int x, int depth)
    {
        if (depth == 8) return raw[row + x];
        int bit = x * depth;
        int shift = 8 - depth - (bit & 7);
        return (raw[row + (bit >> 3)] >> shift) & ((1 << depth) - 1);
    }

    /// <summary>True when a grey or RGB pixel equals the tRNS colour key (compared at full sample depth).</summary>
    private static bool KeyedOut(byte[] raw, int p, int bytesPerSample, int channels, byte[]? key)
    {
        if (key is null || key.Length < channels * 2) return false;
        for (int c = 0; c < channels; c++)
        {
            int sample = bytesPerSample == 2 ? BinaryPrimitives.ReadUInt16BigEndian(raw.AsSpan(p + c * 2)) : raw[p + c];
            if (sample != BinaryPrimitives.ReadUInt16BigEndian(key.AsSpan(c * 2))) return false;
        }
        return true;
    }

    /// <summary>The CRC-32 of PNG chunks (and zip): reflected polynomial 0xEDB88320.</summary>
    private static class Crc32
    {
        private static readonly uint[] Table = Build();

        public static uint Of(ReadOnlySpan<byte> bytes)
        {
            uint crc = 0xFFFFFFFF;
            foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc ^ 0xFFFFFFFF;
        }

        private static uint[] Build()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
