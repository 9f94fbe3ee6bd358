/*
 * Runs the script command on files in a temporary folder that each test instance creates and
 * Dispose deletes. The first test makes a round trip: a show becomes script rows, those rows plus
 * a bad one become a show again, and ShowReader confirms the result. The second covers refusals,
 * where the exit code, the exact message and the untouched output file are all compared.
 */
using Fireworks.App.Commands;
using Fireworks.Game.Shows;

namespace Fireworks.App.Tests.Commands;

/// <summary>
/// `fireworks script`: a show file comes out as a firing script, a firing script as a show file
/// that opens; a row the catalogue cannot give is one located line and exit code 1 with the rest
/// written; an existing output is kept without --force, and a file of another kind is refused.
/// </summary>
public sealed class ScriptCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-script-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AShowComesOutAsAFiringScriptAndAScriptAsAShow()
    {
        string show = Write("show.json", """
            {"format": "fireworks-show", "version": 2, "night": true,
             "fireworks": [{"id": 1, "position": [-10, 1, 2]}, {"id": 18, "position": [0, 0.35, 8]}],
             "links": [{"from": 0, "to": 1, "burn": 2}], "timeline": [{"at": 1.5, "light": 0}]}
            """);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(0, ScriptCommand.Run(show, null, false, 1, null, output, errors));
        Assert.Equal("", errors.ToString());
        var rows = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FiringScript.Header, rows[0]);
        Assert.StartsWith("1.5,-10,1,2,Peony Rocket,0,", rows[1]);
        // The second firework has no cue of its own: it is lit by the fuse from the first, so its
        // time is 1.5 + 2 = 3.5.
        Assert.StartsWith("3.5,0,0.35,8,Golden Palm,0,", rows[2]);

        string script = Write("script.csv", output + "4,3,1,5,Blue Peony,0,2,3\n");
        string back = Path.Combine(_folder, "back.json");
        errors = new StringWriter();
        Assert.Equal(1, ScriptCommand.Run(script, back, false, 1, null, new StringWriter(), errors));
        Assert.Equal($"{script}:4: effect \"Blue Peony\": no firework of that name in the catalogue; the row is left out\n", errors.ToString());
        var read = ShowReader.Read("back.json", File.ReadAllBytes(back), _ => true);
        Assert.Empty(read.Problems);
        Assert.Equal(new[] { 1, 18 }, read.Show!.Fireworks.Select(f => f.Id));
        // The fuse does not come back as a link: both fireworks now have their own cue, at the
        // times the script rows gave.
        Assert.Equal(new[] { 1.5f, 3.5f }, read.Show.Timeline.Select(c => c.At));
    }

    [Theory]
    [InlineData("show.txt", null, "fireworks: script: expected a show file (.json) or a firing script (.csv), got '{0}/show.txt' (see 'fireworks script --help')")]
    [InlineData("show.csv", "taken.json", "fireworks: script: {0}/taken.json exists; add --force to replace it (see 'fireworks script --help')")]
    public void AFileOfAnotherKindOrAnOutputThatExistsIsOneLineAndExitCode2(string input, string? output, string message)
    {
        string path = Write(input, "time,x,z,effect\n");
        // Written in both cases, though only the second names it as output, so the last assertion
        // holds for either.
        Write("taken.json", "kept");
        var errors = new StringWriter();
        Assert.Equal(Cli.UsageError, ScriptCommand.Run(path, output is null ? null : Path.Combine(_folder, output), false, 1, null, new StringWriter(), errors));
        // Attribute arguments must be constants, so the messages carry {0} where the temporary
        // folder's path goes.
        Assert.Equal(string.Format(message, _folder) + "\n", errors.ToString());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder, "taken.json")));
    }
}
