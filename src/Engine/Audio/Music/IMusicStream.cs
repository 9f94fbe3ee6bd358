namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// A music file read a block at a time, never held whole: its samples come out as floats in
/// [-1, 1], interleaved by channel (a frame is one sample of every channel). Not thread-safe: one
/// reader at a time.
/// </summary>
public interface IMusicStream : IDisposable
{
    int SampleRate { get; }
    int Channels { get; }

    /// <summary>Frames in the whole track (for MP3, as its frame headers add up).</summary>
    long Length { get; }

    /// <summary>Fills <paramref name="interleaved"/> with the next whole frames; returns how many, 0 at the end.</summary>
    int Read(Span<float> interleaved);

    /// <summary>Goes to <paramref name="frame"/> (clamped to the track), so the next read starts there.</summary>
    void Seek(long frame);
}
