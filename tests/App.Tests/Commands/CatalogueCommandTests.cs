/*
 * Checks the list and check commands against the built-in fireworks and against small player
 * folders made by changing one built-in rocket. The first test adds a faulty firework under a new
 * name; the second replaces a built-in file, where the faulty copy must give way. Commands write
 * to buffers, which are split into lines and compared.
 */
using Fireworks.App.Commands;
using Fireworks.Game.Tests.Catalogue;

namespace Fireworks.App.Tests.Commands;

public class CatalogueCommandTests
{
    [Fact]
    public void ListPrintsOneFireworkALineAndCheckReportsTheRules()
    {
        var output = new StringWriter();
        Assert.Equal(0, ListCommand.Run(null, output, new StringWriter()));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(BuiltInContent.Catalogue.Entries.Count, lines.Length);
        // Lines follow the ids in these samples, so index 9 holds firework 10.
        Assert.Matches(@"^  1  Peony Rocket +rocket +rocket +built-in$", lines[0]);
        Assert.Matches(@"^ 10  Bengal Fire +ground +bengal +built-in$", lines[9]);
        Assert.Matches(@"^ 15  Red Chrysanthemum +aerial shell +battery +built-in$", lines[14]);

        // Id 42 keeps the copy from clashing with the rocket it was made from, which has id 1.
        // Dropping the first launch clip leaves two, so the clip rule is the single error.
        using var content = new UserContent().Firework("quiet", UserContent.BuiltIn("rocket_peony")
            .Replace("\"_id\": 1,", "\"_id\": 42,").Replace("\"VzletSound\": [\"@sounds/launch_1\", ", "\"VzletSound\": ["));
        var report = new StringWriter();
        Assert.Equal(1, CheckCommand.Run(content.Directory, report, new StringWriter()));
        Assert.Equal(new[]
            {
                $"{content.Directory}/templates/fireworks/quiet.json: rocket.VzletSound: has 2 clips; the rocket picks one of the first three launch clips, so give three",
                "1 file checked, 1 error",
            },
            report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void AReplacedFireworkThatBreaksARuleFallsBackToTheBuiltInOneAndHidesNoOther()
    {
        // The same file name makes this a replacement rather than an addition, so the expected
        // count stays that of the built-in catalogue.
        using var content = new UserContent().Firework("rocket_peony", UserContent.BuiltIn("rocket_peony").Replace("\"tag\": \"Pyro\"", "\"tag\": \"Untagged\""));
        var listed = new StringWriter();
        var errors = new StringWriter();

        // The rejected file is reported on the error writer, yet listing still succeeds with 0.
        Assert.Equal(0, ListCommand.Run(content.Directory, listed, errors));

        var lines = listed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(BuiltInContent.Catalogue.Entries.Count, lines.Length);
        Assert.Matches(@"^  1  Peony Rocket +rocket +rocket +built-in$", lines[0]);
        Assert.Equal(new[]
            {
                $"{content.Directory}/templates/fireworks/rocket_peony.json: tag: is \"Untagged\"; a firework's root carries the tag \"Pyro\" (assets/templates/fireworks/rocket_peony.json is used instead)",
            },
            errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
