/*
 * Builds the demo command: its action reads the options into two settings objects, builds the demo
 * scene in a fresh world and hands all three to GameLauncher.RunWindow, whose result becomes the
 * exit code.
 */
using System.CommandLine;
using Fireworks.App.Samples;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Commands;

/// <summary>`fireworks demo`: an automatic show of test emitters over the launch site, for looking at the renderer.</summary>
public static class DemoCommand
{
    public static Command Create()
    {
        var night = new Option<bool>("--night") { Description = "Start with the light off: the night show." };
        var shot = new ScreenshotOptions();
        var renderer = new RendererOption();
        var command = new Command("demo", "An automatic show of test effects (bursts, trails, crackle, smoke) to look at the renderer.");
        command.Options.Add(night);
        shot.AddTo(command);
        renderer.AddTo(command);
        command.SetAction(result =>
        {
            var loop = new FrameLoopOptions { BudgetByFrameTime = true };
            var window = new DesktopHostOptions { Notices = Console.Out };
            // Both readers are handed the settings objects, so they run before the launch that
            // uses them. The || stops at the first failure, and a bad option ends with exit code 2
            // before a world is built.
            if (!shot.TryRead(result, loop) || !renderer.TryRead(result, window)) return Cli.UsageError;
            var world = new World(1);
            DemoScene.Build(world, result.GetValue(night));
            return GameLauncher.RunWindow(window, loop, world);
        });
        return command;
    }
}
