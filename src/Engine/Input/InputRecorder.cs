using System.Text.Json;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Input;

/// <summary>
/// Passes the steps' input from another source through unchanged and writes each step to a file
/// as a JSON line of the events in it (format in <see cref="InputFileFormat"/>), after a header
/// that keeps what the session started from (<see cref="RecordingStart"/>). The lines go to a
/// temporary file beside the recording, renamed into place when the recorder is disposed, so a
/// crash never leaves half a recording in place of a good one. When the disk fills, the recording
/// stops at the last whole step, says so in one line, and is still put in place at the end.
/// <see cref="InputReplay"/> plays the file back.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly IInputSource _source;
    private readonly PartFile _file;
    private readonly RecordingStart _start;
    private readonly TextWriter _notices;
    private InputFrame _before = new();
    private bool _headerWritten;
    private bool _stopped;
    private bool _disposed;
    private long _whole;
    private int _steps;

    /// <summary>
    /// Starts a recording that replaces the file at <paramref name="path"/> when it ends (check the
    /// path first with <see cref="CheckPath"/>); an IOException names the path when that fails.
    /// What goes wrong later is one line on <paramref name="notices"/>.
    /// </summary>
    public InputRecorder(IInputSource source, string path, RecordingStart? start = null, TextWriter? notices = null, FileStore? store = null)
    {
        _source = source;
        _start = start ?? new RecordingStart(null, new Dictionary<string, string>());
        _notices = notices ?? TextWriter.Null;
        Path = path;
        try
        {
            _file = PartFile.Begin(path, store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new IOException($"{path}: cannot write the input recording: {FileProblem.OfWrite(e, path)}", e);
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
        try
        {
            PartFile.Begin(full).Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"is in a folder that cannot be written ('{folder}': {FileProblem.OfWrite(e, full)})";
        }
        return null;
    }

    /// <summary>The next step's input, written down as what happened since the step before.</summary>
    public InputFrame Next(float frameSeconds)
    {
        var frame = _source.Next(frameSeconds);
        if (!_headerWritten)
        {
            WriteHeader(frame.ScreenWidth, frame.ScreenHeight);
            _before = new InputFrame { ScreenWidth = frame.ScreenWidth, ScreenHeight = frame.ScreenHeight };
        }
        if (WriteLine(JsonSerializer.Serialize(InputFileFormat.ToStepLine(_before, frame), InputFileFormat.Options))) _steps++;
        _before = frame;
        return frame;
    }

    /// <summary>Ends the recording and puts it in place, whole up to its last complete step.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A recording that never saw a frame still gets its header, so it reads back as empty.
        if (!_headerWritten) WriteHeader(0, 0);
        if (_whole == 0)
        {
            // Not even the header went down: a recording of nothing does not replace the file there.
            _file.Dispose();
            return;
        }
        try
        {
            _file.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _notices.WriteLine($"fireworks: could not put the input recording in place at {Path}: {FileProblem.OfWrite(e, Path)}");
        }
    }

    private void WriteHeader(int width, int height)
    {
        var header = new InputFileFormat.Header
        {
            Format = InputFileFormat.FormatName,
            Version = InputFileFormat.Version,
            Screen = new[] { width, height },
            Seed = _start.Seed,
            Start = _start.Settings.Count == 0 ? null : new Dictionary<string, string>(_start.Settings),
        };
        WriteLine(JsonSerializer.Serialize(header, InputFileFormat.Options));
        _headerWritten = true;
    }

    /// <summary>Writes one whole line, or, when the disk refuses it, cuts the file back to the last whole line and stops recording.</summary>
    private bool WriteLine(string line)
    {
        if (_stopped) return false;
        try
        {
            _file.Stream.Write(SafeFile.Utf8.GetBytes(line + "\n"));
            _file.Stream.Flush();
            _whole = _file.Stream.Position;
            return true;
        }
        catch (IOException e)
        {
            _stopped = true;
            try { _file.Stream.SetLength(_whole); }
            catch (IOException) { }
            _notices.WriteLine(_whole == 0
                ? $"fireworks: cannot record the input to {Path}: {FileProblem.OfWrite(e, Path)}; the game goes on without recording"
                : $"fireworks: the input recording stops at {_steps / 60.0:0.0} s: {FileProblem.OfWrite(e, Path)}; what was recorded goes to {Path} at the end");
            return false;
        }
    }
}

/// <summary>What a recorded session started from, kept in the recording's header for its replay: the seed, and the game's own start settings by name ("view": "wide").</summary>
public sealed record RecordingStart(ulong? Seed, IReadOnlyDictionary<string, string> Settings);
