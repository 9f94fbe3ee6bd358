using System.Text.Json;
using Fireworks.Engine.Files;
using Fireworks.Engine.Time;

namespace Fireworks.Engine.Input;

/// <summary>
/// Plays back a file written by <see cref="InputRecorder"/>, one recorded step per simulation
/// step, so the game reaches the same state at the same game time as when it was recorded. Version
/// 1 files (each step's whole state) are read too, when every line is a step of
/// <see cref="FixedStepClock.StepSeconds"/> (recordings made frame by frame, before the game ran in
/// fixed steps, are refused). After the last step <see cref="Ended"/>
/// is raised once; from then on the input is <see cref="Then"/>'s, or, without it, empty frames
/// (nothing held or touched, the pointer and screen size as they last were). The whole file is
/// read and checked up front: a bad file throws <see cref="InvalidDataException"/> naming the
/// file, the line and what was expected.
/// </summary>
public sealed class InputReplay : IInputSource
{
    private readonly List<InputFrame> _frames = new();
    private int _next;
    private bool _ended;

    public InputReplay(string path)
    {
        Path = path;
        string[] lines;
        try { lines = RegularFile.ReadText(path, MaxBytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray(); }
        catch (InvalidDataException e)
        {
            throw new IOException($"{path}: cannot read the input recording: {e.Message}", e);
        }
        if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        if (lines.Length == 0) throw Bad(1, $"expected a header line {{\"format\":\"{InputFileFormat.FormatName}\",\"version\":{InputFileFormat.Version},...}}, got an empty file");
        int version = ReadHeader(lines[0]);
        var before = new InputFrame { ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight };
        for (int i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var frame = version == InputFileFormat.StateVersion ? ReadState(lines[i], i + 1) : ReadStep(before, lines[i], i + 1);
            _frames.Add(frame);
            before = frame;
        }
    }

    /// <summary>The largest recording read: hours of play.</summary>
    public const long MaxBytes = 256L << 20;

    public string Path { get; }

    /// <summary>The seed the recorded session ran with; none in recordings that did not keep it.</summary>
    public ulong? Seed { get; private set; }

    /// <summary>The game's start settings the recording kept (<see cref="RecordingStart.Settings"/>); empty when it kept none.</summary>
    public IReadOnlyDictionary<string, string> Start { get; private set; } = new Dictionary<string, string>();

    /// <summary>Screen size of the recording's first frame, from the header.</summary>
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }

    public IReadOnlyList<InputFrame> Frames => _frames;

    public bool Finished => _next >= _frames.Count;

    /// <summary>Where the input comes from once the recording has ended (the player's devices), read and dropped until then.</summary>
    public IInputSource? Then { get; set; }

    /// <summary>Raised once, in the first step after the last recorded one.</summary>
    public event Action? Ended;

    public InputFrame Next(float frameSeconds)
    {
        // The player's input during the replay is not kept for later.
        var live = Then?.Next(frameSeconds);
        if (_next < _frames.Count) return _frames[_next++];
        if (!_ended)
        {
            _ended = true;
            Ended?.Invoke();
        }
        if (live is not null) return live;
        if (_frames.Count == 0) return new InputFrame();
        var last = _frames[^1];
        return new InputFrame { PointerPosition = last.PointerPosition, ScreenWidth = last.ScreenWidth, ScreenHeight = last.ScreenHeight };
    }

    /// <summary>Reads and checks the header; returns its version.</summary>
    private int ReadHeader(string text)
    {
        InputFileFormat.Header? header;
        try { header = JsonSerializer.Deserialize<InputFileFormat.Header>(text, InputFileFormat.Options); }
        catch (JsonException e) { throw Bad(1, $"expected the header object: {Plain(e)}"); }
        if (header is null || header.Format != InputFileFormat.FormatName)
            throw Bad(1, $"expected \"format\": \"{InputFileFormat.FormatName}\", got {(header?.Format is { } f ? $"\"{f}\"" : "none")}");
        if (header.Version is not (InputFileFormat.Version or InputFileFormat.StateVersion))
            throw Bad(1, $"expected \"version\": {InputFileFormat.Version} (or {InputFileFormat.StateVersion}), got {header.Version}");
        if (header.Screen is not { Length: 2 } screen || screen[0] < 0 || screen[1] < 0 || screen[0] > Hosting.WindowLimits.MaxSide || screen[1] > Hosting.WindowLimits.MaxSide)
            throw Bad(1, $"screen: expected two whole numbers [width, height] from 0 to {Hosting.WindowLimits.MaxSide}");
        ScreenWidth = screen[0];
        ScreenHeight = screen[1];
        Seed = header.Seed;
        if (header.Start is { } start) Start = start;
        return header.Version;
    }

    private InputFrame ReadStep(InputFrame before, string text, int lineNumber)
    {
        try
        {
            var line = JsonSerializer.Deserialize<InputFileFormat.StepLine>(text, InputFileFormat.Options)
                ?? throw new FormatException("expected a step object, got null");
            return InputFileFormat.FromStepLine(before, line);
        }
        catch (JsonException e) { throw Bad(lineNumber, $"expected a step object: {Plain(e)}"); }
        catch (FormatException e) { throw Bad(lineNumber, e.Message); }
    }

    /// <summary>A version 1 line: a step's whole state, and the frame time it was recorded with, which must be one step.</summary>
    private InputFrame ReadState(string text, int lineNumber)
    {
        InputFileFormat.FrameLine line;
        InputFrame frame;
        try
        {
            line = JsonSerializer.Deserialize<InputFileFormat.FrameLine>(text, InputFileFormat.Options)
                ?? throw new FormatException("expected a frame object, got null");
            frame = InputFileFormat.FromLine(line);
        }
        catch (JsonException e) { throw Bad(lineNumber, $"expected a frame object: {Plain(e)}"); }
        catch (FormatException e) { throw Bad(lineNumber, e.Message); }
        float seconds = line.Dt ?? FixedStepClock.StepSeconds;
        if (MathF.Abs(seconds - FixedStepClock.StepSeconds) > 1e-6f)
            throw Bad(lineNumber, $"dt: expected steps of 1/{1f / FixedStepClock.StepSeconds:0} s, got {seconds:0.#########} s (a recording made frame by frame by an older version of the game; record it again)");
        return frame;
    }

    // Each line is parsed alone, so the file's line is ours and only the column is the reader's.
    private static string Plain(JsonException e) => $"{Assets.JsonErrorText.Reason(e)} (column {(e.BytePositionInLine ?? 0) + 1})";

    private InvalidDataException Bad(int lineNumber, string what) => new($"{Path}:{lineNumber}: {what}");
}
