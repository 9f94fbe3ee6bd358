using System.CommandLine;
using System.Reflection;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Raylib.UI;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks check [DIR]`: loads every data file and prints every error, then
/// "N files checked, N errors". Exit code 1 when there is any error, for authors and for CI.
/// Without DIR it checks the built-in assets and the per-user content folder; with DIR it checks
/// that folder, whose files may refer to the built-in assets.
/// </summary>
public static class CheckCommand
{
    /// <summary>The assemblies whose component classes data files may name (the engine's is always added).</summary>
    public static IReadOnlyList<Assembly> GameAssemblies { get; } = new[] { Assembly.Load("Fireworks.Game") };

    public static Command Create()
    {
        var dir = new Argument<string?>("DIR")
        {
            Description = "Folder of data files laid out like assets/, or one show file (default: the built-in assets, the user content folder and the saved shows).",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var command = new Command("check", "Validate data files (templates, scenes, materials, sounds, images, shows) and print every error.");
        command.Arguments.Add(dir);
        command.SetAction(result => Run(result.GetValue(dir), Console.Out, Console.Error));
        return command;
    }

    internal static int Run(string? dir, TextWriter output, TextWriter errors)
    {
        var builtIn = ContentRoot.FindBuiltIn();
        List<ContentRoot> roots;
        ContentRoot? only = null;
        string? showFile = dir is not null && File.Exists(dir) ? dir : null;
        if (dir is null || showFile is not null)
        {
            if (builtIn is null)
            {
                errors.WriteLine("fireworks: check: no built-in assets folder found next to the program or above the current folder");
                return 1;
            }
            // A show is checked against the catalogue the game would play it with, the player's own fireworks too.
            roots = ContentRoot.Default();
        }
        else
        {
            if (!Directory.Exists(dir))
            {
                errors.WriteLine($"fireworks: check: no folder '{dir}'");
                return Cli.UsageError;
            }
            var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dir));
            only = builtIn is not null && Path.TrimEndingDirectorySeparator(builtIn.Directory) == full
                ? builtIn
                : new ContentRoot(full, Path.TrimEndingDirectorySeparator(dir));
            roots = builtIn is null || only == builtIn ? new List<ContentRoot> { only } : new List<ContentRoot> { builtIn, only };
        }
        // As the game loads it: a player's file that breaks built-in content gives way, and that is an error of the file.
        var content = PlayerContent.Load(roots, GameAssemblies);
        var registry = content.Assets;
        var fireworks = content.Catalogue;
        if (showFile is not null) return CheckShow(showFile, fireworks, output);
        var report = registry.LoadAll(only);
        // Files that load can still be fireworks that would never go off, or a game scene without its menu: the game's rules say so.
        bool Checked(string file) => only is null || file.StartsWith(only.DisplayName + "/", StringComparison.Ordinal);
        var game = fireworks.Problems.Concat(content.GaveWay).Concat(PlayerContent.SceneProblems(registry)).Where(p => Checked(p.File));
        var shows = ShowCheck.Files(only is null ? roots : new[] { only }, userShows: only is null);
        var problems = report.Errors.Concat(game).Concat(ShowCheck.Problems(shows, fireworks)).OrderBy(e => e.File, StringComparer.Ordinal).ToList();
        var warnings = report.Warnings.Concat(UndrawableNames(fireworks.Entries.Where(e => Checked(e.Source.Display)))).ToList();
        foreach (var problem in problems) output.WriteLine(problem);
        foreach (var warning in warnings) output.WriteLine(warning);
        var warned = warnings.Count == 0 ? "" : $", {Counted.Of(warnings.Count, "warning")}";
        output.WriteLine($"{Counted.Of(report.FilesChecked + registry.LeftOut.Count + shows.Count, "file")} checked, {Counted.Of(problems.Count, "error")}{warned}");
        return problems.Count == 0 ? 0 : 1;
    }

    private static int CheckShow(string path, FireworkCatalogue fireworks, TextWriter output)
    {
        var problems = ShowCheck.Problems(new[] { (path, path) }, fireworks);
        foreach (var problem in problems) output.WriteLine(problem);
        output.WriteLine($"1 file checked, {Counted.Of(problems.Count, "error")}");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Firework names with characters that no font here draws: the list would show "?" for them.</summary>
    private static IEnumerable<AssetError> UndrawableNames(IEnumerable<CatalogueEntry> entries)
    {
        var fonts = new SystemFonts();
        foreach (var entry in entries)
        {
            var missing = UiFontCoverage.Undrawable(entry.Name, fonts);
            if (missing.Count == 0) continue;
            var which = string.Join(", ", missing.Select(c => $"U+{c:X4}"));
            yield return new AssetError(entry.Source.Display, "name",
                $"no font here draws {which}, so the firework list shows \"?\" for {(missing.Count == 1 ? "it" : "them")}; install a font that has {(missing.Count == 1 ? "this character" : "these characters")} or rename the firework");
        }
    }
}
