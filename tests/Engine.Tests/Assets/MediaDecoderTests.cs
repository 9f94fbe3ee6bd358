/*
 * Feeds small sound and image files through the registry and compares the decoded result with
 * known values. WAV and PNG files are mostly built in memory by TestMedia, with one row of test
 * data per encoding, while the Ogg sound is a real file checked by its measurable properties
 * because its compression is lossy. Sounds must come out as mono float samples and images as RGBA
 * with four bytes per pixel, whatever the layout in the file.
 */
using Fireworks.Engine.Audio;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Tests.Assets;

public class MediaDecoderTests
{
    // Two frames per case: full positive then full negative on the left channel; the right channel
    // (when there is one) is silent, so the mono mix halves them.
    public static TheoryData<string, byte[], float[]> WavCases => new()
    {
        { "pcm 8-bit mono", TestMedia.Wav(1, 1, 8, 8000, new byte[] { 255, 0 }), new[] { 127 / 128f, -1f } },
        { "pcm 16-bit mono", TestMedia.Wav(1, 1, 16, 8000, new byte[] { 0x00, 0x40, 0x00, 0x80 }), new[] { 0.5f, -1f } },
        { "pcm 24-bit stereo", TestMedia.Wav(1, 2, 24, 8000, new byte[] { 0, 0, 0x40, 0, 0, 0, 0, 0, 0x80, 0, 0, 0 }), new[] { 0.25f, -0.5f } },
        { "pcm 32-bit mono", TestMedia.Wav(1, 1, 32, 8000, new byte[] { 0, 0, 0, 0x40, 0, 0, 0, 0x80 }), new[] { 0.5f, -1f } },
        { "float 32-bit stereo", TestMedia.Wav(3, 2, 32, 8000, Floats(0.5f, 0f, -1f, 0f)), new[] { 0.25f, -0.5f } },
        { "extensible pcm 24-bit", TestMedia.Wav(1, 1, 24, 8000, new byte[] { 0, 0, 0x40, 0, 0, 0x80 }, extensible: true), new[] { 0.5f, -1f } },
    };

    /// <summary>
    /// 8-bit samples are centred on 128, so 255 gives (255 - 128) / 128 = 127/128 and 0 gives -1.
    /// Wider samples are signed and little-endian: the 24-bit bytes 0, 0, 0x40 are 0x400000 /
    /// 0x800000 = 0.5, and averaging with the silent right channel leaves 0.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(WavCases))]
    public void WavFilesBecomeMonoSamples(string name, byte[] file, float[] expected)
    {
        using var content = new ContentFolder().Write("sounds/s.wav", file);
        var clip = content.Registry().Load<AudioClip>("@sounds/s");
        Assert.True(clip.Ok, $"{name}: {string.Join("; ", clip.Errors)}");
        Assert.Equal(8000, clip.Value!.SampleRate);
        // Exact comparison works because all the expected values are fractions with a power of two
        // below, which a float holds without rounding.
        Assert.Equal(expected, clip.Value.Samples);
    }

