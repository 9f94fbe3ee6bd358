using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Audio.Music;

/// <summary>
/// A compressed music file decoded as it streams, by a library (NVorbis, NLayer) that reports
/// damaged or foreign data with assorted exception types: reads, and every other call into the
/// library made through <see cref="Guarded{T}"/>, turn those into one
/// <see cref="AssetFormatException"/> in our words. A constructor that throws leaves the file to
/// its opener (<see cref="MusicFile.Open"/> closes it).
/// </summary>
internal abstract class DecodedStream(Stream file, string kind) : IMusicStream
{
    protected Stream File { get; } = file;

    public abstract int SampleRate { get; }
    public abstract int Channels { get; }
    public long Length { get; protected init; }

    public int Read(Span<float> interleaved)
    {
        int whole = interleaved.Length / Channels * Channels;
        try
        {
            return ReadSamples(interleaved[..whole]) / Channels;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new AssetFormatException($"the {kind} data is damaged");
        }
    }

    /// <summary>The library's read of the next samples (whole frames) into <paramref name="samples"/>; how many it read.</summary>
    protected abstract int ReadSamples(Span<float> samples);

    public abstract void Seek(long frame);

    public abstract void Dispose();

    /// <summary>The library's answer to <paramref name="call"/>; its failure as <paramref name="problem"/>.</summary>
    protected static T Guarded<T>(Func<T> call, string problem)
    {
        try
        {
            return call();
        }
        catch (Exception e) when (e is not OutOfMemoryException and not AssetFormatException)
        {
            throw new AssetFormatException(problem);
        }
    }
}
