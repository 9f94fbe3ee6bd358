/*
 * Saves four finished designs from the shared table into a temporary user content folder, then
 * runs the check and list commands on that folder and reads the text they write. Both must return
 * 0, so what the designer saves is tied to what the commands read.
 */
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Threading;
using Fireworks.Game.Designs;
using Fireworks.Game.Tests.Catalogue;
using Fireworks.Game.Tests.Designs;

namespace Fireworks.App.Tests.Commands;

/// <summary>The designer's files as `fireworks check` and `fireworks list` see them: clean, and listed as the player's own.</summary>
public class DesignCheckTests
{
    [Fact]
    public void SavedDesignsCheckCleanAndListAsThePlayersOwn()
    {
        using var content = new UserContent();
        using var scratch = new ScratchFolder();
        using var workers = new WorkerPool(0);
        var folder = new DesignFolder(content.Directory);
        // Ids start one above the highest built-in id and rise by one per design, so none clashes
        // with a built-in firework or another design.
        int id = BuiltInContent.Catalogue.Entries.Max(e => e.Id) + 1;
        var names = new[] { "shell Crossette", "cake of palms in two rows", "small candle of hearts", "small fountain, glitter and crackle" };
        foreach (var (name, design) in DesignTable.All().Where(d => names.Contains(d.Name)))
        {
            string slug = folder.FreeName(name);
            var made = DesignMaker.Finished(design, name, id++, slug, new[] { ContentRoot.FindBuiltIn()! }, scratch, workers);
            Assert.Null(folder.Save(slug, made.Files));
        }

        var report = new StringWriter();
        Assert.Equal(0, CheckCommand.Run(content.Directory, report, new StringWriter()));
        Assert.EndsWith(" files checked, 0 errors", report.ToString().Trim());

        var listed = new StringWriter();
        Assert.Equal(0, ListCommand.Run(content.Directory, listed, new StringWriter()));
        // Name and user mark must share a line. A name that matched no table entry was skipped by
        // the filter above and fails here.
        foreach (var name in names) Assert.Contains(listed.ToString().Split('\n'), line => line.Contains(name, StringComparison.Ordinal) && line.Contains(" user (", StringComparison.Ordinal));
    }
}