    [Fact]
    public void OggVorbisIsDecodedThroughNVorbis()
    {
        // 0.25 s of a 440 Hz sine at half amplitude in both channels, 22050 Hz, made with sox.
        var ogg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Media", "tone_440hz_stereo.ogg"));
        using var content = new ContentFolder().Write("sounds/tone.ogg", ogg);
        var clip = content.Registry().Get<AudioClip>("@sounds/tone")!;
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.24f, 0.26f);
        // The root mean square of a sine is its amplitude divided by the square root of 2, here
        // about 0.354. Both channels carry the same tone, so mixing them to mono keeps the
        // amplitude.
        float rms = MathF.Sqrt(clip.Samples.Sum(s => s * s) / clip.Samples.Length);
        Assert.InRange(rms, 0.5f / MathF.Sqrt(2) - 0.03f, 0.5f / MathF.Sqrt(2) + 0.03f);
        // Pairs each sample with the next and counts the changes of sign.
        int crossings = clip.Samples.Zip(clip.Samples.Skip(1)).Count(p => p.First < 0 != p.Second < 0);
        // A sine crosses zero twice per cycle: 440 Hz for a quarter of a second is 110 cycles, so
        // about 220 crossings. This would catch a wrong pitch, which the loudness check cannot.
        Assert.InRange(crossings, 2 * 440 / 4 - 4, 2 * 440 / 4 + 4);
    }

    // Each case is a 3 x 2 image whose expected RGBA pixels are listed row by row.
    public static TheoryData<string, byte[], byte[]> PngCases => new()
    {
        {
            "rgba 8-bit",
            TestMedia.Png(3, 2, 8, 6, new[] { new byte[] { 1, 2, 3, 4, 50, 60, 70, 80, 200, 210, 220, 230 }, new byte[] { 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 255, 128 } }),
            new byte[] { 1, 2, 3, 4, 50, 60, 70, 80, 200, 210, 220, 230, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 255, 128 }
        },
        {
            "rgb 8-bit",
            TestMedia.Png(3, 2, 8, 2, new[] { new byte[] { 10, 20, 30, 40, 50, 60, 70, 80, 90 }, new byte[] { 90, 80, 70, 60, 50, 40, 30, 20, 10 } }),
            new byte[] { 10, 20, 30, 255, 40, 50, 60, 255, 70, 80, 90, 255, 90, 80, 70, 255, 60, 50, 40, 255, 30, 20, 10, 255 }
        },
        {
            "grey 8-bit with a transparent key",
            TestMedia.Png(3, 2, 8, 0, new[] { new byte[] { 0, 128, 255 }, new byte[] { 7, 7, 9 } }, trns: new byte[] { 0, 7 }),
            new byte[] { 0, 0, 0, 255, 128, 128, 128, 255, 255, 255, 255, 255, 7, 7, 7, 0, 7, 7, 7, 0, 9, 9, 9, 255 }
        },
        {
            "grey and alpha 8-bit",
            TestMedia.Png(3, 2, 8, 4, new[] { new byte[] { 10, 1, 20, 2, 30, 3 }, new byte[] { 40, 4, 50, 5, 60, 6 } }),
            new byte[] { 10, 10, 10, 1, 20, 20, 20, 2, 30, 30, 30, 3, 40, 40, 40, 4, 50, 50, 50, 5, 60, 60, 60, 6 }
        },
        {
            "palette 8-bit with alpha",
            TestMedia.Png(3, 2, 8, 3, new[] { new byte[] { 0, 1, 2 }, new byte[] { 2, 1, 0 } }, palette: new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255 }, trns: new byte[] { 128 }),
            new byte[] { 255, 0, 0, 128, 0, 255, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255, 0, 255, 0, 255, 255, 0, 0, 128 }
        },
        {
            "palette 2-bit",
            TestMedia.Png(3, 2, 2, 3, new[] { new byte[] { 0b00_01_10_00 }, new byte[] { 0b10_10_00_00 } }, palette: new byte[] { 1, 1, 1, 2, 2, 2, 3, 3, 3 }),
            new byte[] { 1, 1, 1, 255, 2, 2, 2, 255, 3, 3, 3, 255, 3, 3, 3, 255, 3, 3, 3, 255, 1, 1, 1, 255 }
        },
        {
            "grey 1-bit",
            TestMedia.Png(3, 2, 1, 0, new[] { new byte[] { 0b101_00000 }, new byte[] { 0b010_00000 } }),
            new byte[] { 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255 }
        },
        {
            "rgb 16-bit keeps the high bytes",
            TestMedia.Png(3, 2, 16, 2, new[] { Repeat(3, 0x12, 0x34, 0x56, 0x78, 0x9A, 0xBC), Repeat(3, 0xFF, 0x00, 0x00, 0xFF, 0x80, 0x01) }),
            new byte[] { 0x12, 0x56, 0x9A, 255, 0x12, 0x56, 0x9A, 255, 0x12, 0x56, 0x9A, 255, 0xFF, 0x00, 0x80, 255, 0xFF, 0x00, 0x80, 255, 0xFF, 0x00, 0x80, 255 }
        },
    };

    /// <summary>
    /// Pixels without transparency data get alpha 255. A trns chunk changes that: in the grey case
    /// value 7 becomes fully transparent, and in the palette case its single byte covers entry 0
    /// while the other entries stay opaque. Low bit depths are packed from the high bit down and
    /// grey is stretched to the full range, so the 1-bit row 101 gives 255, 0, 255.
    /// </summary>
    [Theory]
    [MemberData(nameof(PngCases))]
    public void PngImagesBecomeRgbaPixels(string name, byte[] file, byte[] expected)
    {
        using var content = new ContentFolder().Write("textures/t.png", file);
        var texture = content.Registry().Load<Texture>("@textures/t");
        Assert.True(texture.Ok, $"{name}: {string.Join("; ", texture.Errors)}");
        Assert.Equal((3, 2), (texture.Value!.Width, texture.Value.Height));
        Assert.Equal(expected, texture.Value.Pixels);
    }

    /// <summary>
    /// The three cases are RGBA with 8 bits, RGB with 16 bits and grey with 8 bits. They differ in
    /// bytes per pixel (4, 6 and 1), which is the distance at which PNG filters look back to the
    /// left.
    /// </summary>
    [Theory]
    [InlineData(8, 6, 4)]
    [InlineData(16, 2, 3)]
    [InlineData(8, 0, 1)]
    public void EveryRowFilterIsUndone(int bitDepth, int colorType, int channels)
    {
        // Ten rows of noise: each of the five filters is used twice, with and without a row above.
        const int width = 5, height = 10;
        // The fixed seed gives the same noise on each run.
        var random = new Random(7);
        var rows = Enumerable.Range(0, height).Select(_ =>
        {
            // For 16-bit RGB this is 5 * 3 * 16 / 8 = 30 bytes. The test's arithmetic needs a
            // depth of at least 8.
            var row = new byte[width * channels * bitDepth / 8];
            random.NextBytes(row);
            return row;
        }).ToArray();
        using var content = new ContentFolder().Write("textures/noise.png", TestMedia.Png(width, height, bitDepth, colorType, rows));
        var texture = content.Registry().Get<Texture>("@textures/noise")!;
        int bytesPerSample = bitDepth / 8;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < 4; c++)
                {
                    // Finds the file channel behind output channel c. Grey feeds red, green and
                    // blue from channel 0, and -1 marks an alpha the file does not have.
                    int source = c < channels ? c : channels == 1 && c < 3 ? 0 : -1;
                    // PNG stores 16-bit samples high byte first, so the first byte of the sample
                    // is the one kept. For x = 2 and channel 1 in RGB that is byte (2 * 3 + 1) * 2
                    // = 14 of the row.
                    byte expected = source < 0 ? (byte)255 : rows[y][(x * channels + source) * bytesPerSample];
                    Assert.Equal(expected, texture.Pixels[(y * width + x) * 4 + c]);
                }
    }

    /// <summary>
    /// BitConverter uses the machine's byte order, which matches WAV on little-endian machines.
    /// </summary>
    private static byte[] Floats(params float[] values) => values.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Repeats one pixel's bytes along a row: three times 6 bytes makes the 18 of a 16-bit RGB row.
    /// </summary>
    private static byte[] Repeat(int times, params byte[] pattern) => Enumerable.Repeat(pattern, times).SelectMany(p => p).ToArray();
}
