using System.Text;

namespace Fireworks.Tools.SoundGen;

/// <summary>The facts about a WAV file that the output check needs.</summary>
internal sealed record WavInfo(int Channels, int SampleRate, int BitsPerSample, double Seconds, double Peak);

/// <summary>Writes 16-bit PCM mono WAV files and reads back 16-bit PCM ones of any channel count and rate.</summary>
internal static class WavFile
{
    private const short PcmFormat = 1;

    // Some recorders tag plain PCM as "extensible" and name the real format in a sub-format field.
    private const ushort ExtensibleFormat = 0xFFFE;

    /// <summary>Writes samples in [-1, 1] as 16-bit PCM mono; values outside are clamped.</summary>
    public static void Write(string path, double[] samples, int sampleRate)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        const short blockAlign = channels * bitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        using var writer = new BinaryWriter(File.Create(path));
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(PcmFormat);
        writer.Write(channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(bitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (double sample in samples)
            writer.Write((short)Math.Round(Math.Clamp(sample, -1.0, 1.0) * short.MaxValue));
    }

    /// <summary>Reads a WAV file's format, length and peak; throws InvalidDataException saying what is wrong.</summary>
    public static WavInfo Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || Tag(bytes, 0) != "RIFF" || Tag(bytes, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, sampleRate = 0, bits = 0;
        int offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            string tag = Tag(bytes, offset);
            int size = BitConverter.ToInt32(bytes, offset + 4);
            int body = offset + 8;
            if (size < 0 || body + size > bytes.Length)
                throw new InvalidDataException($"chunk '{tag}' runs past the end of the file");

            if (tag == "fmt ")
            {
                if (size < 16)
                    throw new InvalidDataException("fmt chunk is shorter than 16 bytes");
                ushort format = BitConverter.ToUInt16(bytes, body);
                if (format == ExtensibleFormat && size >= 26)
                    format = BitConverter.ToUInt16(bytes, body + 24);
                channels = BitConverter.ToInt16(bytes, body + 2);
                sampleRate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
                if (format != PcmFormat || bits != 16)
                    throw new InvalidDataException($"expected 16-bit PCM, found format {format} with {bits} bits");
                if (channels < 1 || sampleRate < 1)
                    throw new InvalidDataException($"fmt chunk has {channels} channels at {sampleRate} Hz");
            }
            else if (tag == "data")
            {
                if (channels == 0)
                    throw new InvalidDataException("data chunk comes before the fmt chunk");
                return new WavInfo(channels, sampleRate, bits, (double)size / (2 * channels) / sampleRate, Peak(bytes, body, size));
            }
            // Chunks are padded to an even length.
            offset = body + size + (size & 1);
        }
        throw new InvalidDataException(channels == 0 ? "no fmt chunk" : "no data chunk");
    }

    private static string Tag(byte[] bytes, int offset) => Encoding.ASCII.GetString(bytes, offset, 4);

    private static double Peak(byte[] bytes, int start, int size)
    {
        int peak = 0;
        for (int i = start; i + 1 < start + size; i += 2)
            peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
        return peak / (double)short.MaxValue;
    }
}
