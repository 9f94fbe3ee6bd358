using System.CommandLine;
using Fireworks.Engine.Files;
using Fireworks.Engine.Hosting;

namespace Fireworks.App.Commands;

/// <summary>`--screenshot PATH --after SECONDS`: save a picture of the window after that much game time, then exit.</summary>
public sealed class ScreenshotOptions
{
    private readonly Option<string?> _path = OptionValues.Path("--screenshot", "a .png file name", "Save a PNG of the window to PATH, then exit.", "PATH");
    private readonly Option<float?> _after = OptionValues.Number("--after", 0f, aboveMin: false, "seconds", "With --screenshot: seconds of game time to wait first (default 0).", "SECONDS");

    public void AddTo(Command command)
    {
        command.Options.Add(_path);
        command.Options.Add(_after);
    }

    /// <summary>Copies the options into <paramref name="options"/>; false, with one line on stderr, when they are wrong.</summary>
    public bool TryRead(ParseResult result, FrameLoopOptions options)
    {
        string? path = result.GetValue(_path);
        float? after = result.GetValue(_after);
        string? problem = null;
        if (path is null) { if (after is not null) problem = "--after needs --screenshot PATH"; }
        else if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problem = $"--screenshot expects a .png file name, got '{path}'";
        else if (Path.GetFileNameWithoutExtension(path).Length == 0) problem = $"--screenshot expects a .png file name, got '{path}', which has no name before .png";
        else if (WhyNotWritable(path) is { } why) problem = $"--screenshot expects a .png file name it can write, got '{path}': {why}";
        if (problem is not null)
        {
            Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks --help')");
            return false;
        }
        options.CapturePath = path;
        options.CaptureAfter = after ?? 0f;
        return true;
    }

    // Checked before the window opens, so a wrong folder is said at once rather than after the wait.
    private static string? WhyNotWritable(string path)
    {
        if (Directory.Exists(path)) return "a folder of that name is in the way";
        try
        {
            PartFile.Begin(path).Dispose();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileProblem.OfWrite(e, path);
        }
    }
}
