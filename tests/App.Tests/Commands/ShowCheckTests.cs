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
            Assert.Equal(new[]
                {
                    $"{dir}/shows/mine.json: fireworks[6].id: no firework with id 55 in the catalogue; the firework is left out with its fuses",
                    "1 file checked, 1 error",
                },
                report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));

            report = new StringWriter();
            Assert.Equal(0, CheckCommand.Run(ShowFolder.Demo(), report, new StringWriter()));
            Assert.Equal("1 file checked, 0 errors", report.ToString().Trim());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
