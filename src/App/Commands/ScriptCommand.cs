/*
 * Converts a show file into a firing script or the other way round, the direction being chosen by
 * the input's extension. Create declares the command and passes the console's writers to Run,
 * which checks the arguments, loads the catalogue and has Script or Show build the whole text in
 * memory. Both add what they could not take over to one list of problems. Run prints that list,
 * writes the text all the same, and lets the list decide between exit codes 0 and 1.
 */
using System.CommandLine;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks script FILE [--out FILE] [--force] [--seed N] [--content DIR]`: a show file (.json)
/// written as a firing script (CSV: cue time, position, effect, angle, rise, duration, one cue a
/// row), or a firing script (.csv) written as a show file, to --out or standard output. What the
/// input holds that cannot be given (an effect the catalogue has no name for) is one located line
/// on stderr each, the rest is written, and the exit code is 1.
/// </summary>
public static class ScriptCommand
{
    public static Command Create()
    {
        var input = new Argument<string>("FILE") { Description = "A show file (.json), written as a firing script, or a firing script (.csv), written as a show file." };
        var output = OptionValues.Path("--out", "a file to write", "The file to write (default: standard output); an existing one only with --force.", "FILE");
        var force = new Option<bool>("--force") { Description = "Replace the --out file when it exists." };
        var seed = OptionValues.WholeNumber("--seed", 0, ulong.MaxValue, "Seed the show is played with: a script's rise times are those it rises in with it (default 1, as the game).", "N");
        var content = OptionValues.Path("--content", "a content folder", "Extra content folder, as the game reads it (after the built-in assets and the user content folder).", "DIR");
        var command = new Command("script", "Write a show as a firing script (CSV), or a firing script as a show.");
        command.Arguments.Add(input);
        foreach (var option in new Option[] { output, force, seed, content }) command.Options.Add(option);
        command.SetAction(result => Run(result.GetValue(input)!, result.GetValue(output), result.GetValue(force), result.GetValue(seed) ?? 1,
            result.GetValue(content), Console.Out, Console.Error));
        return command;
    }

    /// <summary>
    /// Gives Cli.UsageError for arguments refused before the content loads, 1 for an input that
    /// cannot be read, a failed write or at least one problem, and 0 otherwise.
    /// </summary>
    internal static int Run(string input, string? output, bool force, ulong seed, string? contentDir, TextWriter stdout, TextWriter errors)
    {
        // Only the input's ending counts, in upper or lower case; the ending of --out is not
        // looked at.
        bool toScript = input.EndsWith(ShowFolder.Extension, StringComparison.OrdinalIgnoreCase);
        bool toShow = input.EndsWith(ShowFiles.ScriptExtension, StringComparison.OrdinalIgnoreCase);
        string? problem = null;
        if (!toScript && !toShow) problem = $"script: expected a show file (.json) or a firing script (.csv), got '{input}'";
        else if (!File.Exists(input)) problem = $"script: no file '{input}'";
        else if (contentDir is not null && !Directory.Exists(contentDir)) problem = $"--content expects a content folder, got '{contentDir}', which is not a folder";
        else if (output is not null && !force && (File.Exists(output) || Directory.Exists(output))) problem = $"script: {output} exists; add --force to replace it";
        if (problem is not null)
        {
            errors.WriteLine($"fireworks: {problem} (see 'fireworks script --help')");
            return Cli.UsageError;
        }
        // Loaded after the checks, so a mistyped argument is reported without waiting for the
        // content.
        var catalogue = PlayerContent.Load(ContentRoot.Default(contentDir), CheckCommand.GameAssemblies).Catalogue;
        var templates = catalogue.Entries.Select(e => e.Item).ToList();
        var problems = new List<string>();
        string text;
        try
        {
            // The text is complete before the output is touched, so an input that cannot be read
            // leaves an existing --out file as it was, even with --force. The seed matters only
            // towards a script.
            text = toScript ? Script(input, templates, seed, problems) : Show(input, output, templates, problems);
        }
        catch (InvalidDataException e)
        {
            errors.WriteLine($"{input}: cannot be read: {e.Message}");
            return 1;
        }
        // Problems go to the error writer, so standard output carries nothing but the converted
        // text and can be redirected to a file.
        foreach (var line in problems) errors.WriteLine(line);
        if (output is null) stdout.Write(text);
        else if (!SafeFile.TryWrite(output, SafeFile.Utf8.GetBytes(text), out var why))
        {
            errors.WriteLine($"fireworks: script: could not write {output}: {why}");
            return 1;
        }
        // The output is written by now: two problems still leave a file with the rest of the cues,
        // and the exit code 1 says that it is not the whole input.
        return problems.Count > 0 ? 1 : 0;
    }

    private static string Script(string path, List<Game.Placement.Pyrotechnics> templates, ulong seed, List<string> problems)
    {
        // The reader is told which effect ids exist by a search through the templates, so an id
        // counts as known only when the loaded content has it.
        var read = ShowReader.Read(path, RegularFile.Read(path, ShowReader.MaxBytes), id => templates.Any(t => t.Id == id));
        problems.AddRange(read.Problems.Select(p => p.ToString()));
        if (read.Show is null) return "";
        // Each id is looked up again to get its template, the first match being taken and null
        // standing for none. The seed goes along because the rise times written depend on it.
        return FiringScript.Write(FiringScript.Of(read.Show, id => templates.FirstOrDefault(t => t.Id == id), new BreakTimes(), seed));
    }

    private static string Show(string path, string? output, List<Game.Placement.Pyrotechnics> templates, List<string> problems)
    {
        var read = FiringScript.Read(path, RegularFile.ReadText(path, ShowReader.MaxBytes), templates);
        problems.AddRange(read.Problems);
        // The full path is taken first so that a bare name such as "show.json" gives the working
        // directory instead of an empty folder name. Standard output has no folder, hence null.
        string? folder = output is not null ? Path.GetDirectoryName(Path.GetFullPath(output)) : null;
        return ShowWriter.Write(read.Show, folder);
    }
}
