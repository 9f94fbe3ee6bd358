/*
 * Turns the bytes of a WAV file into a mono AudioClip. Decode walks the chunks, has WavFormat read
 * and check the fmt chunk, and remembers where the samples lie; MixToMono then converts them.
 * Mixing waits until the walk ends, so the two chunks may come in either order.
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
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new AssetFormatException("not a WAV file (no RIFF/WAVE header)");
        WavFormat? format = null;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int at = 12;
        // A chunk header takes 8 bytes; fewer left over at the end are ignored.
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // Held as a long because an unsigned 32-bit size can exceed int, and the padding below
            // may add one more.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            int start = at + 8;
            // Writers that stream leave the data size open (0 or 0xFFFFFFFF): take what the file holds.
            int length = (int)Math.Min(size, file.Length - start);
            if (id.SequenceEqual("fmt "u8)) format = WavFormat.Read(file.Slice(start, length));
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(start, length);
                haveData = true;
            }
            // Chunks are padded to even lengths: 5 bytes starting at 20 put the next header at 26.
            // The clamp stops at the file's end.
            at = start + (int)Math.Min(size + (size & 1), file.Length - start);
        }
        if (format is not { } f) throw new AssetFormatException("no fmt chunk: the file does not say how its samples are stored");
        if (!haveData) throw new AssetFormatException("no data chunk: the file holds no samples");
        return new AudioClip(name, MixToMono(data, f), f.Rate);
    }

    private static float[] MixToMono(ReadOnlySpan<byte> data, WavFormat format)
    {
        int bytesPerSample = format.BytesPerSample, channels = format.Channels;
        int frameSize = bytesPerSample * channels;
        // Whole division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames.
        int frames = data.Length / frameSize;
        // Checked before the array is allocated.
        if (frames > AssetLimits.SoundSamples) throw AssetLimits.SoundTooLong(frames, format.Rate);
        var samples = new float[frames];
        float scale = 1f / channels;
        for (int f = 0; f < frames; f++)
        {
            float sum = 0f;
            var frame = data.Slice(f * frameSize, frameSize);
            for (int c = 0; c < channels; c++) sum += format.Sample(frame.Slice(c * bytesPerSample, bytesPerSample));
            samples[f] = sum * scale;
        }
        return samples;
    }
}
