using System.CommandLine;
using System.Text.RegularExpressions;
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
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        var root = PlayCommand.Create();
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new VersionAction();
        root.Subcommands.Add(BeatsCommand.Create());
        root.Subcommands.Add(BenchCommand.Create());
        root.Subcommands.Add(DemoCommand.Create());
        root.Subcommands.Add(CheckCommand.Create());
        root.Subcommands.Add(ListCommand.Create());
        root.Subcommands.Add(RenderCommand.Create());
        root.Subcommands.Add(ScriptCommand.Create());
        root.Subcommands.Add(SoakCommand.Create());
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // A word the command line does not know, an option given twice or one missing, is named plainly; the options' own parsers word the rest.
            var message = parsed.UnmatchedTokens.Count > 0 ? $"unknown option or command '{parsed.UnmatchedTokens[0]}'" : parsed.Errors[0].Message;
            var twice = Regex.Match(message, "^Option '([^']+)' expects a single argument but ([0-9]+) were provided");
            if (twice.Success) message = $"{twice.Groups[1].Value} is given {twice.Groups[2].Value} times; give it once";
            var required = Regex.Match(message, "^Option '([^']+)' is required");
            if (required.Success) message = $"{required.Groups[1].Value} is needed";
            var argument = Regex.Match(message, "^Required argument missing for command: '([^']+)'");
            if (argument.Success) message = $"{argument.Groups[1].Value} needs {string.Join(" ", parsed.CommandResult.Command.Arguments.Select(a => a.Name))}";
            var command = parsed.CommandResult.Command;
            string help = command == root ? "fireworks --help" : $"fireworks {command.Name} --help";
            Console.Error.WriteLine($"fireworks: {message} (see '{help}')");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>"fireworks 1.2.3": the program's name and its version, without the build's commit.</summary>
    private sealed class VersionAction : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            var version = typeof(Cli).Assembly.GetName().Version!;
            Console.Out.WriteLine($"fireworks {version.Major}.{version.Minor}.{version.Build}");
            return 0;
        }
    }
}
