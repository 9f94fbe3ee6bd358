/*
 * Declares the root command of the game and turns its parsed options into one
 * GameLauncher.Settings. Create adds its own options, lets ScreenshotOptions and RendererOption
 * add theirs, and sets an action that first tests how the options fit together. Then the option
 * readers fill the loop and window options made in the action, and GameLauncher.Run plays the game
 * with them; its result is the exit code.
 */
using System.CommandLine;
using Fireworks.App.Host;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Input;
using Fireworks.Engine.Raylib;

namespace Fireworks.App.Commands;

/// <summary>The root command: opens the window on the menu and plays the game.</summary>
public static class PlayCommand
{
    /// <summary>
    /// Returned by GameLauncher.RunWindow when DesktopHost.Open gives no host. A game scene that
    /// fails to start also ends with 1, so only the line on stderr tells the two apart.
    /// </summary>
    public const int NoDisplay = 1;

    public static RootCommand Create()
    {
        var seed = OptionValues.WholeNumber("--seed", 0, ulong.MaxValue, "Seed of the random source, so a show can be replayed exactly (default 1).", "N");
        var content = OptionValues.Path("--content", "a content folder", "Also load fireworks and other content from DIR (laid out like assets/).", "DIR");
        var replay = OptionValues.Path("--replay", "an input recording file", "Play a recorded input file instead of the mouse and keyboard.", "FILE");
        var record = OptionValues.Path("--record", "a file name for the input recording", "Record the session's input to FILE, to replay it later.", "FILE");
        var thenPlay = new Option<bool>("--then-play") { Description = "With --replay: when the recording ends, the mouse and keyboard take over instead of the game ending." };
        var force = new Option<bool>("--force") { Description = "With --record: replace FILE when it exists." };
        // ZeroOrOne lets --show stand without FILE. Its value is then null, just as when the
        // option is absent, so ShowOption.Path looks for the option's result first: absent gives
        // null, bare gives the demo show.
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
        root.Options.Add(force);
        root.Options.Add(thenPlay);
        root.Options.Add(noSoundDelay);
        root.Options.Add(show);
        var shot = new ScreenshotOptions();
        shot.AddTo(root);
        var renderer = new RendererOption();
        renderer.AddTo(root);
        var host = new HostOptions(root);
        root.SetAction(result =>
        {
            // Everything that can be wrong with the options is said before the window opens.
            string? problem = null;
            // The first test that fails wins, so one problem is reported a run: --replay together
            // with --record is refused before either path is looked at.
            if (result.GetValue(replay) is not null && result.GetValue(record) is not null) problem = "--replay and --record exclude each other";
            else if (result.GetValue(content) is { } dir && !Directory.Exists(dir)) problem = $"--content expects a content folder, got '{dir}', which is not a folder";
            else if (result.GetValue(replay) is { } file && !File.Exists(file)) problem = $"--replay expects an input recording file, got '{file}', which is not a file";
            else if (result.GetValue(record) is { } target && InputRecorder.CheckPath(target, result.GetValue(force)) is { } why) problem = $"--record expects a file name for the input recording, got '{target}', which {why}";
            else if (result.GetValue(force) && result.GetValue(record) is null) problem = "--force needs --record FILE";
            else if (result.GetValue(thenPlay) && result.GetValue(replay) is null) problem = "--then-play needs --replay FILE";
            else if (result.GetValue(show) is { } showFile && !File.Exists(showFile)) problem = $"--show expects a show file, got '{showFile}', which is not a file";
            if (problem is not null)
            {
                Console.Error.WriteLine($"fireworks: {problem} (see 'fireworks --help')");
                return Cli.UsageError;
            }
            var loop = new FrameLoopOptions { BudgetByFrameTime = true };
            // Paced is only a starting value: RunWindow turns it off for a screenshot or a
            // lockstep run.
            var window = new DesktopHostOptions { Notices = Console.Out, Paced = true, FitsMonitor = true };
            if (!shot.TryRead(result, loop) || !renderer.TryRead(result, window) || !host.TryReadSettings(result)) return Cli.UsageError;
            // The seed stays null when not given. GameLauncher prefers a recording's seed, then
            // this one, then 1, and warns when the two differ; filling in 1 here would bring that
            // warning to a replay recorded with seed 7 though nobody typed --seed.
            var launch = new GameLauncher.Settings(
                result.GetValue(seed), result.GetValue(content), result.GetValue(replay), result.GetValue(record),
                !result.GetValue(noSoundDelay), window, loop, result.GetValue(thenPlay), ShowOption.Path(result, show));
            // Needs the world, so it is handed over as a callback: it runs once the window is open
            // and before the scene starts, and false ends the run with Cli.UsageError.
            return GameLauncher.Run(launch, world => host.TryApply(result, world, out _));
        });
        return root;
    }
}
