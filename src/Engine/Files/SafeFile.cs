using System.Text;

namespace Fireworks.Engine.Files;

/// <summary>
/// Writes a player's whole file (a show, the settings, a picture) safely: into a temporary file
/// beside it, renamed into place only when complete (<see cref="PartFile"/>), so a full disk, a
/// read-only folder or a crash leaves the old file as it was. Text is UTF-8 without a byte-order
/// mark. A failure is returned as the reason, in the player's words (<see cref="FileProblem"/>).
/// </summary>
public static class SafeFile
{
    /// <summary>UTF-8 without a byte-order mark, which JSON readers need not expect.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="bytes"/> as the file <paramref name="path"/>, replacing one there; false with the reason in <paramref name="problem"/>.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string problem, FileStore? store = null)
    {
        try
        {
            using var part = PartFile.Begin(path, store);
            part.Stream.Write(bytes);
            part.Commit();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = FileProblem.OfWrite(e, path);
            return false;
        }
    }

    public static bool TryWrite(string path, string text, out string problem, FileStore? store = null) =>
        TryWrite(path, Utf8.GetBytes(text), out problem, store);

    /// <summary>
    /// Writes <paramref name="bytes"/> under the first of the names <paramref name="nameOf"/>(first),
    /// (first + 1), ... that is free, never replacing a file; the name in <paramref name="path"/>, or
    /// false with the reason in <paramref name="problem"/>.
    /// </summary>
    public static bool TryWriteNew(Func<int, string> nameOf, int first, ReadOnlySpan<byte> bytes, out string path, out string problem, FileStore? store = null)
    {
        string target = nameOf(first);
        path = "";
        try
        {
            using var part = PartFile.Begin(target, store);
            part.Stream.Write(bytes);
            if (part.CommitNew(nameOf, first) is not { } name)
            {
                problem = "every name for it is taken";
                return false;
            }
            path = name;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = FileProblem.OfWrite(e, target);
            return false;
        }
    }
}
