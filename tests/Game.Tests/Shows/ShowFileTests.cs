/*
 * Exercises saving and opening of shows through the ShowFiles instance of a running headless
 * scene, with real files on disk. Each test starts a player or a ShowField, then calls Files to
 * point that instance at a temporary folder and collect its messages. The round-trip tests open,
 * let frames run, save and compare texts or captured shows; the damaged-file test compares the
 * collected messages with a table. The scene has to be running before Files is called, and frames
 * must pass between opening a show and inspecting it.
 */
using System.Text;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;
using static Fireworks.Game.Tests.Shows.ShowField;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// Show files: what is saved opens as it was saved, damaged files open with the rest and one
/// located message per problem, and saving never replaces another show.
/// </summary>
public sealed class ShowFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with an
    /// empty folder and the numbering of saved shows doesn't depend on test order.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-shows-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Without the folder being replaced, Save would write outside the temporary folder and Dispose
    /// would not clean it up. Callers that pass no writer don't look at the messages.
    /// </summary>
    private ShowFiles Files(PlayerDriver player, StringWriter? messages = null)
    {
        var files = ShowFiles.Instance!;
        files.Folder = _folder;
        files.Messages = messages ?? new StringWriter();
        return files;
    }

    [Fact]
    public void TheDemoShowSavedAfterOpeningIsTheSameFile()
    {
        using var player = new PlayerDriver();
        var files = Files(player);
        string demo = ShowFolder.Demo()!;
        Assert.True(files.Open(demo));
        player.Wait(1);
        string saved = files.Save()!;
        // Comparing raw text, not parsed shows, also catches changes in key order, number format
        // or spacing.
        Assert.Equal(File.ReadAllText(demo), File.ReadAllText(saved));
    }

    [Fact]
    public void AShowBuiltInTheGameRoundTrips()
    {
        using var field = new ShowField(3, new[] { Link(0, 1, 1.25f), Link(1, 2) });
        // A firework placed by the player after the show opened is part of it too.
        PyroTemplates.Spawn(field.Player, ShowField.Bengal);
        field.Run(0.5f);
        var files = Files(field.Player);
        string first = files.Save()!;
        Assert.True(files.Open(first));
        field.Run(0.5f);
        string second = files.Save()!;
        // After opening a file the game saves back into it, so both saves return the same path.
        // The text read next is thus the one written by the second save, after a full trip through
        // the file.
        Assert.Equal(first, second);
        var text = File.ReadAllText(first);
        Assert.Contains("\"burn\": 1.25", text);
        // Three fireworks came from the field and one from the spawn, which makes four.
        Assert.Equal(4, ShowReader.Read("show", Encoding.UTF8.GetBytes(text), _ => true).Show!.Fireworks.Count);
    }

    [Fact]
    public void AShowSavedIntoItsOwnFileOpensAsTheSameShowWithoutAByteOrderMark()
    {
        // Written by an editor that puts a byte-order mark first.
        string path = Path.Combine(_folder, "mine.json");
        File.WriteAllBytes(path, new byte[] { 0xEF, 0xBB, 0xBF }.Concat(File.ReadAllBytes(ShowFolder.Demo()!)).ToArray());
        using var player = new PlayerDriver();
        var files = Files(player);
        Assert.True(files.Open(path));
        player.Wait(2);
        var opened = ShowStage.Instance!.Capture();
        // The opened file counts as the show's own, so Save returns its path instead of choosing a
        // new numbered name.
        Assert.Equal(path, files.Save());
        Assert.True(files.Open(path));
        player.Wait(2);
        var reopened = ShowStage.Instance!.Capture();

        Assert.NotEqual(0xEF, File.ReadAllBytes(path)[0]);
        // The writer's text serves as a comparison by value of the whole show. The count on the
        // next line, taken from the demo itself, rules out two captures that agree only because
        // both lost fireworks.
        Assert.Equal(ShowWriter.Write(opened), ShowWriter.Write(reopened));
        Assert.Equal(ShowReader.Read("demo", File.ReadAllBytes(ShowFolder.Demo()!), _ => true).Show!.Fireworks.Count, reopened.Fireworks.Count);
        // Saving in place must leave nothing else in the folder, neither a numbered copy nor a
        // temporary file.
        Assert.Equal(new[] { "mine.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void SavingNeverReplacesAnotherShow()
    {
        using var field = new ShowField(2);
        var files = Files(field.Player);
        File.WriteAllText(Path.Combine(_folder, "show-1.json"), "someone else's show");
        // The name show-1.json is taken, so the first save goes to show-2.json, even though the
        // file in the way isn't a show at all.
        string first = files.Save()!;
        Assert.Equal("show-2.json", Path.GetFileName(first));
        Assert.Equal("someone else's show", File.ReadAllText(Path.Combine(_folder, "show-1.json")));
        // Its own file is saved again in place, until something else writes there.
        Assert.Equal(first, files.Save());
        File.WriteAllText(first, "changed in an editor");
        // The file no longer holds what the game wrote, so it is treated as someone else's: the
        // save moves on to show-3.json and leaves the edited text alone.
        string third = files.Save()!;
        Assert.Equal("show-3.json", Path.GetFileName(third));
        Assert.Equal("changed in an editor", File.ReadAllText(first));
    }

    /// <summary>
    /// Each row holds the file's text, the messages in the order expected, and how many fireworks
    /// open; -1 means that Open must fail. In the first row the text is 57 characters long, so the
    /// error sits at column 58, just past its end. A firework with a bad position, a bad id or an
    /// unknown key is left out, hence 0 in the row with four of them, while bad links, cues or
    /// top-level keys cost no firework. The fuse of a left-out firework goes without a message of
    /// its own.
    /// </summary>
    public static TheoryData<string, string[], int> Damaged() => new()
    {
        { "{\"format\": \"fireworks-show\", \"version\": 1, \"fireworks\": [", new[] { "show.json: line 1, column 58: not valid JSON: " }, -1 },
        { "[1, 2]", new[] { "show.json: expected a show: an object with \"format\": \"fireworks-show\", got [1, 2]" }, -1 },
        { "", new[] { "show.json: line 1, column 1: not valid JSON: the file is empty (or holds only comments)" }, -1 },
        {
            Show("{\"id\": 99, \"position\": [0, 0, 0]}, {\"id\": 10, \"position\": [3, 0, 0]}", links: "{\"from\": 0, \"to\": 1}"),
            new[] { "show.json: fireworks[0].id: no firework with id 99 in the catalogue; the firework is left out with its fuses" }, 1
        },
        {
            Show("{\"id\": 10, \"position\": [0, 0, 900]}, {\"id\": \"ten\", \"position\": [3, 0, 0]}, {\"id\": 10, \"position\": [0, 0]}, {\"id\": 10, \"position\": [6, 0, 0], \"colour\": 1}"),
            new[]
            {
                "show.json: fireworks[0].position: expected [x, y, z] in metres, within 500 of the launch site, got [0, 0, 900]",
                "show.json: fireworks[1].id: expected a whole number (a catalogue id), got \"ten\"; the firework is left out with its fuses",
                "show.json: fireworks[2].position: expected [x, y, z] in metres, within 500 of the launch site, got [0, 0]",
                "show.json: fireworks[3].colour: unknown key \"colour\"; expected id, position, rotation",
            }, 0
        },
        {
            Show("{\"id\": 10, \"position\": [0, 0, 0]}, {\"id\": 10, \"position\": [3, 0, 0]}",
                links: "{\"from\": 0, \"to\": 2}, {\"from\": 1, \"to\": 1}, {\"from\": 0, \"to\": 1, \"burn\": -1}, {\"from\": 0, \"to\": 1, \"burn\": 2}",
                timeline: "{\"at\": \"soon\", \"light\": 0}, {\"at\": 1, \"light\": 1}"),
            new[]
            {
                "show.json: links[0].to: expected a firework's index, 0 to 1, got 2",
                "show.json: links[1].to: a fuse cannot run from a firework to itself",
                "show.json: links[2].burn: expected seconds from 0 to 600, got -1",
                "show.json: timeline[0].at: expected seconds from 0 to 3600, got \"soon\"",
            }, 2
        },
        {
            "{\"format\": \"fireworks-shoe\", \"version\": 7, \"night\": \"yes\", \"camera\": {\"mode\": \"Wide\", \"position\": [0, 5, -20], \"rotation\": [0, 0, 0]}, \"fireworks\": [{\"id\": 10, \"position\": [0, 0, 0]}], \"extra\": 1}",
            new[]
            {
                "show.json: extra: unknown key \"extra\"; a show has format, version, night, venue, seat, camera, fireworks, links, timeline, music",
                "show.json: format: expected \"fireworks-show\", got \"fireworks-shoe\"",
                "show.json: version: the show was written by a newer game (version 7); this game reads version 2",
                "show.json: night: expected true or false, got \"yes\"",
                "show.json: camera.mode: expected \"View\" or \"Object\", got \"Wide\"",
            }, 1
        },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedShowOpensWithTheRestAndSaysWhereEachProblemIs(string file, string[] messages, int fireworksOpened)
    {
        using var player = new PlayerDriver();
        var log = new StringWriter();
        var files = Files(player, log);
        string path = Path.Combine(_folder, "show.json");
        File.WriteAllText(path, file);
        // The second argument is the name that the expected messages begin with.
        bool opened = files.Open(path, "show.json");
        player.Wait(3);
        // Splitting at the line feed leaves a carriage return where the platform's line ending has
        // one, so the comparisons below trim it.
        var lines = log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Equal counts come first: they rule out surplus messages and let the loop pair both lists
        // by index. An expected message ending in a colon and a space is matched only as a prefix,
        // any other in full.
        Assert.Equal(messages.Length, lines.Length);
        // A syntax error's message ends with the JSON reader's own words.
        for (int i = 0; i < lines.Length; i++) Assert.True(lines[i].TrimEnd('\r').StartsWith(messages[i], StringComparison.Ordinal) && (messages[i].EndsWith(": ") || lines[i].TrimEnd('\r') == messages[i]), $"expected \"{messages[i]}\", got \"{lines[i]}\"");
        Assert.Equal(fireworksOpened >= 0, opened);
        if (fireworksOpened >= 0) Assert.Equal(fireworksOpened, ShowStage.Instance!.Fireworks.Count());
        // A damaged file may only produce messages; an error reported by the world while the
        // frames run fails the test.
        Assert.Empty(player.World.Errors.Reports);
    }

    /// <summary>
    /// Wraps the given entries in an otherwise valid version 1 show, so only the entries can cause
    /// messages. Each argument is the inside of a JSON array, with commas between entries; an empty
    /// string gives an empty array.
    /// </summary>
    private static string Show(string fireworks, string links = "", string timeline = "") =>
        $"{{\"format\": \"fireworks-show\", \"version\": 1, \"fireworks\": [{fireworks}], \"links\": [{links}], \"timeline\": [{timeline}]}}";
}
