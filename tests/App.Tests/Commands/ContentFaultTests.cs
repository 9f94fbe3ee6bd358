/*
 * Builds a content folder holding one file, runs the check command on it and compares the report
 * line by line. The JSON faults come from two sources: a minimal emitter held here as text, and
 * the built-in peony rocket with one passage replaced. The two sound tests patch the header of a
 * built-in WAV instead. Each path ends in AssertCheck, which hides the temporary folder's name
 * behind DIR and works out the expected exit code from the expected lines.
 */
using System.Buffers.Binary;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Game.Tests.Catalogue;

namespace Fireworks.App.Tests.Commands;

/// <summary>
/// Faults in a player's content folder, each as `fireworks check DIR` reports it: the file, the
/// place in it and the allowed values, or a warning for a file the game would never read.
/// </summary>
public class ContentFaultTests
{
    /// <summary>
    /// %EXTRA% sits where further settings can follow LifetimeMax. Until it is replaced the text is
    /// not valid JSON, so rows that start from Spark directly must remove it themselves.
    /// </summary>
    private const string Spark = """
        {"components": [{"type": "Emitter", "Settings": {"Bursts": [{"Time": 0, "Count": 12}], "LifetimeMin": 0.2, "LifetimeMax": 0.4%EXTRA%}}]}
        """;

    /// <summary>
    /// The comma is added only when there is something to follow it; with an empty argument the
    /// result is the plain, valid emitter.
    /// </summary>
    private static string Emitter(string extra) => Spark.Replace("%EXTRA%", extra.Length == 0 ? "" : ", " + extra);

    private static string Peony(string from, string to)
    {
        var peony = UserContent.BuiltIn("rocket_peony");
        // Replace returns the text unchanged when it finds nothing, so without this check an edit
        // to the built-in rocket would leave a row testing an undamaged file.
        Assert.Contains(from, peony);
        return peony.Replace(from, to);
    }

