using System.Buffers.Binary;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Audio;

/// <summary>
/// The device of a show played into a file: it pulls the mix in step with the game's frames, as
/// the silent device does, and writes every frame to a WAV file (stereo, 16-bit, at the mixer's
/// rate), so the file holds exactly what a sound card would have played, travel time of sound
/// included. It is written beside its name and renamed into place when disposed
/// (<see cref="PartFile"/>). The header's lengths follow the sound every second and are made exact
/// at the end. When the disk fills, the recorder stops at the last whole piece and keeps it: the
/// sound so far, with <see cref="Problem"/> saying why it stopped.
/// </summary>
public sealed class WavRecorder : IAudioDevice
{
    private const int Channels = 2, BytesPerSample = 2;

    private readonly PartFile _part;
    private readonly Stream _file;
    private readonly float[] _buffer = new float[2 * (AudioMixer.SampleRate / 3 + 1)];
    private readonly byte[] _bytes;
    private AudioMixer? _mixer;
    private double _owedFrames;
    private long _framesInHeader;
    private bool _closed;

    /// <summary>Starts the file that becomes <paramref name="path"/>; fails as the disk does (<see cref="FileProblem"/>).</summary>
    public WavRecorder(string path, FileStore? store = null)
    {
        Path = path;
        _bytes = new byte[_buffer.Length * BytesPerSample];
        _part = PartFile.Begin(path, store);
        _file = _part.Stream;
        try
        {
            WriteHeader(0);
        }
        catch
        {
            _part.Dispose();
            throw;
        }
    }

    public string Path { get; }

    /// <summary>Why the sound stopped being written (the disk is full), or null while all goes well.</summary>
    public string? Problem { get; private set; }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten { get; private set; }

    public void Connect(AudioMixer? mixer) => _mixer = mixer;

    public void Update(float realSeconds)
    {
        if (_mixer is null || _closed || Problem is not null || !(realSeconds > 0f)) return;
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
            if (!Write(samples.Length * BytesPerSample)) return;
            FramesWritten += piece;
            frames -= piece;
        }
        if (FramesWritten - _framesInHeader < AudioMixer.SampleRate) return;
        try { UpdateHeader(); }
        catch (IOException e) { Problem = FileProblem.OfWrite(e, Path); }
    }

    /// <summary>Writes a piece of sound; on a refusal, cuts the file back to the whole pieces before it and stops.</summary>
    private bool Write(int count)
    {
        long whole = _file.Position;
        try
        {
            _file.Write(_bytes, 0, count);
            return true;
        }
        catch (IOException e)
        {
            Problem = FileProblem.OfWrite(e, Path);
            try
            {
                _file.SetLength(whole);
                _file.Position = whole;
            }
            catch (IOException) { }
            return false;
        }
    }

    private void UpdateHeader()
    {
        _framesInHeader = FramesWritten;
        long end = _file.Position;
        _file.Position = 0;
        // The header overwrites bytes already on the disk, so it fits on a full one.
        WriteHeader(FramesWritten * Channels * BytesPerSample);
        _file.Position = end;
    }

    /// <summary>Writes the header's lengths and puts the file in place (its <see cref="Problem"/> says when that fails).</summary>
    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        _mixer = null;
        try
        {
            UpdateHeader();
            _part.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem ??= FileProblem.OfWrite(e, Path);
            _part.Dispose();
        }
    }

    private void WriteHeader(long dataBytes)
    {
        Span<byte> h = stackalloc byte[WavHeader.Size];
        WavHeader.Write(h, Channels, AudioMixer.SampleRate, dataBytes);
        _file.Write(h);
    }
}
