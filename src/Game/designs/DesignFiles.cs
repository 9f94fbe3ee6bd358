using Fireworks.Engine.Files;

namespace Fireworks.Game.Designs;

/// <summary>One file of a design: its path inside a content folder (with "/") and its bytes.</summary>
public sealed record DesignFile(string Path, byte[] Bytes);

/// <summary>
/// The data files a design is saved as, made from its choices alone, so the same choices always
/// give the same bytes: the firework's template (templates/fireworks/designs/NAME.json) with the
/// choices on its root, and its own emitters (emitters/designs/NAME/). They refer to nothing
/// built-in but sounds, materials and the fuse part. The icon is made from them by playing the
/// firework (<see cref="DesignProbe"/>).
/// </summary>
public static class DesignFiles
{
    public const string TemplateFolder = "templates/fireworks/designs";
    public const string EmitterFolder = "emitters/designs";
    public const string IconFolder = "sprites/icons/designs";

    public static string TemplateFile(string slug) => $"{TemplateFolder}/{slug}.json";

    public static string TemplateAsset(string slug) => $"@{TemplateFolder}/{slug}";

    public static string IconFile(string slug) => $"{IconFolder}/{slug}.png";

    /// <summary>The template and emitters of <paramref name="design"/> named <paramref name="name"/>, with catalogue id <paramref name="id"/>, in files named <paramref name="slug"/>; the template comes first.</summary>
    public static List<DesignFile> Make(FireworkDesign design, string name, int id, string slug, DesignExtent extent)
    {
        var parts = new DesignParts(slug);
        var template = PieceTemplates.Make(design, new PieceTemplates.Identity(name, id, slug, extent), parts);
        var files = new List<DesignFile>
        {
            Text(TemplateFile(slug), DesignJson.Write(template, new[]
            {
                $"{name}: {Describe(design)}.",
                "Made in the firework designer from the choices in its FireworkDesign (the last component): open it there",
                "(\"Edit\" on its cell in the menu) to change it. A change made by hand here is lost when it is saved there again.",
            })),
        };
        foreach (var (path, json, comment) in parts.Files) files.Add(Text(path, DesignJson.Write(json, new[] { $"{name}: {comment}" })));
        return files;
    }

    /// <summary>"a 3-inch shell: a peony in red with tails".</summary>
    public static string Describe(FireworkDesign design)
    {
        string piece = design.Piece switch
        {
            Piece.Shell => $"a {Calibre.Label(design.Piece, design.Size).Split(',')[0]} shell",
            Piece.Cake => $"a cake of {Shots(design)} shots",
            Piece.Candle => $"a candle of {Math.Clamp(design.Shots, 2, 32)} shots",
            Piece.Rocket => "a rocket",
            _ => "a fountain",
        };
        return design.Piece == Piece.Fountain ? piece + " in " + string.Join(", ", design.UsedColours.Select(c => Palette.Of(c).Name.ToLowerInvariant())) : $"{piece}: {BreakRecipes.Describe(design)}";
    }

    /// <summary>The shots a cake fires: every tube of its rows.</summary>
    public static int Shots(FireworkDesign design)
    {
        var (rows, columns) = PieceTemplates.Grid(design.Shots);
        return rows * columns;
    }

    private static DesignFile Text(string path, string text) => new(path, SafeFile.Utf8.GetBytes(text));
}
