using System.CommandLine;
using Fireworks.App.Host;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Commands;

/// <summary>The root command: plays the game.</summary>
public static class PlayCommand
{
    public static RootCommand Create()
    {
        var seed = new Option<ulong>("--seed") { Description = "Seed of the random source, so a show can be replayed exactly.", DefaultValueFactory = _ => 1 };
        var root = new RootCommand("Fireworks: a 3D fireworks sandbox. Pick a firework, tap it, watch the show.");
        root.Options.Add(seed);
        var host = new HostOptions(root);
        root.SetAction(result =>
        {
            var world = new World(result.GetValue(seed));
            if (!host.TryApply(result, world, out _)) return Cli.UsageError;
            world.Run(60);
            Console.WriteLine($"fireworks: ran {world.Time.FrameCount} headless frames (the window arrives with the renderer)");
            return 0;
        });
        return root;
    }
}
