using System.Text.Json;

namespace Fireworks.Engine.Input;

/// <summary>
/// Passes the steps' input from another source through unchanged and writes each step to a file
/// as a JSON line of the events in it (format in <see cref="InputFileFormat"/>). The lines go to a temporary file beside
/// the recording, renamed into place when the recorder is disposed, so a crash never leaves half
/// a recording in place of a good one. <see cref="InputReplay"/> plays the file back.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _source;
    private readonly StreamWriter _writer;
    private readonly string _partPath;
    private InputFrame _before = new();
    private bool _headerWritten;
    private bool _disposed;

    /// <summary>
    /// Starts a recording that replaces the file at <paramref name="path"/> when it ends (check the
    /// path first with <see cref="CheckPath"/>); an IOException names the path when that fails.
    /// </summary>
    public InputRecorder(IInputSource source, string path)
    {
        _source = source;
        Path = path;
        _partPath = PartPath(path);
        try
        {
            _writer = new StreamWriter(_partPath, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: cannot write the input recording: {e.Message}", e);
        }
    }

    public string Path { get; }

    /// <summary>
    /// Why a recording cannot go to <paramref name="path"/>, as the end of a sentence about the
    /// path ("already exists ..."), or null when it can: the folder must exist and take a new file,
    /// and an existing file is replaced only when <paramref name="replace"/>.
    /// </summary>
    public static string? CheckPath(string path, bool replace)
    {
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return "is not a file name"; }
        if (Directory.Exists(full)) return "is a folder";
        if (File.Exists(full) && !replace) return "already exists (add --force to replace it)";
        var folder = System.IO.Path.GetDirectoryName(full) ?? ".";
        if (!Directory.Exists(folder)) return $"is in no folder that exists ('{folder}')";
        var probe = PartPath(full);
        try
        {
            using (File.Create(probe)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"is in a folder that cannot be written ('{folder}')";
        }
        return null;
    }

    private static string PartPath(string path) => path + ".part";

    /// <summary>The next step's input, written down as what happened since the step before.</summary>
    public InputFrame Next(float frameSeconds)
    {
        var frame = _source.Next(frameSeconds);
        if (!_headerWritten)
        {
            WriteHeader(frame.ScreenWidth, frame.ScreenHeight);
            _before = new InputFrame { ScreenWidth = frame.ScreenWidth, ScreenHeight = frame.ScreenHeight };
        }
        _writer.WriteLine(JsonSerializer.Serialize(InputFileFormat.ToStepLine(_before, frame), InputFileFormat.Options));
        _before = frame;
        return frame;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A recording that never saw a frame still gets its header, so it reads back as empty.
        if (!_headerWritten) WriteHeader(0, 0);
        _writer.Dispose();
        try { File.Move(_partPath, Path, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{Path}: cannot put the input recording in place (it stays in {_partPath}): {e.Message}", e);
        }
    }

    private void WriteHeader(int width, int height)
    {
        var header = new InputFileFormat.Header { Format = InputFileFormat.FormatName, Version = InputFileFormat.Version, Screen = new[] { width, height } };
        _writer.WriteLine(JsonSerializer.Serialize(header, InputFileFormat.Options));
        _headerWritten = true;
    }
}
