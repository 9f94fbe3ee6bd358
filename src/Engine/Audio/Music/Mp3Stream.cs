using Fireworks.Engine.Assets;
using NLayer;

namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// An MP3 file streamed from disk through NLayer. NLayer seeks to the start of an MP3 frame, and
/// after a seek it drops a frame whose data begins in the frame before (the bit reservoir), so a
/// seek lands a frame before the wanted one and reads on to it: exact where that frame decodes,
/// otherwise one MP3 frame (26 ms at 44.1 kHz) late, never early. The start is always exact.
/// </summary>
internal sealed class Mp3Stream : IMusicStream
{
    private readonly MpegFile _reader;
    private readonly Stream _file;
    private float[]? _skip;

    public Mp3Stream(Stream file)
    {
        _file = file;
        try
        {
            _reader = new MpegFile(file);
            if (_reader.Channels < 1 || _reader.SampleRate < 1) throw new InvalidDataException("no channels or sample rate");
            WavFormat.CheckRate(_reader.SampleRate);
            Length = (long)Math.Round(_reader.Duration.TotalSeconds * _reader.SampleRate);
        }
        catch (AssetFormatException)
        {
            file.Dispose();
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            file.Dispose();
            throw new AssetFormatException("not a readable MP3 file");
        }
    }

    public int SampleRate => _reader.SampleRate;
    public int Channels => _reader.Channels;
    public long Length { get; }

    public int Read(Span<float> interleaved)
    {
        int whole = interleaved.Length / Channels * Channels;
        try
        {
            return _reader.ReadSamples(interleaved[..whole]) / Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException("the MP3 data is damaged");
        }
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        int samplesPerFrame = SampleRate >= 32000 ? 1152 : 576;
        long start = Math.Max(0, frame / samplesPerFrame - 1) * samplesPerFrame;
        // A quarter sample on, so the time is not rounded down into the frame before.
        try
        {
            _reader.Time = TimeSpan.FromSeconds((start + 0.25) / SampleRate);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException("cannot seek in the MP3 data");
        }
        var skip = _skip ??= new float[Channels * 1024];
        for (long left = frame - start; left > 0;)
        {
            int read = Read(skip.AsSpan(0, (int)Math.Min(left, 1024) * Channels));
            if (read == 0) break;
            left -= read;
        }
    }

    public void Dispose()
    {
        _reader.Dispose();
        _file.Dispose();
    }
}
