/*
 * Declares the render subcommand and hands its checked options to ShowRender.Run, whose result is
 * the exit code. The action first settles the show path, picture size, length and target, and ends
 * with Cli.UsageError on the first one that is wrong. Only then does it start a virtual display,
 * where one is wanted, and render.
 */
using System.CommandLine;
using System.Globalization;
using Fireworks.App.Render;
using Fireworks.Game.Shows;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks render SHOW --out FILE|DIR [--size WxH] [--fps N] [--seconds N] [--seed N] [--force]`:
/// plays a show headless at the fixed step into a video (an .mp4 through ffmpeg) or a PNG
/// sequence and a WAV. An output that exists is replaced only with --force.
/// </summary>
public static class RenderCommand
{
    public const string DemoName = "demo";

    public static Command Create()
    {
        var show = new Argument<string>("SHOW") { Description = $"The show file to play (\"{DemoName}\": the built-in demo show)." };
        var output = OptionValues.Path("--out", "an .mp4 file or a folder for the frames",
            "An .mp4 file (with ffmpeg on the PATH; otherwise its name without .mp4 becomes a folder), or a folder for numbered PNG frames and the WAV.", "FILE|DIR");
        output.Required = true;
        var size = OptionValues.Size("--size", "Picture size in pixels (default 1920x1080).");
        var fps = OptionValues.WholeNumber("--fps", 10, 240, "Frames per second of the video, 10 to 240 (default 60; the game steps 60 times a second, at most six steps a frame).", "N");
        var seconds = OptionValues.Number("--seconds", 0f, aboveMin: true, "seconds", $"Length in seconds, at most 3600 (default: until the show is over, at most {ShowRender.MaxSeconds} s).", "N");
        var seed = OptionValues.WholeNumber("--seed", 0, ulong.MaxValue, "Seed of the random source; the same seed gives the same video (default 1).", "N");
        var force = new Option<bool>("--force") { Description = "Replace the output when it exists (an .mp4 file, or a folder's frames and sound)." };
        var command = new Command("render", "Play a show into a video, or into PNG frames and a WAV, exactly and as fast as the machine allows.");
        command.Arguments.Add(show);
        foreach (var option in new Option[] { output, size, fps, seconds, seed, force }) command.Options.Add(option);
        command.SetAction(result =>
        {
            string? problem = null;
            var file = ShowPath(result.GetValue(show));
            var (width, height) = result.GetValue(size) ?? (1920, 1080);
            // Null when --seconds is absent, and a null length compares false with 3600, so it
            // passes the check below and reaches RenderSettings as null. 3600 itself passes, 3601
            // is refused.
            float? length = result.GetValue(seconds);
            // The parser refuses a command line without --out, so the value is there.
            var target = RenderTarget.For(result.GetValue(output)!);
            // --force skips only the question whether the output exists; whether the target can be
            // written is asked with it too, and last, once the show and length are known to be
            // good.
            if (file is null || !File.Exists(file)) problem = $"render: no show file '{result.GetValue(show)}'";
            else if (length > 3600f) problem = $"--seconds expects a length of at most 3600 seconds, got {length.Value.ToString(CultureInfo.InvariantCulture)}";
            else if (!result.GetValue(force) && target.Existing() is { } there) problem = $"render: {there}; add --force to replace it";
            else if (target.Unwritable() is { } why) problem = $"render: cannot write to {result.GetValue(output)}: {why}";
            if (problem is not null)
            {
                Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks render --help')");
                return Cli.UsageError;
            }
            // Held until ShowRender.Run has returned, then disposed; a null display is fine here
            // and disposes nothing.
            using var display = XvfbDisplay.Wanted() ? XvfbDisplay.Start(width, height, out _) : null;
            // The file is not null past the checks above, and a frame rate of 10 to 240 fits an
            // int.
            var settings = new RenderSettings(file!, target, width, height, (int)(result.GetValue(fps) ?? 60), length, result.GetValue(seed) ?? 1);
            return ShowRender.Run(settings, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>
    /// A file called "demo" in the working directory wins over the built-in show. Other names come
    /// back unchanged, for the caller to test.
    /// </summary>
    private static string? ShowPath(string? show) =>
        show == DemoName && !File.Exists(show) ? ShowFolder.Demo() : show;
}
