using System.CommandLine;
using Fireworks.App.Benchmarks;

namespace Fireworks.App.Commands;

/// <summary>`fireworks bench`: measures what a big show costs, section by section.</summary>
public static class BenchCommand
{
    private static readonly IBenchSection[] Sections =
    {
        new CoreBench(),
        new AudioBench(),
        new PhysicsUiBench(),
        new LoadBench(),
        new ParticleBench(),
        new ShowBench(),
    };

    public static Command Create()
    {
        var names = string.Join(", ", Sections.Select(s => s.Name));
        var only = new Option<string?>("--section") { Description = $"Run one section only: {names}." };
        var command = new Command("bench", "Print frame costs of the engine, the particles and the loader.");
        command.Options.Add(only);
        command.SetAction(result =>
        {
            var name = result.GetValue(only);
            var chosen = Sections.Where(s => name is null || s.Name == name).ToArray();
            if (chosen.Length == 0)
            {
                Console.Error.WriteLine($"fireworks: unknown bench section '{name}'; expected one of {names}");
                return Cli.UsageError;
            }
            foreach (var section in chosen) section.Run(Console.Out);
            return 0;
        });
        return command;
    }
}
