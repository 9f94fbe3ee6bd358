using Fireworks.Engine.Assets;
using NVorbis;

namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// An Ogg Vorbis file streamed from disk through NVorbis. NVorbis's seeks land up to a Vorbis block
/// (a few hundred samples, some milliseconds) off the wanted sample, by an amount that depends on
/// the file; going back to the start opens the file again, so a show that plays from its start
/// hears exactly the samples of the file.
/// </summary>
internal sealed class OggStream : IMusicStream
{
    private readonly Stream _file;
    private VorbisReader _reader;

    public OggStream(Stream file)
    {
        _file = file;
        _reader = Open(file);
        if (_reader.Channels < 1 || _reader.SampleRate < 1)
        {
            Dispose();
            throw new AssetFormatException("not a readable Ogg Vorbis file (no channels or sample rate)");
        }
        WavFormat.CheckRate(_reader.SampleRate);
        Length = Guarded(() => _reader.TotalSamples, "not a readable Ogg Vorbis file");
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
            throw new AssetFormatException("the Ogg Vorbis data is damaged");
        }
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        if (frame == 0)
        {
            _reader.Dispose();
            _file.Position = 0;
            _reader = Open(_file);
            return;
        }
        Guarded(() => _reader.SamplePosition = frame, "cannot seek in the Ogg Vorbis data");
    }

    public void Dispose()
    {
        _reader.Dispose();
        _file.Dispose();
    }

    private static VorbisReader Open(Stream file)
    {
        try
        {
            return new VorbisReader(file, closeOnDispose: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // NVorbis reports damaged or foreign data with assorted exception types.
            throw new AssetFormatException("not a readable Ogg Vorbis file");
        }
    }

    private static T Guarded<T>(Func<T> read, string problem)
    {
        try
        {
            return read();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException(problem);
        }
    }
}
