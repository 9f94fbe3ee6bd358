/*
 * Turns the bytes of an Ogg Vorbis file into a mono clip by averaging the channels of each sample
 * frame NVorbis unpacks. A failure while decoding comes out as an AssetFormatException, except for
 * running out of memory, which passes through.
 */
using Fireworks.Engine.Audio;
using NVorbis;

namespace Fireworks.Engine.Assets;

/// <summary>Reads Ogg Vorbis files through NVorbis, mixed down to mono.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(string name, byte[] file)
    {
        if (!file.AsSpan().StartsWith("OggS"u8)) throw new AssetFormatException("not an Ogg file (no OggS header)");
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            int channels = reader.Channels;
            if (channels < 1 || reader.SampleRate < 1) throw new AssetFormatException("not a readable Ogg Vorbis file (no channels or sample rate)");
            WavFormat.CheckRate(reader.SampleRate);
            var mono = new List<float>();
            // ReadSamples counts single floats, not frames, so the length is a multiple of the
            // channel count: in stereo 8192 floats hold 4096 whole frames.
            var buffer = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                for (int i = 0; i + channels <= read; i += channels)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++) sum += buffer[i + c];
                    mono.Add(sum / channels);
                    // Tested as samples arrive, so an overlong sound stops one sample past the
                    // limit instead of being unpacked to its end.
                    if (mono.Count > AssetLimits.SoundSamples) throw AssetLimits.SoundTooLong(reader.TotalSamples, reader.SampleRate);
                }
            return new AudioClip(name, mono.ToArray(), reader.SampleRate);
        }
        catch (AssetFormatException)
        {
            // Rethrown untouched, or the handler below would replace its precise message with the
            // general one.
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports damaged or foreign data with assorted exception types, in its own words.
            throw new AssetFormatException("not a readable Ogg Vorbis file (its sound data is damaged)");
        }
    }
}
