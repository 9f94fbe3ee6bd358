using System.CommandLine;
using Fireworks.Game.Shows;

namespace Fireworks.App.Commands;

/// <summary>`--show [FILE]`: the show file to start with; the option alone means the built-in demo show.</summary>
public static class ShowOption
{
    public static string? Path(ParseResult result, Option<string?> option)
    {
        if (result.GetResult(option) is null) return null;
        return result.GetValue(option) ?? ShowFolder.Demo();
    }
}
