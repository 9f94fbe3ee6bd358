/*
 * Decodes a WAV file held in memory into a mono clip of float samples. Decode walks the chunks,
 * notes the fmt fields and the place of the sample data, and checks them after the walk, so the
 * two chunks may come in either order. MixToMono then averages the channels of each frame, with
 * Sample converting single values. Both rely on the checks in Decode, which throws
 * AssetFormatException with a reason for the author when one fails.
 */
using System.Buffers.Binary;
using Fireworks.Engine.Audio;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Reads RIFF/WAVE files: PCM with 8, 16, 24 or 32 bits per sample, or 32-bit float, any number of
/// channels (mixed down to mono by averaging). WAVE_FORMAT_EXTENSIBLE headers are read too.
/// </summary>
internal static class WavDecoder
{
    /// <summary>
    /// Format tags of the fmt chunk. Extensible is not an encoding itself: it says that the real
    /// tag stands further on in the chunk.
    /// </summary>
    private const int Pcm = 1;
    private const int Float = 3;
    private const int Extensible = 0xFFFE;

    /// <summary>Sample rates a sound may have: from telephone quality to studio masters.</summary>
    public const int MinSampleRate = 4000, MaxSampleRate = 384_000;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        // The length test comes first so that the slices stay inside the file. Bytes 4 to 7, the
        // RIFF size, are not looked at.
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetFormatException("not a WAV file (no RIFF/WAVE header)");
        int format = -1, channels = 0, bits = 0, blockAlign = 0;
        uint sampleRate = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // Kept as a long, so that a size near 4 GB does not turn negative and adding the
            // padding byte below cannot overflow.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int start = at + 8;
            // Writers that stream leave the data size open (0 or 0xFFFFFFFF): take what the file holds.
            int length = (int)Math.Min(size, file.Length - start);
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16.
                if (length < 16) throw new AssetFormatException("the fmt chunk is too short");
                var fmt = file.Slice(start, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == Extensible)
                {
                    // The real format tag is in bytes 24 and 25, hence at least 26.
                    if (length < 26) throw new AssetFormatException("the extensible fmt chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(start, length);
                haveData = true;
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6. The limit keeps
            // the position within the file, and as the header is skipped each time, the loop ends.
            at = start + (int)Math.Min(size + (size & 1), file.Length - start);
        }
        // The tag is read as an unsigned number, so -1 can only mean that no fmt chunk was seen.
        if (format < 0) throw new AssetFormatException("no fmt chunk: the file does not say how its samples are stored");
        // A flag is used because an empty data chunk is allowed and gives a clip without samples.
        if (!haveData) throw new AssetFormatException("no data chunk: the file holds no samples");
        bool supported = (format == Pcm && bits is 8 or 16 or 24 or 32) || (format == Float && bits == 32);
        if (!supported)
            throw new AssetFormatException($"unsupported WAV encoding (format {format}, {bits} bits); save as PCM 8, 16, 24 or 32 bits, or 32-bit float");
        if (channels < 1) throw new AssetFormatException("the fmt chunk gives no channels");
        if (sampleRate < 1) throw new AssetFormatException("the fmt chunk gives no sample rate");
        if (sampleRate < MinSampleRate || sampleRate > MaxSampleRate)
            throw new AssetFormatException($"sample rate {sampleRate} Hz: expected {MinSampleRate} to {MaxSampleRate} Hz (44100 or 48000 are usual)");
        int bytesPerSample = bits / 8;
        // Two channels of 16 bits need blocks of 4 bytes, for example. Passing this check means
        // the frame size used for mixing matches the file's own.
        if (blockAlign != channels * bytesPerSample)
            throw new AssetFormatException($"the fmt chunk is inconsistent: {channels} channels of {bits} bits need blocks of {channels * bytesPerSample} bytes, not {blockAlign}");
        return new AudioClip(name, MixToMono(data, format, bytesPerSample, channels), (int)sampleRate);
    }

    private static float[] MixToMono(ReadOnlySpan<byte> data, int format, int bytesPerSample, int channels)
    {
        int frameSize = bytesPerSample * channels;
        // Integer division drops an incomplete last frame: 10 bytes in frames of 4 give 2 frames.
        int frames = data.Length / frameSize;
        var samples = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            var frame = data.Slice(f * frameSize, frameSize);
            for (int c = 0; c < channels; c++) sum += Sample(frame.Slice(c * bytesPerSample, bytesPerSample), format);
            samples[f] = sum * scale;
        }
        return samples;
    }

    /// <summary>
    /// PCM is scaled to -1 up to just under 1. Samples of 8 bits are unsigned with silence at 128,
    /// so 0 gives -1. For 24 bits, shifting left and back by 8 extends the sign: FF FF FF becomes
    /// -1, not 16777215. Float samples pass unchanged, without clamping.
    /// </summary>
    private static float Sample(ReadOnlySpan<byte> s, int format) => s.Length switch
    {
        1 => (s[0] - 128) / 128f,
        2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        3 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
        _ => format == Float ? BinaryPrimitives.ReadSingleLittleEndian(s) : BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };
}
