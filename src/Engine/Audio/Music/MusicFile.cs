using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Audio.Music;

/// <summary>Opens a music file for streaming, by what its first bytes say it is: WAV, Ogg Vorbis or MP3.</summary>
public static class MusicFile
{
    public const string Kinds = "WAV, OGG (Vorbis) or MP3";

    /// <summary>The endings of the names of files of those kinds (what they hold decides, when one is opened).</summary>
    public static readonly IReadOnlyList<string> Extensions = new[] { ".wav", ".ogg", ".mp3" };

    /// <summary>
    /// The stream of the file at <paramref name="path"/>; throws <see cref="MusicFileException"/>
    /// saying in a few words what is wrong (it cannot be read, it is no music file we read, it is damaged).
    /// </summary>
    public static IMusicStream Open(string path)
    {
        Stream file;
        // A pipe would hold the game until something writes to it.
        if (RegularFile.Kind(path) is { } other) throw new MusicFileException($"cannot be read: it is {other}, not a regular file");
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new MusicFileException(e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : $"cannot be read: {FileProblem.OfRead(e, path)}");
        }
        try
        {
            Span<byte> head = stackalloc byte[12];
            int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            file.Position = 0;
            head = head[..got];
            if (got >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return new WavStream(file);
            if (head.StartsWith("OggS"u8)) return new OggStream(file);
            if (head.StartsWith("ID3"u8) || (got >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0)) return new Mp3Stream(file);
            file.Dispose();
            throw new MusicFileException($"not a music file this game reads; expected {Kinds}");
        }
        catch (AssetFormatException e)
        {
            file.Dispose();
            throw new MusicFileException(e.Message);
        }
        catch (IOException e)
        {
            file.Dispose();
            throw new MusicFileException($"cannot be read: {FileProblem.OfRead(e, path)}");
        }
    }
}

/// <summary>A music file that cannot be played: the message says why, without the file's name.</summary>
public sealed class MusicFileException(string message) : Exception(message);
