/*
 * Makes designs into files, reads them back with DesignReading.Of and checks what comes out. The
 * round trip takes a row of DesignTable, makes and saves it, loads the saved template and makes it
 * a second time, so a choice lost in reading shows as a differing byte. The other two theories
 * start from the built-in catalogue instead: one asks that a copied template can be made again,
 * the other that it reads as the expected piece, break and size.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Threading;
using Fireworks.Game.Designs;
using Fireworks.Game.Tests.Catalogue;

namespace Fireworks.Game.Tests.Designs;

/// <summary>
/// A design reads back from its own files as the choices it was made from, so opening it and
/// saving it again gives the same bytes; and "Copy and edit" makes something the designer can save
/// of every built-in firework, the nearest it can.
/// </summary>
public class DesignReadingTests
{
    /// <summary>
    /// These names are looked up in DesignTable.All() with Single, so renaming a row there without
    /// changing it here makes the lookup throw.
    /// </summary>
    public static TheoryData<string> OnePerPiece() => new() { "shell Crossette", "small rocket fish with crackle", "cake of palms in two rows", "small candle of hearts", "largest fountain of three changing colours", "3-inch heart changing colour" };

    [Theory]
    [MemberData(nameof(OnePerPiece))]
    public void ASavedDesignReadBackMakesTheSameBytes(string name)
    {
        var design = DesignTable.All().Single(d => d.Name == name).Design;
        using var folder = new UserContent();
        using var scratch = new ScratchFolder();
        using var workers = new WorkerPool(0);
        var roots = new[] { ContentRoot.FindBuiltIn()! };
        // The id 77 and the file name "mine" are the same in both makings, which leaves the design
        // and its name as the inputs that could differ.
        var made = DesignMaker.Finished(design, name, 77, "mine", roots, scratch, workers);
        Assert.Null(new DesignFolder(folder.Directory).Save("mine", made.Files));

        // The template is loaded from the saved folder and not taken from the files in memory, so
        // saving and loading are under test too.
        var template = folder.Registry().Load<Fireworks.Engine.Scene.ObjectTemplate>(DesignFiles.TemplateAsset("mine"));
        Assert.True(template.Ok, string.Join("\n", template.Errors));
        var read = DesignReading.Of(template.Value!.Root);
        // The name comes from the loaded template, so a name altered on its way through the files
        // is carried into the second making.
        var again = DesignMaker.Finished(read, template.Value.Root.Name, 77, "mine", roots, scratch, workers);
        // Paths are compared before bytes because Zip stops at the shorter list and would pass
        // over a missing or extra file.
        Assert.Equal(made.Files.Select(f => f.Path), again.Files.Select(f => f.Path));
        foreach (var (before, after) in made.Files.Zip(again.Files))
            Assert.True(before.Bytes.AsSpan().SequenceEqual(after.Bytes), $"{before.Path} differs");
    }

    public static TheoryData<int> BuiltIns() => BuiltInContent.Ids();

    [Theory]
    [MemberData(nameof(BuiltIns))]
    public void EveryBuiltInCopiesIntoADesignThatLoads(int id)
    {
        var entry = BuiltInContent.Entry(id);
        var design = DesignReading.Of(entry.Template.Root);
        using var scratch = new ScratchFolder();
        var made = DesignMaker.Preview(design, "My " + entry.Name, 99, "copy", new[] { ContentRoot.FindBuiltIn()! }, scratch);
        Assert.True(made.Ok, $"{entry.Name}: {string.Join("; ", made.Problems)}");
        // A copy needs at least one colour and no more than the designer can hold, whatever the
        // built-in's template contains.
        Assert.InRange(design.UsedColours.Count, 1, FireworkDesign.MostColours);
    }

    /// <summary>
    /// The break given is the nearest one the designer has, so the dahlia is expected as a Peony.
    /// The size in the fountain row is not compared.
    /// </summary>
    [Theory]
    [InlineData("shell_crossette", Piece.Shell, BreakStyle.Crossette, PieceSize.Small)]
    [InlineData("shell_3in_chrysanthemum", Piece.Shell, BreakStyle.Chrysanthemum, PieceSize.Medium)]
    [InlineData("shell_8in_dahlia", Piece.Shell, BreakStyle.Peony, PieceSize.Largest)]
    [InlineData("shell_heart", Piece.Shell, BreakStyle.Heart, PieceSize.Small)]
    [InlineData("rocket_willow", Piece.Rocket, BreakStyle.Willow, PieceSize.Medium)]
    [InlineData("rocket_crackle", Piece.Rocket, BreakStyle.Crackle, PieceSize.Medium)]
    [InlineData("cake_fan", Piece.Cake, BreakStyle.Peony, PieceSize.Medium)]
    [InlineData("roman_candle", Piece.Candle, BreakStyle.Peony, PieceSize.Medium)]
    [InlineData("fountain", Piece.Fountain, BreakStyle.Peony, PieceSize.Small)]
    public void ABuiltInCopiesAsThePieceAndBreakItIs(string file, Piece piece, BreakStyle style, PieceSize size)
    {
        var entry = BuiltInContent.Catalogue.Entries.Single(e => e.Source.AssetPath == "@templates/fireworks/" + file);
        var design = DesignReading.Of(entry.Template.Root);
        Assert.Equal((piece, style), (design.Piece, design.Break));
        if (piece != Piece.Fountain) Assert.Equal(size, design.Size);
    }
}