    public static TheoryData<string, string, string[]> Cases() => new()
    {
        { "bengal.json", UserContent.BuiltIn("bengal"), new[]
            { "DIR/bengal.json: not read: files at the top of a content folder are not read; it could go in templates/, emitters/, scenes/ or materials/" } },
        { "template/fireworks/mine.json", UserContent.BuiltIn("rocket_peony"), new[]
            { "DIR/template/: not read: \"template/\" is not a content folder (did you mean \"templates/\"?)" } },
        { "bin/fireworks/mine.json", UserContent.BuiltIn("rocket_peony"), new[]
            { "DIR/bin/: not read: \"bin/\" is not a content folder; the content folders are templates/, emitters/, scenes/, materials/, sounds/, sprites/, textures/" } },
        { "Sounds/boom.wav", "RIFF", new[]
            { "DIR/Sounds/: not read: \"Sounds/\" is not a content folder (did you mean \"sounds/\"?)" } },
        { "settings/ads.json", "{}", new[] { "DIR/settings/: not read: \"settings/\" is read from the game's own assets only" } },
        { "emitters/spark.json", Emitter(""), Array.Empty<string>() },
        { "emitters/spark.json", Emitter("\"SubEmitters\": [{\"Trigger\": \"Trail\", \"Template\": \"@templates/parts/fuse\"}]"), new[]
            { "DIR/emitters/spark.json: components[0].Settings.SubEmitters[0].Template: @templates/parts/fuse has no Emitter on its root object, so this sub-emitter would start nothing" } },
        { "scenes/far.json", "{\"objects\": [{\"name\": \"Trees\", \"components\": [{\"type\": \"Scatter\", \"Count\": 2000000}]}]}", new[]
            { "DIR/scenes/far.json: objects[0].components[0].Count: expected copies from 0 to 5000, got 2000000" } },
        { "emitters/spark.json", Spark.Replace("\"Count\": 12", "\"Count\": -5").Replace("%EXTRA%", ""), new[]
            { "DIR/emitters/spark.json: components[0].Settings.Bursts[0].Count: expected particles from 0 to 100000, got -5" } },
        { "emitters/spark.json", Emitter("\"RateOverTime\": 1e9"), new[]
            { "DIR/emitters/spark.json: components[0].Settings.RateOverTime: expected particles a second from 0 to 100000, got 1000000000" } },
        { "emitters/spark.json", Spark.Replace("\"LifetimeMin\": 0.2", "\"LifetimeMin\": -1").Replace("%EXTRA%", ""), new[]
            { "DIR/emitters/spark.json: components[0].Settings.LifetimeMin: expected seconds from 0 to 600, got -1" } },
        { "emitters/spark.json", Emitter("\"SubEmitters\": [{\"Template\": \"@emitters/spark\"}]"), new[]
            { "DIR/emitters/spark.json: components[0].Settings.SubEmitters[0].Template: the sub-emitters lead back to this emitter (@emitters/spark -> @emitters/spark), so every particle would start it again without end" } },
        { "templates/fireworks/mine.json", Peony("\"name\": \"Peony Rocket\"", "\"name\": \"Peony\\u0000Rocket\""), new[]
            { "DIR/templates/fireworks/mine.json: name: the text holds the control character U+0000 at position 6" } },
        { "templates/fireworks/mine.json", Peony("\"name\": \"Peony Rocket\"", "\"name\": \"Peony\\ud800\""), new[]
            { "DIR/templates/fireworks/mine.json: name: the text holds half of a UTF-16 surrogate pair (a \\ud800-\\udfff escape without its other half)" } },
        { "templates/fireworks/mine.json", Peony("\"name\": \"Peony Rocket\"", "\"name\": \"Star \\udbff\\udffd\"").Replace("\"_id\": 1,", "\"_id\": 42,"), new[]
            { "DIR/templates/fireworks/mine.json: name: no font here draws U+10FFFD, so the firework list shows \"?\" for it; install a font that has this character or rename the firework" } },
        { "templates/fireworks/rocket_peony.json", Peony("\"_id\": 1,", "\"_id\": 2,"), new[]
            { "DIR/templates/fireworks/rocket_peony.json: Pyrotechnics._id: id 2 is taken by assets/templates/fireworks/rocket_willow.json; give this firework another id (assets/templates/fireworks/rocket_peony.json is used instead)" } },
        { "templates/fireworks/rocket_peony.json", Peony("\"tag\": \"Pyro\"", "\"tag\": \"Untagged\""), new[]
            { "DIR/templates/fireworks/rocket_peony.json: tag: is \"Untagged\"; a firework's root carries the tag \"Pyro\" (assets/templates/fireworks/rocket_peony.json is used instead)" } },
        // The game's code has plain English names; files keep the data names, and the code's are refused.
        { "templates/fireworks/mine.json", Peony("\"type\": \"fitil\"", "\"type\": \"Fuse\""), new[]
            { "DIR/templates/fireworks/mine.json: children[1].components[0].type: unknown component type \"Fuse\"; files call it \"fitil\"" } },
        { "templates/fireworks/mine.json", Peony("\"veterMin\": -6", "\"WindMin\": -6"), new[]
            { "DIR/templates/fireworks/mine.json: components[2].WindMin: unknown field \"WindMin\" on rocket; files call it \"veterMin\"" } },
        { "templates/fireworks/mine.json", Peony("\"tag\": \"Pyro\"", "\"tag\": \"Py\\nro\""), new[]
            { "DIR/templates/fireworks/mine.json: tag: the text holds the control character U+000A at position 3" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CheckNamesTheFileThePlaceAndWhatIsAllowed(string file, string text, string[] expected)
    {
        using var content = new UserContent().Write(file, text);
        AssertCheck(content, expected);
    }

    [Fact]
    public void ASoundClaimingFourBillionSamplesASecondIsRefused()
    {
        var wav = File.ReadAllBytes(Path.Combine(ContentRoot.FindBuiltIn()!.Directory, "sounds", "bang_1.wav"));
        // Offset 24 of a WAV header is the sample rate, an unsigned 32-bit field. Four billion is
        // above the signed maximum of 2147483647, so a reader using a signed integer would report
        // a negative rate instead of the expected number.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), 4_000_000_000);
        using var content = new UserContent().Write("sounds/bang_1.wav", wav);
        AssertCheck(content, new[] { "DIR/sounds/bang_1.wav: sample rate 4000000000 Hz: expected 4000 to 384000 Hz (44100 or 48000 are usual)" });
    }

    [Fact]
    public void ASoundOfMoreThanTwoMinutesIsRefused()
    {
        // A mono 16-bit 48 kHz WAV of 121 s of silence: the bang's header, with room for that many samples.
        var wav = File.ReadAllBytes(Path.Combine(ContentRoot.FindBuiltIn()!.Directory, "sounds", "bang_1.wav")).AsSpan(0, 44).ToArray();
        // From here the header fields must agree with one another: one channel of 16 bits makes 2
        // bytes a frame (offset 32), and 48000 frames a second make 96000 bytes a second (offset
        // 28).
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), 48_000);
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(28), 96_000);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(34), 16);
        // The data size is 11616000 bytes, or 5808000 samples, which is one second over the limit
        // of 5760000.
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), 2 * 48_000 * 121);
        // The zero bytes are really appended, so the data matches the size claimed and the length
        // is the only fault to report.
        wav = wav.Concat(new byte[2 * 48_000 * 121]).ToArray();
        using var content = new UserContent().Write("sounds/long.wav", wav);
        AssertCheck(content, new[] { "DIR/sounds/long.wav: the sound is 121 s long; a sound may last at most 2 minutes at 48 kHz (5760000 samples)" });
    }

    /// <summary>
    /// Shared ending of the tests here; expected lines are in report order and name the folder as
    /// DIR.
    /// </summary>
    private static void AssertCheck(UserContent content, string[] expected)
    {
        var output = new StringWriter();
        int code = CheckCommand.Run(content.Directory, output, new StringWriter());
        var lines = output.ToString().Replace(content.Directory, "DIR").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The last line is the summary of files and errors, so it is cut off before comparing.
        Assert.Equal(expected, lines[..^1]);
        // Unread files and undrawable characters are warnings and leave the exit code at 0; one
        // line of another kind makes it 1. With no expected lines All is true, so a clean folder
        // must also give 0.
        bool warningsOnly = expected.All(l => l.Contains(": not read: ") || l.Contains(": no font here draws "));
        Assert.Equal(warningsOnly ? 0 : 1, code);
    }
}
