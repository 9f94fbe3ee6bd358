/*
 * Opens WAV, Ogg Vorbis and MP3 files through MusicFile and checks the samples, lengths, seek
 * positions and error messages that come back. WAV files are built from known numbers with Encode,
 * so their frames can be compared one by one. The lossy formats use recorded tones, judged by
 * loudness and by counted periods through Rms and Crossings. Streams count in frames, while
 * buffers hold interleaved floats, so stereo code converts between them with a factor of two.
 */
using System.Buffers.Binary;
using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Tests.Assets;

namespace Fireworks.Engine.Tests.Audio.Music;

/// <summary>Music files of each kind stream out as the samples they hold, seek where they are told, and say plainly what is wrong with a bad one.</summary>
public sealed class MusicStreamTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has a folder to
    /// itself and equal file names can't collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-music-").FullName;

    /// <summary>
    /// This runs after the test body, when its using streams are closed; on Windows a file still
    /// open could block the delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static string Media(string name) => Path.Combine(AppContext.BaseDirectory, "Assets", "Media", name);

    [Theory]
    [InlineData(1, 16)]
    [InlineData(1, 24)]
    [InlineData(3, 32)]
    public void AWavFileStreamsItsFramesInBlocksAndSeeks(int format, int bits)
    {
        // Two channels: the left counts up, the right counts down, 1000 frames.
        const int frames = 1000;
        // Steps of 1 / 2048 encode without rounding: one step is 16 units at 16 bits and 4096 at
        // 24 bits. The largest value, 999 / 2048, is about 0.49 and so fits each format.
        var values = new float[2 * frames];
        for (int i = 0; i < frames; i++) (values[2 * i], values[2 * i + 1]) = (i / 2048f, -i / 2048f);
        string path = Write("count.wav", TestMedia.Wav(format, 2, bits, 22050, Encode(values, format, bits)));

        using var stream = MusicFile.Open(path);
        Assert.Equal((22050, 2, frames), (stream.SampleRate, stream.Channels, (int)stream.Length));
        var read = new List<float>();
        // The block holds 300 frames, which doesn't divide 1000, so the stream must also deliver a
        // partly filled block at the end.
        var block = new float[2 * 300];
        int n;
        while ((n = stream.Read(block)) > 0) read.AddRange(block.Take(2 * n));
        Assert.Equal(values, read, new NearlyEqual(1e-4f));

        // The stream stands at its end, so this seek goes backwards. Neighbouring frames differ by
        // 1 / 2048, about 0.0005, which exceeds the tolerance, so landing one frame off fails.
        stream.Seek(777);
        Assert.Equal(1, stream.Read(block.AsSpan(0, 2)));
        Assert.Equal(777 / 2048f, block[0], 1e-4f);
        Assert.Equal(-777 / 2048f, block[1], 1e-4f);
    }

    [Theory]
    [InlineData("tone_440_660hz_stereo.ogg")]
    [InlineData("tone_440_660hz_stereo.mp3")]
    public void OggAndMp3FilesStreamBothChannels(string file)
    {
        // One second, 44.1 kHz: 440 Hz at half level on the left, 660 Hz at a quarter on the right (made with sox, then ffmpeg).
        using var stream = MusicFile.Open(Media(file));
        Assert.Equal((44100, 2), (stream.SampleRate, stream.Channels));
        var left = new List<float>();
        var right = new List<float>();
        var block = new float[2 * 1024];
        int n;
        while ((n = stream.Read(block)) > 0)
            for (int i = 0; i < n; i++) { left.Add(block[2 * i]); right.Add(block[2 * i + 1]); }
        // MP3 adds the encoder's delay and padding.
        Assert.InRange(left.Count, 44100, 44100 + 2400);
        Assert.InRange(stream.Length, 44100, 44100 + 2400);
        // Half a second from the middle: 220 and 330 periods.
        var middle = Enumerable.Range(11025, 22050);
        // A sine's RMS is its peak divided by the square root of 2, about 0.354 on the left and
        // 0.177 on the right. The two bands don't overlap, so swapped channels fail.
        Assert.InRange(Rms(middle.Select(i => left[i])), 0.5f / MathF.Sqrt(2) - 0.03f, 0.5f / MathF.Sqrt(2) + 0.03f);
        Assert.InRange(Rms(middle.Select(i => right[i])), 0.25f / MathF.Sqrt(2) - 0.03f, 0.25f / MathF.Sqrt(2) + 0.03f);
        Assert.InRange(Crossings(middle.Select(i => left[i]).ToList()), 220 - 2, 220 + 2);
        Assert.InRange(Crossings(middle.Select(i => right[i]).ToList()), 330 - 2, 330 + 2);

    }

    [Theory]
    [InlineData("tone_440_660hz_stereo.ogg")]
    [InlineData("tone_440_660hz_stereo.mp3")]
    public void ASeekLandsAtMostAVorbisBlockOrAnMp3FrameFromWhereReadingThroughGetsTo(string file)
    {
        float[] whole;
        using (var stream = MusicFile.Open(Media(file)))
        {
            whole = new float[2 * stream.Length];
            for (int at = 0, n; (n = stream.Read(whole.AsSpan(at))) > 0; at += 2 * n) { }
        }
        foreach (int frame in new[] { 20000, 0, 1000, 22050, 33333, 0 })
        {
            using var stream = MusicFile.Open(Media(file));
            // Moving away first makes the tested seek start in mid-file, going forwards for 20000
            // and backwards for 1000. Without it, a seek to 0 would pass even if it did nothing.
            stream.Seek(12345);
            stream.Seek(frame);
            var block = new float[2 * 400];
            Assert.Equal(400, stream.Read(block));
            // Looks for the place in the full read whose 400 frames match the block bit for bit,
            // from 1024 frames before the target to 1152 after it; for 20000 that is 18976 to
            // 21152. The cast to int? keeps "no match" as null, apart from a true match at frame
            // 0.
            int? landed = Enumerable.Range(Math.Max(0, frame - 1024), 1024 + 1152 + 1)
                .Where(f => block.AsSpan().SequenceEqual(whole.AsSpan(2 * f, block.Length))).Select(f => (int?)f).FirstOrDefault();
            Assert.True(landed.HasValue, $"{file}: a seek to frame {frame} read samples from nowhere near it");
            // The start is exact, so a show played from its start hears the file as it is.
            if (frame == 0) Assert.Equal(0, landed);
        }
    }

    [Fact]
    public void ABadMusicFileSaysWhatIsWrongInAFewWords()
    {
        var wav = TestMedia.Wav(1, 2, 16, 44100, new byte[400]);
        // Null bytes mean the file is never written. The cut file keeps 20 bytes, which is the
        // 12-byte RIFF header and one 8-byte chunk header, so no chunk has its contents.
        var cases = new (string name, byte[]? bytes, string expected)[]
        {
            ("missing.ogg", null, "no such file"),
            ("notes.txt", "la la la"u8.ToArray(), "not a music file this game reads; expected WAV, OGG (Vorbis) or MP3"),
            ("cut.wav", wav[..20], "no fmt chunk"),
            ("eight-bit-float.wav", TestMedia.Wav(3, 1, 8, 44100, new byte[10]), "unsupported WAV encoding"),
            ("slow.wav", TestMedia.Wav(1, 1, 16, 100, new byte[10]), "sample rate 100 Hz"),
            ("damaged.ogg", "OggS"u8.ToArray().Concat(new byte[200]).ToArray(), "not a readable Ogg Vorbis file"),
        };
        foreach (var (name, bytes, expected) in cases)
        {
            string path = bytes is null ? Path.Combine(_folder, name) : Write(name, bytes);
            // Dispose matters only if Open wrongly succeeds: it closes the file so that the folder
            // can still be deleted.
            var e = Assert.Throws<MusicFileException>(() => MusicFile.Open(path).Dispose());
            Assert.Contains(expected, e.Message);
            // Messages must leave out the folder's path.
            Assert.DoesNotContain(_folder, e.Message);
        }
    }

    /// <summary>
    /// Values must stay below 1, because 1 * 32768 doesn't fit in a short. Format 3 writes four
    /// bytes per value and so needs 32 bits.
    /// </summary>
    private static byte[] Encode(float[] values, int format, int bits)
    {
        int width = bits / 8;
        var bytes = new byte[values.Length * width];
        for (int i = 0; i < values.Length; i++)
        {
            var at = bytes.AsSpan(i * width, width);
            if (format == 3) BinaryPrimitives.WriteSingleLittleEndian(at, values[i]);
            else if (bits == 16) BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Round(values[i] * 32768));
            else
            {
                // Keeps the low three bytes, lowest first, which also holds for negatives: -1 /
                // 2048 becomes -4096, stored as 00 F0 FF.
                int v = (int)Math.Round(values[i] * 8388608);
                (at[0], at[1], at[2]) = ((byte)v, (byte)(v >> 8), (byte)(v >> 16));
            }
        }
        return bytes;
    }

    private static float Rms(IEnumerable<float> samples)
    {
        // The list is used for both sum and count, so the lazy query runs once. An empty input
        // would give NaN.
        var list = samples.ToList();
        return MathF.Sqrt(list.Sum(s => s * s) / list.Count);
    }

    /// <summary>Rising zero crossings: whole periods of the tone.</summary>
    private static int Crossings(List<float> s) => s.Zip(s.Skip(1)).Count(p => p.First < 0 && p.Second >= 0);

    private sealed class NearlyEqual(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code, and a
        /// constant ensures that.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }
}
