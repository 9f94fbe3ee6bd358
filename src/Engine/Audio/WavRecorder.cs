using System.Buffers.Binary;

namespace Fireworks.Engine.Audio;

/// <summary>
/// The device of a show played into a file: it pulls the mix in step with the game's frames, as
/// the silent device does, and writes every frame to a WAV file (stereo, 16-bit, at the mixer's
/// rate), so the file holds exactly what a sound card would have played, travel time of sound
/// included. The header's lengths follow the sound every second and are made exact when the
/// recorder is disposed, so a file cut short plays up to its last second.
/// </summary>
public sealed class WavRecorder : IAudioDevice
{
    private const int Channels = 2, BytesPerSample = 2, HeaderBytes = 44;

    private readonly Stream _file;
    private readonly float[] _buffer = new float[2 * (AudioMixer.SampleRate / 3 + 1)];
    private readonly byte[] _bytes;
    private AudioMixer? _mixer;
    private double _owedFrames;
    private long _framesInHeader;
    private bool _closed;

    public WavRecorder(string path)
    {
        _bytes = new byte[_buffer.Length * BytesPerSample];
        _file = new FileStream(path, FileMode.Create, FileAccess.Write);
        WriteHeader(0);
    }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten { get; private set; }

    public void Connect(AudioMixer? mixer) => _mixer = mixer;

    public void Update(float realSeconds)
    {
        if (_mixer is null || _closed || !(realSeconds > 0f)) return;
        _owedFrames += realSeconds * (double)AudioMixer.SampleRate;
        long frames = (long)_owedFrames;
        _owedFrames -= frames;
        while (frames > 0)
        {
            int piece = (int)Math.Min(frames, _buffer.Length / Channels);
            var samples = _buffer.AsSpan(0, Channels * piece);
            _mixer.Render(samples);
            for (int i = 0; i < samples.Length; i++)
            {
                short s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(_bytes.AsSpan(i * BytesPerSample), s);
            }
            _file.Write(_bytes, 0, samples.Length * BytesPerSample);
            FramesWritten += piece;
            frames -= piece;
        }
        if (FramesWritten - _framesInHeader >= AudioMixer.SampleRate) UpdateHeader();
    }

    private void UpdateHeader()
    {
        _framesInHeader = FramesWritten;
        long end = _file.Position;
        _file.Position = 0;
        WriteHeader(FramesWritten * Channels * BytesPerSample);
        _file.Position = end;
        _file.Flush();
    }

    /// <summary>Writes the header's lengths and closes the file.</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _mixer = null;
        UpdateHeader();
        _file.Dispose();
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)Math.Min(uint.MaxValue, dataBytes + HeaderBytes - 8));
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], AudioMixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], AudioMixer.SampleRate * Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 8 * BytesPerSample);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)Math.Min(uint.MaxValue - HeaderBytes, dataBytes));
        _file.Write(h);
    }
}
