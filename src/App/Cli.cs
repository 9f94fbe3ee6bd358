using System.CommandLine;
using Fireworks.App.Commands;

namespace Fireworks.App;

/// <summary>
/// The fireworks command line. Running with no command plays the game; the commands are tools for
/// players and content authors. A bad option is one clear line on stderr and exit code 2.
/// </summary>
public static class Cli
{
    public const int UsageError = 2;

    public static int Run(string[] args)
    {
        var root = PlayCommand.Create();
        root.Subcommands.Add(BenchCommand.Create());
        root.Subcommands.Add(DemoCommand.Create());
        root.Subcommands.Add(CheckCommand.Create());
        root.Subcommands.Add(ListCommand.Create());
        root.Subcommands.Add(RenderCommand.Create());
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            Console.Error.WriteLine($"fireworks: {parsed.Errors[0].Message} (see 'fireworks --help')");
            return UsageError;
        }
        return parsed.Invoke();
    }
}
