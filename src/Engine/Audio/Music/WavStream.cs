/*
 * Walks the RIFF chunks on construction until it reaches the data chunk, then serves its samples
 * as interleaved floats. The constructor leaves the file at the first sample, so Read can follow
 * at once. Read takes bytes from wherever the file stands but finds the end by _frame, so Seek
 * moves both together. Dispose closes the file; when the constructor throws, the file stays open
 * and the caller closes it.
 */
using System.Buffers.Binary;
using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Audio.Music;

/// <summary>A WAV file streamed from disk: its header is read on opening, its samples as they are asked for.</summary>
internal sealed class WavStream : IMusicStream
{
    private readonly Stream _file;
    private readonly WavFormat _format;
    private readonly long _dataStart;
    private byte[] _bytes = Array.Empty<byte>();
    private long _frame;

    public WavStream(Stream file)
    {
        _file = file;
        Span<byte> header = stackalloc byte[12];
        if (file.ReadAtLeast(header, 12, throwOnEndOfStream: false) < 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..].SequenceEqual("WAVE"u8))
            throw new AssetFormatException("not a WAV file (no RIFF/WAVE header)");
        WavFormat? format = null;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (file.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
                throw new AssetFormatException(format is null ? "no fmt chunk: the file does not say how its samples are stored" : "no data chunk: the file holds no samples");
            // Held as a long so that adding the pad byte to a size near 0xFFFFFFFF cannot wrap
            // round.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                // Capped so a huge size field cannot force a huge allocation. The seek below skips
                // the rest, plus the pad byte after an odd size: 71 reads 64, then skips 7 + 1.
                var body = new byte[Math.Min(size, 64)];
                file.ReadExactly(body);
                file.Seek(size - body.Length + (size & 1), SeekOrigin.Current);
                format = WavFormat.Read(body);
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (format is not { } f) throw new AssetFormatException("the data chunk comes before the fmt chunk");
                _format = f;
                _dataStart = file.Position;
                // Writers that stream leave the data size open (0 or 0xFFFFFFFF): take what the file holds.
                long available = file.Length - _dataStart;
                long bytes = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
                // Whole frames only: 1003 bytes at 4 per frame give 250, and the last 3 are
                // ignored.
                Length = bytes / f.BlockAlign;
                return;
            }
            else file.Seek(size + (size & 1), SeekOrigin.Current);
        }
    }

    public int SampleRate => _format.Rate;
    public int Channels => _format.Channels;
    public long Length { get; }

    public int Read(Span<float> interleaved)
    {
        // Stopping at Length keeps chunks that follow the data from being played as sound.
        int frames = (int)Math.Min(interleaved.Length / Channels, Length - _frame);
        if (frames <= 0) return 0;
        int size = frames * _format.BlockAlign;
        if (_bytes.Length < size) _bytes = new byte[size];
        int read = _file.ReadAtLeast(_bytes.AsSpan(0, size), size, throwOnEndOfStream: false);
        // A file that ends early yields fewer whole frames, possibly 0, which callers take as the
        // end.
        frames = read / _format.BlockAlign;
        int width = _format.BytesPerSample;
        for (int i = 0; i < frames * Channels; i++) interleaved[i] = _format.Sample(_bytes.AsSpan(i * width, width));
        _frame += frames;
        return frames;
    }

    public void Seek(long frame)
    {
        _frame = Math.Clamp(frame, 0, Length);
        _file.Position = _dataStart + _frame * _format.BlockAlign;
    }

    public void Dispose() => _file.Dispose();
}
