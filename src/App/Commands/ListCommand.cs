using System.CommandLine;
using Fireworks.Engine.Assets;
using Fireworks.Game.Flow;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Effects;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks list [--content DIR]`: the catalogue the game offers, one firework a line: id, name,
/// kind (the list's shelf: aerial shell, rocket, cake, ground), effect (the behaviour that plays
/// it) and whether it is built in or comes from user content. Fireworks left out are explained on
/// stderr in the loader's error format; `fireworks check` is the command that fails on them.
/// </summary>
public static class ListCommand
{
    public static Command Create()
    {
        var content = OptionValues.Path("--content", "a content folder", "Extra content folder, as the game reads it (after the built-in assets and the user content folder).", "DIR");
        var command = new Command("list", "List the fireworks of the catalogue: id, name, kind, effect, built-in or user content.");
        command.Options.Add(content);
        command.SetAction(result => Run(result.GetValue(content), Console.Out, Console.Error));
        return command;
    }

    internal static int Run(string? contentDir, TextWriter output, TextWriter errors)
    {
        if (contentDir is not null && !Directory.Exists(contentDir))
        {
            errors.WriteLine($"fireworks: list: --content expects a content folder, got '{contentDir}', which is not a folder");
            return Cli.UsageError;
        }
        var builtIn = ContentRoot.FindBuiltIn();
        var content = PlayerContent.Load(ContentRoot.Default(contentDir), CheckCommand.GameAssemblies);
        var registry = content.Assets;
        var catalogue = content.Catalogue;
        int nameWidth = catalogue.Entries.Select(e => e.Name.Length).DefaultIfEmpty(4).Max();
        foreach (var entry in catalogue.Entries)
        {
            var origin = entry.Source.Root == builtIn ? "built-in" : $"user ({entry.Source.Root.DisplayName})";
            output.WriteLine($"{entry.Id,3}  {entry.Name.PadRight(nameWidth)}  {entry.Group.Label(),-12}  {entry.Kind,-11}  {origin}");
        }
        foreach (var problem in registry.Errors.Concat(content.GaveWay).Concat(catalogue.Problems).Concat(registry.Warnings)) errors.WriteLine(problem);
        return 0;
    }
}
