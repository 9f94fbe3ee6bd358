using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Geometry;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;

namespace Fireworks.Game.Tests.Shows;

/// <summary>
/// Firing scripts: a show written as CSV has a row for each firework something lights, at the
/// moment it is lit (a fuse's too), with its catalogue name, its lean, its measured rise and how
/// long it shows; read back it is the same show, and written again the same text. A hand-made
/// script is read by its column names, names in any case or ids, quoted fields over lines, and each row that cannot be
/// given is one line naming the file and the row's line.
/// </summary>
public sealed class FiringScriptTests
{
    private static readonly Lazy<List<Pyrotechnics>> Catalogue = new(() =>
        FireworkCatalogue.Build(new AssetRegistry(ContentRoot.Default(), new[] { typeof(GameSession).Assembly })).Entries.Select(e => e.Item).ToList());

    private static Pyrotechnics? Template(int id) => Catalogue.Value.FirstOrDefault(t => t.Id == id);

    [Fact]
    public void AShowWrittenAsAScriptAndReadBackIsTheSameShowAndWritesTheSameText()
    {
        var show = new Show { Night = true };
        show.Fireworks.Add(new ShowFirework(1, new Vector3(-10, 1, 2), Vector3.Zero));           // Peony Rocket, cued
        show.Fireworks.Add(new ShowFirework(18, new Vector3(0, 0.35f, 8), new Vector3(0, 0, 340))); // Golden Palm leaning 20 degrees to +x
        show.Fireworks.Add(new ShowFirework(36, new Vector3(6.5f, 0.35f, 4), new Vector3(10, 30, 0))); // Comet Cake turned and tilted, lit by a fuse
        show.Fireworks.Add(new ShowFirework(31, new Vector3(12, 0.35f, 0), Vector3.Zero));        // Gold Fountain nothing lights
        show.Timeline.Add(new ShowCue(4.5f, 1));
        show.Timeline.Add(new ShowCue(2f, 0));
        show.Links.Add(new ShowLink(0, 2, 1.25f));
        var breaks = new BreakTimes();
        var cues = FiringScript.Of(show, Template, breaks, worldSeed: 1);

        Assert.Equal(new[] { ("Peony Rocket", 2.0), ("Golden Comet Cake", 3.25), ("Golden Palm", 4.5) }.Select(c => c.Item1), cues.Select(c => c.Effect));
        Assert.Equal(new[] { 2.0, 3.25, 4.5 }, cues.Select(c => c.Time));
        Assert.Equal(breaks.Of(Template(1)!, 1, 0), cues[0].Rise);
        Assert.InRange(cues[0].Rise, 1f, 6f);
        Assert.InRange(cues[0].Duration, 1f, 15f);
        string text = FiringScript.Write(cues);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(FiringScript.Header, lines[0]);
        Assert.StartsWith("2,-10,1,2,Peony Rocket,0,", lines[1]);
        Assert.StartsWith("3.25,6.5,0.35,4,Golden Comet Cake,10 30 0,", lines[2]);
        Assert.StartsWith("4.5,0,0.35,8,Golden Palm,20,", lines[3]);

        var read = FiringScript.Read("show.csv", text, Catalogue.Value);
        Assert.Empty(read.Problems);
        Assert.Equal(new[] { 1, 36, 18 }, read.Show.Fireworks.Select(f => f.Id));
        Assert.Equal(new[] { 2f, 3.25f, 4.5f }, read.Show.Timeline.Select(c => c.At));
        for (int i = 0; i < 3; i++)
        {
            var original = show.Fireworks.Single(f => f.Id == read.Show.Fireworks[i].Id);
            Assert.True(Vector3.Distance(original.Position, read.Show.Fireworks[i].Position) < 1e-3f);
            var up = Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(original.Rotation));
            Assert.True(Vector3.Distance(up, Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(read.Show.Fireworks[i].Rotation))) < 1e-3f);
        }
        Assert.Equal(text, FiringScript.Write(FiringScript.Of(read.Show, Template, breaks, worldSeed: 1)));
    }

    [Fact]
    public void ALeanOfTheAngleColumnTiltsTheFireworkTowardsPlusX()
    {
        var read = FiringScript.Read("lean.csv", "time,x,z,effect,angle\n1,0,0,Peony Rocket,20\n2,0,0,Peony Rocket,-20\n", Catalogue.Value);
        var ups = read.Show.Fireworks.Select(f => Vector3.Transform(Vector3.UnitY, Euler.ToQuaternion(f.Rotation))).ToList();
        Assert.Equal(MathF.Sin(20 * MathF.PI / 180), ups[0].X, 3);
        Assert.Equal(-MathF.Sin(20 * MathF.PI / 180), ups[1].X, 3);
    }

    [Fact]
    public void AHandMadeScriptIsReadByItsColumnsAndEachRowThatCannotBeGivenIsOneLocatedLine()
    {
        const string text = """
            Effect,Time,X,Z,Notes
            peony  rocket,1.5,-4,10,"first, and loud"
            31,2,0,12,"a note
            over two lines"
            Blue Peony,3,4,10,
            Golden Plam,3.5,4,10,
            Golden Palm,soon,0,0,
            Golden Palm,4,900,0,
            "Golden Palm",5,2,3,

            """;
        var read = FiringScript.Read("hand.csv", text.Replace("\r", ""), Catalogue.Value);
        Assert.Equal(string.Join("\n",
            "hand.csv:5: effect \"Blue Peony\": no firework of that name in the catalogue; the row is left out",
            "hand.csv:6: effect \"Golden Plam\": no firework of that name in the catalogue (did you mean \"Golden Palm\"?); the row is left out",
            "hand.csv:7: time: expected seconds from 0 to 3600, got \"soon\"; the row is left out",
            "hand.csv:8: x: expected metres within 500 of the launch site, got \"900\"; the row is left out"), string.Join("\n", read.Problems));
        Assert.Equal(new[] { 1, 31, 18 }, read.Show.Fireworks.Select(f => f.Id));
        Assert.Equal(new[] { 1.5f, 2f, 5f }, read.Show.Timeline.Select(c => c.At));
        // Without a y, a firework stands at its own height.
        Assert.Equal(Template(1)!.Height, read.Show.Fireworks[0].Position.Y);
    }

    [Theory]
    [InlineData("", "empty.csv: no rows; expected a first row naming the columns (time,x,y,z,effect,angle,rise,duration)")]
    [InlineData("1,0,0,Peony Rocket\n", "empty.csv:1: expected a first row naming the columns (time,x,y,z,effect,angle,rise,duration); it lacks time, x, z, effect")]
    [InlineData("time,effect\n1,Peony Rocket\n", "empty.csv:1: expected a first row naming the columns (time,x,y,z,effect,angle,rise,duration); it lacks x, z")]
    public void AScriptWithoutItsColumnsIsOneLine(string text, string problem)
    {
        var read = FiringScript.Read("empty.csv", text, Catalogue.Value);
        Assert.Equal(new[] { problem }, read.Problems);
        Assert.Empty(read.Show.Fireworks);
    }
}
