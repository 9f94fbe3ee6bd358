using Fireworks.Engine.Assets;
using NVorbis;

namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// An Ogg Vorbis file streamed from disk through NVorbis. NVorbis's seeks land up to a Vorbis block
/// (a few hundred samples, some milliseconds) off the wanted sample, by an amount that depends on
/// the file; going back to the start opens the file again, so a show that plays from its start
/// hears exactly the samples of the file.
/// </summary>
internal sealed class OggStream : DecodedStream
{
    private VorbisReader _reader;

    public OggStream(Stream file) : base(file, "Ogg Vorbis")
    {
        _reader = Open(file);
        if (_reader.Channels < 1 || _reader.SampleRate < 1)
        {
            _reader.Dispose();
            throw new AssetFormatException("not a readable Ogg Vorbis file (no channels or sample rate)");
        }
        WavFormat.CheckRate(_reader.SampleRate);
        Length = Guarded(() => _reader.TotalSamples, "not a readable Ogg Vorbis file");
    }

    public override int SampleRate => _reader.SampleRate;
    public override int Channels => _reader.Channels;

    protected override int ReadSamples(Span<float> samples) => _reader.ReadSamples(samples);

    public override void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Length);
        if (frame == 0)
        {
            _reader.Dispose();
            File.Position = 0;
            _reader = Open(File);
            return;
        }
        Guarded(() => _reader.SamplePosition = frame, "cannot seek in the Ogg Vorbis data");
    }

    public override void Dispose()
    {
        _reader.Dispose();
        File.Dispose();
    }

    private static VorbisReader Open(Stream file) => Guarded(() => new VorbisReader(file, closeOnDispose: false), "not a readable Ogg Vorbis file");
}
