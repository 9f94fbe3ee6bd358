using System.Text.Json;

namespace Fireworks.Engine.Input;

/// <summary>
/// Passes the frames of another source through unchanged and writes each one to a file as a
/// JSON line (format in <see cref="InputFileFormat"/>), flushed every frame so a recording
/// survives a crash. <see cref="InputReplay"/> plays the file back.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _source;
    private readonly StreamWriter _writer;
    private bool _headerWritten;
    private bool _disposed;

    /// <summary>Creates (or replaces) the file at <paramref name="path"/>; an IOException names the path when that fails.</summary>
    public InputRecorder(IInputSource source, string path)
    {
        _source = source;
        Path = path;
        try
        {
            _writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: cannot write the input recording: {e.Message}", e);
        }
    }

    public string Path { get; }

    public InputFrame Next(float frameSeconds)
    {
        var frame = _source.Next(frameSeconds);
        if (!_headerWritten) WriteHeader(frame.ScreenWidth, frame.ScreenHeight);
        _writer.WriteLine(JsonSerializer.Serialize(InputFileFormat.ToLine(frame, frameSeconds), InputFileFormat.Options));
        return frame;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A recording that never saw a frame still gets its header, so it reads back as empty.
        if (!_headerWritten) WriteHeader(0, 0);
        _writer.Dispose();
    }

    private void WriteHeader(int width, int height)
    {
        var header = new InputFileFormat.Header { Format = InputFileFormat.FormatName, Version = InputFileFormat.Version, Screen = new[] { width, height } };
        _writer.WriteLine(JsonSerializer.Serialize(header, InputFileFormat.Options));
        _headerWritten = true;
    }
}
