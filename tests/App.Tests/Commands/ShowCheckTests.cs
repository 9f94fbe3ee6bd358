/*
 * Makes variants of the demo show by replacing the id 5 in its text, then runs the check command
 * and compares exit code and report. One test uses an id that nothing defines and expects a
 * located error; the other uses an id defined only in a per-user content folder and expects none.
 * Both delete their temporary folders in a finally block, so a failed assertion leaves nothing
 * behind.
 */
using Fireworks.App.Commands;
using Fireworks.Game.Shows;

namespace Fireworks.App.Tests.Commands;

/// <summary>`fireworks check` reads show files too: a folder's shows/ and one show file given by name.</summary>
public class ShowCheckTests
{
    [Fact]
    public void CheckReportsEveryProblemOfAShowWithItsPlace()
    {
        var dir = Directory.CreateTempSubdirectory("fireworks-check-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "shows"));
            string show = Path.Combine(dir, "shows", "mine.json");
            File.WriteAllText(show, File.ReadAllText(ShowFolder.Demo()!).Replace("{\"id\": 5,", "{\"id\": 55,"));
            var report = new StringWriter();
            Assert.Equal(1, CheckCommand.Run(dir, report, new StringWriter()));
            // The index counts from 0, so fireworks[6] is the seventh entry in the file. The array
            // comparison also fixes the order and allows no further lines.
            Assert.Equal(new[]
                {
                    $"{dir}/shows/mine.json: fireworks[6].id: no firework with id 55 in the catalogue; the firework is left out with its fuses",
                    "1 file checked, 1 error",
                },
                report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

            report = new StringWriter();
            // The unaltered demo show passes, which pins the error above on the replaced id.
            Assert.Equal(0, CheckCommand.Run(ShowFolder.Demo(), report, new StringWriter()));
            Assert.Equal("1 file checked, 0 errors", report.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AShowIsCheckedAgainstThePlayersOwnFireworksToo()
    {
        var data = Directory.CreateTempSubdirectory("fireworks-data-").FullName;
        // The variable belongs to the whole process, so its old value is kept and put back in the
        // finally block; a null value there removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // The player's own firework, id 99, in the per-user content folder.
            var firework = Path.Combine(data, "fireworks", "content", "templates", "fireworks", "mine.json");
            Directory.CreateDirectory(Path.GetDirectoryName(firework)!);
            // A copy of a built-in rocket with its id changed from 1 to 99, the id the show below
            // refers to.
            File.WriteAllText(firework, Fireworks.Game.Tests.Catalogue.UserContent.BuiltIn("rocket_peony").Replace("\"_id\": 1,", "\"_id\": 99,"));
            string show = Path.Combine(data, "mine.json");
            File.WriteAllText(show, File.ReadAllText(ShowFolder.Demo()!).Replace("{\"id\": 5,", "{\"id\": 99,"));
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            var report = new StringWriter();
            Assert.Equal(0, CheckCommand.Run(show, report, new StringWriter()));
            Assert.Equal("1 file checked, 0 errors", report.ToString().Trim());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
            Directory.Delete(data, recursive: true);
        }
    }
}
