using System.Numerics;

namespace Fireworks.Game.Designs;

/// <summary>What a break was made into: its emitter template, the clips its burst plays, whether it crackles and when a second break follows (seconds, 0 for none).</summary>
internal sealed record BreakResult(string Asset, string[] Sounds, bool Crackles, float SecondBreak);

/// <summary>
/// The breaks of the designer, each modelled on the built-in shell of its name (assets/emitters/
/// shells): the same stars, speeds, lives and trails at a consumer shell's size, grown by the
/// piece's <see cref="BreakScale"/>, in the design's colours, with the tails, glitter and crackle
/// it asks for. A rocket's break is turned upright inside a carrier, since a rocket bursts its
/// head along its own axis.
/// </summary>
internal static partial class BreakRecipes
{
    private static readonly string[] BurstClips = { "@sounds/burst_1", "@sounds/burst_2", "@sounds/burst_3", "@sounds/burst_4" };

    /// <summary>Stars of a break at each <see cref="StarCount"/>, before its size grows them.</summary>
    private static readonly Dictionary<BreakStyle, int[]> Counts = new()
    {
        [BreakStyle.Peony] = new[] { 90, 160, 260, 400 },
        [BreakStyle.Chrysanthemum] = new[] { 110, 200, 320, 480 },
        [BreakStyle.Willow] = new[] { 70, 120, 180, 260 },
        [BreakStyle.Kamuro] = new[] { 110, 170, 260, 360 },
        [BreakStyle.Palm] = new[] { 6, 8, 10, 13 },
        [BreakStyle.Ring] = new[] { 24, 36, 48, 64 },
        [BreakStyle.Crossette] = new[] { 16, 24, 36, 48 },
        [BreakStyle.Strobe] = new[] { 90, 150, 210, 300 },
        [BreakStyle.Horsetail] = new[] { 16, 24, 32, 44 },
        [BreakStyle.Heart] = new[] { 32, 44, 56, 72 },
        [BreakStyle.Pistil] = new[] { 120, 200, 280, 400 },
        [BreakStyle.MultiBreak] = new[] { 100, 160, 240, 340 },
        [BreakStyle.Crackle] = new[] { 100, 180, 300, 420 },
        [BreakStyle.TimeRain] = new[] { 40, 60, 80, 110 },
        [BreakStyle.Fish] = new[] { 40, 60, 80, 110 },
    };

    /// <summary>Breaks whose trail is what they are: they always have it, whatever the tails say.</summary>
    public static bool TrailIsTheBreak(BreakStyle style) => style is BreakStyle.Willow or BreakStyle.Kamuro or BreakStyle.Palm or BreakStyle.Horsetail or BreakStyle.TimeRain;

    /// <summary>Breaks that crackle by themselves.</summary>
    public static bool CracklesAnyway(BreakStyle style) => style is BreakStyle.Crackle or BreakStyle.TimeRain;

    /// <summary>Breaks whose colours go to parts of their own (an outer shell and a core, breaks one after another), so no star changes colour.</summary>
    public static bool ColoursGoToParts(BreakStyle style) => style is BreakStyle.Pistil or BreakStyle.MultiBreak;

    /// <summary>Patterns keep their number of stars at every size, so the shape stays as it is drawn.</summary>
    private static bool IsPattern(BreakStyle style) => style is BreakStyle.Palm or BreakStyle.Ring or BreakStyle.Heart or BreakStyle.Horsetail;

    /// <summary>How many stars the design's break holds (the first break of several).</summary>
    public static int StarsOf(FireworkDesign design, BreakScale scale)
    {
        int n = Counts[design.Break][(int)design.Stars];
        return IsPattern(design.Break) ? n : Math.Max(1, (int)MathF.Round(n * scale.Count));
    }

    public static BreakResult Make(FireworkDesign design, BreakScale scale, DesignParts parts, bool forRocket)
    {
        var colours = design.UsedColours;
        var stars = Stars(design, scale, parts, colours);
        bool crackles = design.Crackle || CracklesAnyway(design.Break);
        float second = design.Break == BreakStyle.MultiBreak ? SecondDelay * scale.Life : 0f;
        EmitterSpec root;
        if (forRocket)
        {
            // The rocket turns its head's axes to its climb; the stars stand upright within.
            stars.Name = "Stars";
            stars.Rotation = new Vector3(90f, 0f, 0f);
            root = new EmitterSpec { Tag = "Exp", SpeedMin = 0f, SpeedMax = 0f, LifetimeMin = 0f, LifetimeMax = 0f, SizeMin = 0f, SizeMax = 0f };
            root.Children.Add(stars);
        }
        else
        {
            root = stars;
            root.Tag = crackles ? "Tresk" : second > 0f ? "Shell" : null;
        }
        string asset = parts.Emitter("break", root, $"The break: {Describe(design)}.");
        return new BreakResult(asset, Sounds(design.Break), crackles, second);
    }

    private static string[] Sounds(BreakStyle style) => style switch
    {
        BreakStyle.Crossette => new[] { "@sounds/crossette_1", "@sounds/crossette_2" },
        BreakStyle.TimeRain => new[] { "@sounds/time_rain_1", "@sounds/time_rain_2" },
        _ => BurstClips,
    };

    /// <summary>"a peony of 260 red stars with tails".</summary>
    public static string Describe(FireworkDesign design)
    {
        var names = design.UsedColours.Select(c => Palette.Of(c).Name.ToLowerInvariant()).ToList();
        string colours = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
        string change = design.ColourChange && names.Count > 1 && !ColoursGoToParts(design.Break) ? ", changing colour" : "";
        var extras = new List<string>();
        if (design.Tails && !TrailIsTheBreak(design.Break)) extras.Add("tails");
        if (design.Glitter) extras.Add("glitter");
        if (design.Crackle && !CracklesAnyway(design.Break)) extras.Add("crackle");
        string with = extras.Count == 0 ? "" : " with " + string.Join(" and ", extras);
        return $"{Name(design.Break).ToLowerInvariant()} in {colours}{change}{with}";
    }

    /// <summary>The break's name as the designer shows it.</summary>
    public static string Name(BreakStyle style) => style switch
    {
        BreakStyle.MultiBreak => "Multi-break",
        BreakStyle.TimeRain => "Time rain",
        _ => style.ToString(),
    };
}
