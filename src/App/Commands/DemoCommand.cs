/*
 * Opens one demo scene in a window and returns the window run's result as the exit code. The
 * action reads the options first, then opens the scene in a new world, and only then starts the
 * window, so a bad option or a scene that does not open ends with the usage error and no window.
 */
using System.CommandLine;
using Fireworks.App.Samples;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Commands;

/// <summary>`fireworks demo [NAME]`: opens a demo scene, one feature of the engine at a time, for looking at the renderer and listening to the mix.</summary>
public static class DemoCommand
{
    public static Command Create()
    {
        // Looked up while the command is being built, so this runs whenever the command line is
        // set up, even for another command; the names serve only the help text.
        var names = DemoScenes.BuiltInNames();
        var scene = new Argument<string?>("NAME")
        {
            Arity = ArgumentArity.ZeroOrOne,
            Description = $"The demo scene to open ({string.Join(", ", names)}, or one in your content folder's scenes/demos); without it, \"{DemoScenes.Default}\": an automatic show of shells.",
        };
        var shot = new ScreenshotOptions();
        var renderer = new RendererOption();
        var command = new Command("demo", "Opens a demo scene, a small scene of data that shows one feature of the engine: emitter shapes, bloom, sound falling off with distance, the lake's mirror; without a name, an automatic show.");
        command.Arguments.Add(scene);
        shot.AddTo(command);
        renderer.AddTo(command);
        command.SetAction(result =>
        {
            var loop = new FrameLoopOptions { BudgetByFrameTime = true };
            var window = new DesktopHostOptions { Notices = Console.Out, Paced = true, FitsMonitor = true };
            // `||` stops at the first failure, so the renderer option is not read when the
            // screenshot options are refused.
            if (!shot.TryRead(result, loop) || !renderer.TryRead(result, window)) return Cli.UsageError;
            var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
            var world = new World(1);
            if (!DemoScenes.Open(world, assets, result.GetValue(scene) ?? DemoScenes.Default, Console.Error)) return Cli.UsageError;
            world.AddSystem(new DemoQuitKeys());
            return GameLauncher.RunWindow(window, loop, world);
        });
        return command;
    }
}
