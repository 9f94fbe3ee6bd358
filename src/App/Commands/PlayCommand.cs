using System.CommandLine;
using System.Globalization;
using Fireworks.App.Samples;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Commands;

/// <summary>The root command: opens the window and plays (for now the demo show).</summary>
public static class PlayCommand
{
    public const int NoDisplay = 1;

    public static RootCommand Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source, so a show can be replayed exactly.", DefaultValueFactory = _ => 1 };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window to PATH, then exit.", HelpName = "PATH" };
        var after = new Option<string?>("--after") { Description = "With --screenshot: seconds of game time to wait first (default 0).", HelpName = "SECONDS" };
        var night = new Option<bool>("--night") { Description = "Start with the light off: the night show." };
        var day = new Option<bool>("--day") { Description = "Start with the light on (the default)." };
        var root = new RootCommand("Fireworks: a 3D fireworks sandbox. Pick a firework, tap it, watch the show.\n" +
                                   "Keys: F11 fullscreen, F12 screenshot, M mute, F3 frame readout.");
        root.Options.Add(seed);
        root.Options.Add(screenshot);
        root.Options.Add(after);
        root.Options.Add(night);
        root.Options.Add(day);
        root.SetAction(result =>
        {
            var options = new DesktopHostOptions();
            string? problem = ReadShot(result.GetValue(screenshot), result.GetValue(after), options);
            if (result.GetValue(night) && result.GetValue(day)) problem = "--night and --day exclude each other";
            if (problem is not null)
            {
                Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks --help')");
                return Cli.UsageError;
            }
            return Play(result.GetValue(seed), result.GetValue(night), options);
        });
        return root;
    }

    /// <summary>Checks the screenshot options into <paramref name="options"/>; returns what is wrong, or null.</summary>
    private static string? ReadShot(string? path, string? after, DesktopHostOptions options)
    {
        if (path is null) return after is null ? null : "--after needs --screenshot PATH";
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot expects a .png file name, got '{path}'";
        float seconds = 0f;
        if (after is not null && (!float.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !float.IsFinite(seconds) || seconds < 0f))
            return $"--after expects a number of seconds of 0 or more, got '{after}'";
        options.ScreenshotPath = path;
        options.ScreenshotAfter = seconds;
        return null;
    }

    private static int Play(ulong seed, bool night, DesktopHostOptions options)
    {
        using var host = DesktopHost.Open(options, out var problem);
        if (host is null)
        {
            Console.Error.WriteLine($"fireworks: {problem}");
            return NoDisplay;
        }
        var world = new World(seed);
        DemoScene.Build(world, night);
        return host.Run(world);
    }
}
