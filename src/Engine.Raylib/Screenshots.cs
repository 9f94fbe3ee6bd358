using System.Collections.Concurrent;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Raylib;

/// <summary>
/// The player's screenshots (F12): the window's picture, encoded as PNG and written on a worker
/// thread, so the frame is not held up, into the pictures folder under a name of its own
/// ("fireworks-20270103-154012.png", then "-2", "-3", ... within the same second) that never
/// replaces a file. Each one ends in a notice, handed out on the main thread: where it went, or
/// why it could not be written.
/// </summary>
internal sealed class Screenshots
{
    private readonly string _folder;
    private readonly ConcurrentQueue<ScreenshotNotice> _done = new();
    private int _writing;

    public Screenshots(string folder) => _folder = folder;

    /// <summary>Pictures being encoded or written.</summary>
    public bool Busy => Volatile.Read(ref _writing) > 0;

    /// <summary>Reads the picture drawn so far and starts writing it.</summary>
    public void Take()
    {
        var frame = ScreenPixels.Read();
        var at = DateTime.Now;
        Interlocked.Increment(ref _writing);
        Task.Run(() =>
        {
            try { _done.Enqueue(ScreenshotFile.Write(PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height, new PngLayout(BottomUp: true)), _folder, at)); }
            finally { Interlocked.Decrement(ref _writing); }
        });
    }

    /// <summary>The notices of the pictures finished since the last call.</summary>
    public IEnumerable<ScreenshotNotice> Finished()
    {
        while (_done.TryDequeue(out var notice)) yield return notice;
    }

    /// <summary>Writes the picture drawn so far to <paramref name="path"/> at once (--screenshot); false with the reason.</summary>
    public static bool SaveNow(string path, out string problem)
    {
        var frame = ScreenPixels.Read();
        return SafeFile.TryWrite(path, PngEncoder.Encode(frame.Rgba, frame.Width, frame.Height, new PngLayout(BottomUp: true)), out problem);
    }
}

/// <summary>Writing one screenshot into a folder under a name of its own, made from the time it was taken.</summary>
public static class ScreenshotFile
{
    /// <summary>Writes <paramref name="png"/> as "fireworks-YYYYMMDD-HHMMSS.png" in <paramref name="folder"/> (made when missing), "-2", "-3", ... when that is taken; never replaces a file.</summary>
    public static ScreenshotNotice Write(byte[] png, string folder, DateTime at, FileStore? store = null)
    {
        try
        {
            (store ?? FileStore.Disk).CreateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new ScreenshotNotice(null, FileProblem.OfWrite(e, folder));
        }
        string stem = Path.Combine(folder, $"fireworks-{at:yyyyMMdd-HHmmss}");
        return SafeFile.TryWriteNew(n => n == 1 ? stem + ".png" : $"{stem}-{n}.png", 1, png, out var path, out var problem, store)
            ? new ScreenshotNotice(path, null)
            : new ScreenshotNotice(null, problem);
    }
}

/// <summary>How a screenshot ended: the file it went to, or why it could not be written.</summary>
public readonly record struct ScreenshotNotice(string? Path, string? Problem)
{
    public override string ToString() => Path is not null ? $"screenshot saved to {Path}" : $"could not save the screenshot: {Problem}";

    /// <summary>The line for the screen, with the home folder as "~".</summary>
    public string Note => Path is not null ? $"Screenshot saved to {Home(Path)}" : $"Could not save the screenshot: {Problem}";

    private static string Home(string path)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return home.Length > 1 && path.StartsWith(home + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
