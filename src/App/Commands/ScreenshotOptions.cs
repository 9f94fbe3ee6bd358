using System.CommandLine;
using Fireworks.Engine.Hosting;

namespace Fireworks.App.Commands;

/// <summary>`--screenshot PATH --after SECONDS`: save a picture of the window after that much game time, then exit.</summary>
public sealed class ScreenshotOptions
{
    private readonly Option<string?> _path = new("--screenshot") { Description = "Save a PNG of the window to PATH, then exit.", HelpName = "PATH" };
    private readonly Option<float?> _after = new("--after") { Description = "With --screenshot: seconds of game time to wait first (default 0).", HelpName = "SECONDS" };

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
        else if (after is { } s && (!float.IsFinite(s) || s < 0f)) problem = $"--after expects a number of seconds of 0 or more, got '{s}'";
        if (problem is not null)
        {
            Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks --help')");
            return false;
        }
        options.CapturePath = path;
        options.CaptureAfter = after ?? 0f;
        return true;
    }
}
