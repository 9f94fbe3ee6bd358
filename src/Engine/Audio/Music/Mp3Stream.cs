using Fireworks.Engine.Assets;
using NLayer;

namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// An MP3 file streamed from disk through NLayer. NLayer seeks to the start of an MP3 frame, and
/// after a seek it drops a frame whose data begins in the frame before (the bit reservoir), so a
/// seek lands a frame before the wanted one and reads on to it: exact where that frame decodes,
/// otherwise one MP3 frame (26 ms at 44.1 kHz) late, never early. The start is always exact.
/// </summary>
internal sealed class Mp3Stream : DecodedStream
{
    private readonly MpegFile _reader;
    private float[]? _skip;

    public Mp3Stream(Stream file) : base(file, "MP3")
    {
        _reader = Guarded(() =>
        {
            var reader = new MpegFile(file);
            if (reader.Channels < 1 || reader.SampleRate < 1) throw new InvalidDataException("no channels or sample rate");
            WavFormat.CheckRate(reader.SampleRate);
            return reader;
        }, "not a readable MP3 file");
        Length = Guarded(() => (long)Math.Round(_reader.Duration.TotalSeconds * _reader.SampleRate), "not a readable MP3 file");
    }

    public override int SampleRate => _reader.SampleRate;
    public override int Channels => _reader.Channels;

    protected override int ReadSamples(Span<float> samples) => _reader.ReadSamples(samples);

    public override void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        int samplesPerFrame = SampleRate >= 32000 ? 1152 : 576;
        long start = Math.Max(0, frame / samplesPerFrame - 1) * samplesPerFrame;
        // A quarter sample on, so the time is not rounded down into the frame before.
        Guarded(() => _reader.Time = TimeSpan.FromSeconds((start + 0.25) / SampleRate), "cannot seek in the MP3 data");
        var skip = _skip ??= new float[Channels * 1024];
        for (long left = frame - start; left > 0;)
        {
            int read = Read(skip.AsSpan(0, (int)Math.Min(left, 1024) * Channels));
            if (read == 0) break;
            left -= read;
        }
    }

    public override void Dispose()
    {
        _reader.Dispose();
        File.Dispose();
    }
}
