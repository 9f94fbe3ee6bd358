/*
 * Defines the render command, which plays a show into pictures and sound without the game's own
 * window. Its action resolves the show name to a file, checks size, frame rate and length, and
 * reports the first problem with Cli.UsageError. Valid values go into a RenderSettings for
 * ShowRender.Run, whose result is the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Fireworks.App.Render;
using Fireworks.Game.Shows;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks render SHOW --out FILE|DIR [--size WxH] [--fps N] [--seconds N] [--seed N]`: plays a
/// show headless at the fixed step into a video (an .mp4 through ffmpeg) or a PNG sequence and a WAV.
/// </summary>
public static class RenderCommand
{
    public const string DemoName = "demo";

    public static Command Create()
    {
        var show = new Argument<string>("SHOW") { Description = $"The show file to play (\"{DemoName}\": the built-in demo show)." };
        var output = new Option<string>("--out")
        {
            Description = "An .mp4 file (with ffmpeg on the PATH; otherwise its name without .mp4 becomes a folder), or a folder for numbered PNG frames and the WAV.",
            HelpName = "FILE|DIR",
            Required = true,
        };
        var size = new Option<string>("--size") { Description = "Picture size in pixels.", HelpName = "WxH", DefaultValueFactory = _ => "1920x1080" };
        // The lower bound matches the step limit: at 10 frames a second each frame covers 60 / 10
        // = 6 steps. At 240, four frames share one step.
        var fps = new Option<int>("--fps") { Description = "Frames per second of the video, 10 to 240 (the game steps 60 times a second, at most six steps a frame).", DefaultValueFactory = _ => 60 };
        var seconds = new Option<float?>("--seconds") { Description = $"Length in seconds (default: until the show is over, at most {ShowRender.MaxSeconds} s).", HelpName = "N" };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source; the same seed gives the same video.", DefaultValueFactory = _ => 1 };
        var command = new Command("render", "Play a show into a video, or into PNG frames and a WAV, exactly and as fast as the machine allows.");
        command.Arguments.Add(show);
        foreach (var option in new Option[] { output, size, fps, seconds, seed }) command.Options.Add(option);
        command.SetAction(result =>
        {
            // Checked here, where the options' defaults are filled in.
            string? problem = null;
            // Null or a missing file is reported below with the name as typed, not the resolved
            // path.
            var file = ShowPath(result.GetValue(show));
            var pictures = OptionValues.ReadSize(result.GetValue(size));
            int rate = result.GetValue(fps);
            // Stays null when not given. The range check below is a negated "above 0 and at most
            // 3600", so NaN is refused too, since every comparison with it is false.
            float? length = result.GetValue(seconds);
            if (file is null || !File.Exists(file)) problem = $"render: no show file '{result.GetValue(show)}'";
            else if (pictures is null) problem = $"--size expects {OptionValues.SizeExpected}, got '{result.GetValue(size)}'";
            else if (rate is < 10 or > 240) problem = $"--fps expects 10 to 240 frames per second, got {rate}";
            else if (length is { } l && !(l > 0f && l <= 3600f)) problem = $"--seconds expects a length from 0 to 3600 seconds, got {l.ToString(CultureInfo.InvariantCulture)}";
            if (problem is not null)
            {
                Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks render --help')");
                return Cli.UsageError;
            }
            // Neither pictures nor file can be null here, because either would have set a problem
            // and returned above.
            var (width, height) = pictures!.Value;
            // Declared before the render so that the display lasts until ShowRender.Run has
            // returned. It is null when none is wanted, and using skips null.
            using var display = XvfbDisplay.Wanted() ? XvfbDisplay.Start(width, height, out _) : null;
            var settings = new RenderSettings(file!, result.GetValue(output)!, width, height, rate, length, result.GetValue(seed));
            return ShowRender.Run(settings, Console.Out, Console.Error);
        });
        return command;
    }

    /// <summary>
    /// A file called "demo" in the working directory wins over the built-in show. The match is
    /// case-sensitive, so "Demo" is taken as a path.
    /// </summary>
    private static string? ShowPath(string? show) =>
        show == DemoName && !File.Exists(show) ? ShowFolder.Demo() : show;
}
