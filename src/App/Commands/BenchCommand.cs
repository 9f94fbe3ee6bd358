/*
 * Runs the chosen benchmark sections one after another and writes their figures to the console.
 * One fixed table supplies the sections, the names in the help text and the names that `--section`
 * accepts. The command's action settles the sections, the renderer and the window size before
 * anything is measured, so a bad choice returns the usage error with no section run.
 */
using System.CommandLine;
using Fireworks.App.Benchmarks;

namespace Fireworks.App.Commands;

/// <summary>`fireworks bench [--section NAME] [--size WxH] [--renderer auto|cpu|gpu]`: measures what a big show costs, section by section.</summary>
public static class BenchCommand
{
    /// <summary>
    /// Table order is both the run order and the order of the names in help and errors.
    /// </summary>
    private static readonly IBenchSection[] Sections =
    {
        new CoreBench(),
        new AudioBench(),
        new PhysicsUiBench(),
        new LoadBench(),
        new ParticleBench(),
        new ShowBench(),
        new IdleBench(),
        new MusicBench(),
        new TimelineBench(),
        new ChainBench(),
    };

    internal static string SectionNames => string.Join(", ", Sections.Select(s => s.Name));

    public static Command Create()
    {
        var names = SectionNames;
        var only = OptionValues.Path("--section", $"one of {names}", $"Run one section only: {names}.", "NAME");
        var size = OptionValues.Size("--size", "Window size in pixels for the sections that draw (show, idle, particles, timeline); 1280x720 unless given. Under Xvfb the screen must be as large.");
        var renderer = new RendererOption();
        var command = new Command("bench", "Print frame costs of the engine, the particles and the loader.");
        command.Options.Add(only);
        command.Options.Add(size);
        renderer.AddTo(command);
        command.SetAction(result =>
        {
            var name = result.GetValue(only);
            // No `--section` leaves the name null, which lets the whole table through; otherwise
            // the match is exact, so "Show" finds nothing and ends in the error below.
            var chosen = Sections.Where(s => name is null || s.Name == name).ToArray();
            if (chosen.Length == 0)
            {
                Console.Error.WriteLine($"fireworks: --section expects one of {names}, got '{name}'");
                return Cli.UsageError;
            }
            if (!renderer.TryRead(result, out var choice)) return Cli.UsageError;
            // A missing size is null, fails the pattern and falls back to the default window;
            // `with` then puts the renderer into a copy.
            var window = (result.GetValue(size) is var (width, height) ? new BenchWindow(width, height) : BenchWindow.Default) with { Renderer = choice };
            foreach (var section in chosen) section.Run(Console.Out, window);
            return 0;
        });
        return command;
    }
}
