/*
 * Saves a fixed set of designed fireworks into a temporary player data folder, then photographs
 * them and the designer screen. Make drives it all: Save writes the designs first, XDG_DATA_HOME
 * is pointed at that folder, and only then does ShowPictures list and picture them. Designer
 * records its own headless session, notes when the preview is fullest and replays the session in a
 * window for the shot. Problems in taking pictures come back as text lines, while a design that
 * cannot be made or saved throws.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Threading;
using Fireworks.Game.Designs;
using Fireworks.Game.Flow;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Tools.Pictures;

/// <summary>
/// docs/designs: six fireworks made with the designer, saved as a player's own and taken like the
/// built-ins (picked from the menu, lit at night, caught at their brightest), and the designer
/// itself with its preview in full bloom (designer.png).
/// </summary>
internal static class DesignPictures
{
    /// <summary>
    /// Designer records and replays with this same seed, so the noted peak also fits the replay;
    /// ShowPictures.Take uses its own.
    /// </summary>
    private const ulong Seed = 5;

    /// <summary>
    /// The order sets the ids and the name sets the picture's file: "3-inch Pink Heart" becomes
    /// 3_inch_pink_heart.png through ShowPictures.FileName.
    /// </summary>
    private static readonly (string Name, FireworkDesign Design)[] Designs =
    {
        ("5-inch Glittering Kamuro", new FireworkDesign { Size = PieceSize.Large, Break = BreakStyle.Kamuro, Colours = new() { StarColour.Gold }, Glitter = true }),
        ("3-inch Pink Heart", new FireworkDesign { Size = PieceSize.Medium, Break = BreakStyle.Heart, Colours = new() { StarColour.Pink } }),
        ("3-inch Tricolour Peony", new FireworkDesign
        {
            Size = PieceSize.Medium, Break = BreakStyle.Peony, Stars = StarCount.Most,
            Colours = new() { StarColour.Red, StarColour.Green, StarColour.Blue }, ColourChange = true,
        }),
        ("Silver Crossette Cake", new FireworkDesign
        {
            Piece = Piece.Cake, Size = PieceSize.Medium, Break = BreakStyle.Crossette, Colours = new() { StarColour.Silver, StarColour.Aqua },
            Shots = 16, Fan = 45f, Pace = 0.2f,
        }),
        ("Green Ring Rocket", new FireworkDesign { Piece = Piece.Rocket, Size = PieceSize.Large, Break = BreakStyle.Ring, Colours = new() { StarColour.Green }, Whistle = true }),
        ("Violet Willow Candle", new FireworkDesign
        {
            Piece = Piece.Candle, Size = PieceSize.Large, Break = BreakStyle.Willow, Colours = new() { StarColour.Violet, StarColour.Gold },
            Shots = 8, Pace = 0.6f,
        }),
    };

    public static List<string> Make(string folder, string only)
    {
        var home = Directory.CreateTempSubdirectory("fireworks-designs-").FullName;
        try
        {
            Save(Path.Combine(home, "fireworks", "content"));
            // The headless sessions here and the game in its window both read them as the player's own.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", home);
            var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = home };
            // An empty filter matches every design. "ring" picks both "Green Ring Rocket" and
            // "5-inch Glittering Kamuro", since it may sit inside a word.
            var names = Designs.Select(d => d.Name).Where(n => n.Contains(only, StringComparison.OrdinalIgnoreCase)).ToHashSet();
            var failures = ShowPictures.Take(folder, ShowPictures.Catalogue().Where(f => names.Contains(f.name)), environment);
            // Here the filter must be part of the word "designer", so "design" or an empty text
            // takes this picture and "ring" does not. It runs after Take, which creates the output
            // folder even when no firework matched.
            if ("designer".Contains(only, StringComparison.OrdinalIgnoreCase)) failures.AddRange(Designer(folder, environment));
            return failures;
        }
        finally
        {
            // The windowed games read the designs from here, so the folder must last until every
            // run has ended.
            Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>Saves the designs as the designer saves them, numbered after the built-in fireworks.</summary>
    private static void Save(string content)
    {
        var builtIn = ContentRoot.FindBuiltIn() ?? throw new InvalidOperationException("no built-in assets");
        var catalogue = PlayerContent.Load(new[] { builtIn }, new[] { typeof(FireworkDesign).Assembly }).Catalogue;
        // Raised before each use: if the highest built-in id were 40, the six designs would get 41
        // to 46.
        int id = catalogue.Entries.Max(e => e.Id);
        var folder = new DesignFolder(content);
        using var scratch = new ScratchFolder();
        using var workers = new WorkerPool();
        foreach (var (name, design) in Designs)
        {
            string slug = folder.FreeName(name);
            var made = DesignMaker.Finished(design, name, ++id, slug, new[] { builtIn }, scratch, workers);
            if (!made.Ok) throw new InvalidOperationException($"{name}: {string.Join("; ", made.Problems)}");
            // Save returns null when it succeeds, so any value is a problem and ends the whole
            // run.
            if (folder.Save(slug, made.Files) is { } problem) throw new InvalidOperationException($"{name}: {problem}");
        }
    }

    /// <summary>The designer opened from the menu, a 3-inch gold chrysanthemum chosen, caught when its preview glows the most.</summary>
    private static List<string> Designer(string folder, IReadOnlyDictionary<string, string> environment)
    {
        var work = Directory.CreateTempSubdirectory("fireworks-designer-").FullName;
        string session = Path.Combine(work, "designer.input");
        float peak;
        // The block disposes the driver before the recorded session is replayed below.
        using (var player = new PlayerDriver(Seed, recordTo: session))
        {
            player.Wait(10);
            player.TapUi("Canvas/MenuPanel/NewFirework");
            player.Wait(5);
            const string panel = "Canvas/DesignerPanel/Panel/";
            player.TapUi(panel + "Size/Next");
            player.TapUi(panel + "Break/Next");
            player.TapUi(panel + "ColourRow/Colour1");
            player.TapUi(panel + "ColourRow/Colour1");
            player.TapUi(panel + "ColourRow/Colour2");
            player.TapUi(panel + "Glitter");
            // Counts LiveAdditive, not the LiveCount that ShowPictures uses so that smoke counts
            // too.
            var particles = player.World.GetSystem<ParticleSystem>()!;
            int most = 0;
            peak = 0f;
            float until = (float)player.World.Time.PreciseTime + 8f;
            player.WaitUntil(() =>
            {
                // Strictly greater keeps the first of equal peaks: counts of 300, 450, 450, 200
                // give the time of the first 450.
                if (particles.LiveAdditive > most)
                {
                    most = particles.LiveAdditive;
                    peak = (float)player.World.Time.PreciseTime;
                }
                // Always watches the full 8 seconds of game time, because a later burst may be
                // fuller; the limit of 10 leaves room for that.
                return player.World.Time.PreciseTime > until;
            }, 10f);
        }
        // The path must be absolute: Game.Run starts the program in a temporary working folder
        // that it deletes afterwards.
        string shot = Path.GetFullPath(Path.Combine(folder, "designer.png"));
        var problem = Game.Run($"--seed {Seed} --replay \"{session}\" --screenshot \"{shot}\" --after {peak:0.###}", environment);
        Directory.Delete(work, recursive: true);
        // A clean exit alone does not prove that a picture was written.
        if (problem is null && !File.Exists(shot)) problem = "no picture";
        if (problem is not null) return new List<string> { $"designer: {problem}" };
        Console.WriteLine(shot);
        return new List<string>();
    }
}
