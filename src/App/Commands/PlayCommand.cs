using System.CommandLine;
using Fireworks.App.Host;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Commands;

/// <summary>The root command: opens the window on the menu and plays the game.</summary>
public static class PlayCommand
{
    public const int NoDisplay = 1;

    public static RootCommand Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source, so a show can be replayed exactly.", DefaultValueFactory = _ => 1 };
        var content = new Option<string?>("--content") { Description = "Also load fireworks and other content from DIR (laid out like assets/).", HelpName = "DIR" };
        var replay = new Option<string?>("--replay") { Description = "Play a recorded input file instead of the mouse and keyboard.", HelpName = "FILE" };
        var record = new Option<string?>("--record") { Description = "Record the session's input to FILE, to replay it later.", HelpName = "FILE" };
        var show = new Option<string?>("--show")
        {
            Description = "Open a show file and start in the game screen with it (without FILE: the built-in demo show).",
            HelpName = "FILE",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var noSoundDelay = new Option<bool>("--no-sound-delay") { Description = "Play 3D sounds at once instead of after their travel time at 343 m/s." };
        var root = new RootCommand("Fireworks: a 3D fireworks sandbox. Pick a firework, tap it, watch the show.\n" +
                                   "Keys: Esc back to the menu (quit from the menu), F11 fullscreen, F12 screenshot, M mute, F3 frame readout.");
        root.Options.Add(seed);
        root.Options.Add(content);
        root.Options.Add(replay);
        root.Options.Add(record);
        root.Options.Add(noSoundDelay);
        root.Options.Add(show);
        var shot = new ScreenshotOptions();
        shot.AddTo(root);
        var host = new HostOptions(root);
        root.Validators.Add(result =>
        {
            if (result.GetValue(replay) is not null && result.GetValue(record) is not null) result.AddError("--replay and --record exclude each other");
            if (result.GetValue(content) is { } dir && !Directory.Exists(dir)) result.AddError($"--content: no folder '{dir}'");
            if (result.GetValue(replay) is { } file && !File.Exists(file)) result.AddError($"--replay: no file '{file}'");
            if (result.GetValue(show) is { } showFile && !File.Exists(showFile)) result.AddError($"--show: no file '{showFile}'");
        });
        root.SetAction(result =>
        {
            var loop = new FrameLoopOptions();
            if (!shot.TryRead(result, loop)) return Cli.UsageError;
            var launch = new GameLauncher.Settings(
                result.GetValue(seed), result.GetValue(content), result.GetValue(replay), result.GetValue(record),
                !result.GetValue(noSoundDelay), new DesktopHostOptions { Notices = Console.Out }, loop, ShowOption.Path(result, show));
            return GameLauncher.Run(launch, world => host.TryApply(result, world, out _));
        });
        return root;
    }
}
