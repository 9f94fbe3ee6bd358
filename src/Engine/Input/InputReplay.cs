using System.Text.Json;

namespace Fireworks.Engine.Input;

/// <summary>
/// Plays back a file written by <see cref="InputRecorder"/>, one recorded frame per frame,
/// whatever frame time the world runs at. After the last frame it gives empty frames (nothing
/// held or touched, the pointer and screen size as they last were). The whole file is read and
/// checked up front: a bad file throws <see cref="InvalidDataException"/> naming the file, the
/// line and what was expected.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly List<InputFrame> _frames = new();
    private readonly List<float> _frameSeconds = new();
    private int _next;

    public InputReplay(string path)
    {
        Path = path;
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{path}: cannot read the input recording: {e.Message}", e);
        }
        if (lines.Length == 0) throw Bad(1, $"expected a header line {{\"format\":\"{InputFileFormat.FormatName}\",\"version\":{InputFileFormat.Version},...}}, got an empty file");
        ReadHeader(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var (frame, seconds) = ReadFrame(lines[i], i + 1);
            _frames.Add(frame);
            _frameSeconds.Add(seconds);
        }
    }

    public string Path { get; }

    /// <summary>Screen size of the recording's first frame, from the header.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>The frame time each frame was recorded with, for a replay that must match game time exactly.</summary>
    public IReadOnlyList<float> FrameSeconds => _frameSeconds;

    public bool Finished => _next >= _frames.Count;

    public InputFrame Next(float frameSeconds)
    {
        if (_next < _frames.Count) return _frames[_next++];
        if (_frames.Count == 0) return new InputFrame();
        var last = _frames[^1];
        return new InputFrame { PointerPosition = last.PointerPosition, ScreenWidth = last.ScreenWidth, ScreenHeight = last.ScreenHeight };
    }

    private void ReadHeader(string text)
    {
        InputFileFormat.Header? header;
        try { header = JsonSerializer.Deserialize<InputFileFormat.Header>(text, InputFileFormat.Options); }
        catch (JsonException e) { throw Bad(1, $"expected the header object: {Plain(e)}"); }
        if (header is null || header.Format != InputFileFormat.FormatName)
            throw Bad(1, $"expected \"format\": \"{InputFileFormat.FormatName}\", got {(header?.Format is { } f ? $"\"{f}\"" : "none")}");
        if (header.Version != InputFileFormat.Version)
            throw Bad(1, $"expected \"version\": {InputFileFormat.Version}, got {header.Version}");
        if (header.Screen is not { Length: 2 } screen || screen[0] < 0 || screen[1] < 0)
            throw Bad(1, "screen: expected two integers [width, height]");
        ScreenWidth = screen[0];
        ScreenHeight = screen[1];
    }

    private (InputFrame, float) ReadFrame(string text, int lineNumber)
    {
        try
        {
            var line = JsonSerializer.Deserialize<InputFileFormat.FrameLine>(text, InputFileFormat.Options)
                ?? throw new FormatException("expected a frame object, got null");
            return (InputFileFormat.FromLine(line), line.Dt);
        }
        catch (JsonException e) { throw Bad(lineNumber, $"expected a frame object: {Plain(e)}"); }
        catch (FormatException e) { throw Bad(lineNumber, e.Message); }
    }

    // Each line is parsed alone, so the file's line is ours and only the column is the reader's.
    private static string Plain(JsonException e) => $"{Assets.JsonErrorText.Reason(e)} (column {(e.BytePositionInLine ?? 0) + 1})";

    private InvalidDataException Bad(int lineNumber, string what) => new($"{Path}:{lineNumber}: {what}");
}
