using System.Buffers.Binary;
using Fireworks.Engine.Rendering;
using StbImageSharp;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Reads PNG images into RGBA8. The pixels come from StbImageSharp (every colour type and bit
/// depth, interlaced or not; sixteen-bit samples keep their high byte). First the file's chunks are
/// walked and every checksum tested, so a damaged or cut file is told apart from a strange one, and
/// the header is checked, so an odd image is refused with a message that says what is odd.
/// </summary>
public static class PngDecoder
{
    public const int MaxSide = 8192;

    private const int Grey = 0, Rgb = 2, Palette = 3, GreyAlpha = 4, Rgba = 6;

    private static ReadOnlySpan<byte> Signature => new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>The image of <paramref name="file"/>, or none with what is wrong with it in <paramref name="problem"/>.</summary>
    public static Texture? TryDecode(string name, byte[] file, out string problem)
    {
        try
        {
            problem = "";
            return Decode(name, file);
        }
        catch (AssetFormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    internal static Texture Decode(string name, byte[] file)
    {
        CheckStructure(file);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(file, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder's own words name its insides, not the file.
            throw new AssetFormatException("the image data is damaged (its pixels do not unpack)");
        }
        return new Texture(name, image.Width, image.Height, image.Data);
    }

    /// <summary>Signature, chunk lengths and checksums, an IHDR first that this reader takes, a palette where one is needed, an IEND.</summary>
    private static void CheckStructure(ReadOnlySpan<byte> file)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature))
            throw new AssetFormatException("not a PNG file (no PNG signature)");
        int colorType = -1;
        bool palette = false;
        int at = 8;
        while (true)
        {
            if (at + 12 > file.Length) throw new AssetFormatException("the file ends before its IEND chunk (it was cut short)");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(file[at..]);
            if (length > file.Length - at - 12) throw new AssetFormatException("a chunk runs past the end of the file (it was cut short)");
            var data = file.Slice(at + 8, (int)length);
            string type = System.Text.Encoding.ASCII.GetString(file.Slice(at + 4, 4));
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(file[(at + 8 + (int)length)..]);
            if (System.IO.Hashing.Crc32.HashToUInt32(file.Slice(at + 4, 4 + (int)length)) != crc)
                throw new AssetFormatException(type.All(char.IsAsciiLetter)
                    ? $"the {type} chunk is damaged (its checksum does not match)"
                    : "a chunk is damaged (its checksum does not match)");
            at += 12 + (int)length;
            if (colorType < 0 && type != "IHDR") throw new AssetFormatException("the first chunk is not IHDR");
            switch (type)
            {
                case "IHDR": colorType = ReadHeader(data); break;
                case "PLTE": palette = true; break;
                case "IDAT" or "tRNS": break;
                case "IEND":
                    if (colorType == Palette && !palette) throw new AssetFormatException("a palette image without a PLTE chunk");
                    return;
                default:
                    // Upper-case first letter: a critical chunk this reader does not know.
                    if (char.IsUpper(type[0])) throw new AssetFormatException($"unknown critical chunk {type}");
                    break;
            }
        }
    }

    /// <summary>Checks the IHDR chunk; the image's colour type.</summary>
    private static int ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new AssetFormatException("the IHDR chunk has the wrong size");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d), h = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        int depth = d[8], color = d[9];
        if (w == 0 || h == 0 || w > MaxSide || h > MaxSide)
            throw new AssetFormatException($"the image is {w} x {h} pixels; sizes from 1 to {MaxSide} are read");
        bool valid = color switch
        {
            Grey => depth is 1 or 2 or 4 or 8 or 16,
            Palette => depth is 1 or 2 or 4 or 8,
            Rgb or GreyAlpha or Rgba => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new AssetFormatException($"unsupported PNG colour type {color} with bit depth {depth}");
        if (d[10] != 0 || d[11] != 0) throw new AssetFormatException("unknown PNG compression or filter method");
        if (d[12] > 1) throw new AssetFormatException($"unknown PNG interlace method {d[12]}");
        return color;
    }
}
