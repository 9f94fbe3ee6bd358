/*
 * Saves every row of DesignTable into one player folder and checks the result as the game would
 * load it. Save does the slow work once, behind the lazy Table: it makes and saves the designs,
 * then loads built-in and player content together. The tests share that result, while the theory
 * looks up its row by name and plays it in a world of its own. A failure inside Save therefore
 * fails each test that reads Table.
 */
using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Threading;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Catalogue;

namespace Fireworks.Game.Tests.Designs;

/// <summary>
/// Every design of the table, saved as the designer saves it, is data the game reads cleanly: no
/// error and no rule broken in any of its files, its firework in the catalogue on the player's
/// shelf, and, played headless from the catalogue like any firework, it breaks and its show comes
/// to an end.
/// </summary>
public class DesignTableTests
{
    /// <summary>
    /// Lazy runs Save on first use and keeps the outcome, an exception included, so a failed
    /// assertion in Save is thrown again to later tests without a second run.
    /// </summary>
    private static readonly Lazy<Saved> Table = new(Save);

    private sealed record Saved(UserContent Folder, Dictionary<string, (int Id, FireworkDesign Design, ProbeResult Probe)> Designs, PlayerContent Content);

    private static Saved Save()
    {
        // The folder has no using, unlike the scratch folder and the workers, because the shelf
        // test reads its files after Save has returned.
        var folder = new UserContent();
        var builtIn = ContentRoot.FindBuiltIn()!;
        var designs = new Dictionary<string, (int, FireworkDesign, ProbeResult)>();
        using var scratch = new ScratchFolder();
        using var workers = new WorkerPool(0);
        var files = new DesignFolder(folder.Directory);
        // Ids continue above the highest built-in one, so they cannot clash: if that were 40, the
        // first design would get 41.
        int id = BuiltInContent.Catalogue.Entries.Max(e => e.Id);
        foreach (var (name, design) in DesignTable.All())
        {
            // The free name is asked for inside the loop, after the earlier designs are on disk,
            // so that names already taken can be seen.
            string slug = files.FreeName(name);
            var made = DesignMaker.Finished(design, name, ++id, slug, new[] { builtIn }, scratch, workers);
            Assert.True(made.Ok, $"{name}: {string.Join("; ", made.Problems)}");
            Assert.Null(files.Save(slug, made.Files));
            designs[name] = (id, design, made.Probe!);
        }
        // Content is loaded after the last save; a design saved later would be missing from the
        // catalogue.
        return new Saved(folder, designs, PlayerContent.Load(new[] { builtIn, folder.Root }, new[] { typeof(Pyrotechnics).Assembly }));
    }

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in DesignTable.All()) data.Add(name);
        return data;
    }

    [Fact]
    public void TheSavedDesignsCheckCleanAndStandFirstOnThePlayersShelf()
    {
        var saved = Table.Value;
        // Catalogue problems are narrowed to the player's files, so a problem in a built-in file
        // does not fail this test.
        var mine = (string file) => file.StartsWith(UserContent.Display + "/", StringComparison.Ordinal);
        var report = saved.Content.Assets.LoadAll(saved.Folder.Root);
        var problems = report.Errors.Concat(saved.Content.GaveWay).Concat(saved.Content.Catalogue.Problems.Where(p => mine(p.File))).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Empty(report.Warnings);
        var list = saved.Content.Catalogue.InListOrder.ToList();
        // The first entries must all be the player's own, and the count below must match. Together
        // they show that no own firework stands further down the list.
        Assert.All(list.Take(saved.Designs.Count), e => Assert.True(e.Own && e.Design != null && e.Item.Shelf == FireworkCatalogue.OwnShelf, $"{e.Name} stands among the player's fireworks"));
        Assert.Equal(saved.Designs.Count, list.Count(e => e.Own));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void ASavedDesignPlaysFromTheCatalogueToTheEndOfItsShow(string name)
    {
        var saved = Table.Value;
        var (id, design, probe) = saved.Designs[name];
        var entry = saved.Content.Catalogue.Entries.Single(e => e.Id == id);
        Assert.Equal(name, entry.Name);
        // The probe was recorded while the design was made; the run below plays the firework again
        // from the loaded catalogue entry.
        Assert.True(probe.Ended, $"{name}: its show was still going after {probe.Seconds:0} s");

        var world = new World(3);
        var item = world.Instantiate(entry.Item, new Vector3(0f, entry.Item.Height, 0f), Quaternion.Identity);
        world.Step(1f / 60f);
        item.Lit = true;
        var particles = world.GetOrAddSystem<ParticleSystem>();
        int most = 0;
        float seconds = 0f;
        // The first 2 s run regardless, since there may be no particles yet just after lighting.
        // After that the loop ends at the first frame with none alive, or at 150 s, which is 9000
        // steps of 1/60 s.
        while (seconds < 150f && (seconds < 2f || particles.LiveCount > 0))
        {
            world.Step(1f / 60f);
            seconds += 1f / 60f;
            most = Math.Max(most, particles.LiveAdditive);
        }
        Assert.True(particles.LiveCount == 0, $"{name}: {particles.LiveCount} particles still alive after 150 s");
        // BrokeAt stays NaN until the firework breaks.
        if (design.Piece != Piece.Fountain) Assert.False(double.IsNaN(item.BrokeAt), $"{name}: it never broke");
        int stars = BreakRecipes.StarsOf(design, Calibre.Break(design.Piece, design.Size));
        // The peak needed is the star count, capped at 20: a design of 12 stars must show 12
        // glowing particles at once, one of 100 just 20.
        Assert.True(most >= Math.Min(stars, 20), $"{name}: at most {most} glowing particles at once");
    }
}
