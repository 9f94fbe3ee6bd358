/*
 * Turns a firework's scene object into a design that can be edited. A design the object already
 * carries is copied as it stands; otherwise the object's components are tried in a fixed order and
 * the first that fits fills in the piece and what goes with it. Colours, tails, glitter and star
 * count come from the emitter that bursts. The break style is settled last, from names before
 * settings. No state is kept: the helpers write into the one design passed along, so later steps
 * can replace what earlier ones set.
 */
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Designs;

/// <summary>
/// A design from a firework template: the choices a designed firework carries, or, for any other
/// firework ("Copy and edit" on a built-in), the nearest the designer can make of it: its kind
/// gives the piece, its shell's or motor's speed the size, its break's name and settings the
/// break, its stars' colours the colours, and so on. A kind the designer does not make (a spinner,
/// a banger) becomes a fountain in its colours.
/// </summary>
public static class DesignReading
{
    public static FireworkDesign Of(SceneObject root)
    {
        var kept = root.GetComponent<FireworkDesign>();
        if (kept != null) return kept.Copy();
        var battery = root.GetComponent<Battery>();
        var rocket = root.GetComponent<Rocket>();
        var candle = root.GetComponent<RomanCandle>();
        var design = new FireworkDesign();
        // The order decides when an object has several of these components: rocket, then battery,
        // then candle. A candle without a salvo has nothing to read and ends as a fountain.
        if (rocket != null) FromRocket(design, rocket);
        else if (battery != null) FromBattery(design, battery);
        else if (candle != null && candle.Salvo != null) FromCandle(design, candle.Salvo);
        else design.Piece = Piece.Fountain;
        // Also reached when FromBattery chose a fountain; the colours of the emitters found under
        // the root then replace those taken from its charges.
        if (design.Piece == Piece.Fountain) design.Colours = ColoursOf(root.GetComponentsInChildren<Emitter>().ToList());
        // The firework's name and its break emitters' names are searched as one text, so a style
        // word in either is enough. Candles and fountains have no break emitter here, so only the
        // root's name can move them off Peony.
        design.Break = BreakOf(root.Name + " " + string.Join(" ", Breaks(battery, rocket).Select(e => e.SceneObject.Name)), Breaks(battery, rocket).FirstOrDefault());
        return design;
    }

    private static IEnumerable<Emitter> Breaks(Battery? battery, Rocket? rocket)
    {
        if (rocket != null && rocket.boom != null) return new[] { rocket.boom };
        // Slots can be empty or share one charge, so nulls are dropped and each charge is given
        // once.
        if (battery != null) return battery.Charges.Where(c => c != null).Distinct();
        return Array.Empty<Emitter>();
    }

    private static void FromRocket(FireworkDesign d, Rocket rocket)
    {
        d.Piece = Piece.Rocket;
        // Upper bounds are inclusive: 24 is Small, 30 is Medium, 38 is Large and anything faster
        // is Largest.
        d.Size = rocket.max_speed <= 24f ? PieceSize.Small : rocket.max_speed <= 32f ? PieceSize.Medium : rocket.max_speed <= 38f ? PieceSize.Large : PieceSize.Largest;
        d.Whistle = rocket.LaunchSounds.Any(c => c != null && c.Name.Contains("whistle", StringComparison.OrdinalIgnoreCase));
        // Set before FromBreak, which only adds to Crackle and so keeps a crackle found here.
        d.Crackle = rocket.CrackleSounds.Count > 0;
        if (rocket.boom != null) FromBreak(d, rocket.boom);
    }

    private static void FromBattery(FireworkDesign d, Battery battery)
    {
        var shell = battery.ShellTemplate == null ? null : battery.ShellTemplate.GetComponent<Shell>();
        // The sizes count from zero: 0 and 0 make (0 + 1) * (0 + 1) = 1 shot, a single shell
        // rather than a cake.
        bool single = battery.x_size == 0 && battery.z_size == 0;
        float speed = shell != null ? shell.SpeedMax : 0f;
        if (shell != null && shell.LifeTimeMax <= 0f) d.Piece = Piece.Fountain;
        else if (single)
        {
            d.Piece = Piece.Shell;
            // Single shells have a scale of their own: a speed of 35 is Small here but Large for a
            // cake below. With no shell the speed is 0, which gives Small in both.
            d.Size = speed >= 110f ? PieceSize.Largest : speed >= 99.5f ? PieceSize.Large : speed >= 60f ? PieceSize.Medium : PieceSize.Small;
        }
        else
        {
            d.Piece = Piece.Cake;
            d.Size = speed <= 23f ? PieceSize.Small : speed <= 29f ? PieceSize.Medium : speed <= 40f ? PieceSize.Large : PieceSize.Largest;
            // Sizes 4 and 4 give 5 * 5 = 25 shots; 9 and 9 give 100, held to 64.
            d.Shots = Math.Clamp((battery.x_size + 1) * (battery.z_size + 1), 2, 64);
            d.Fan = shell != null ? Math.Clamp(shell.FanAngle, 0f, 80f) : 30f;
            d.Pace = Math.Clamp((battery.WaitMin + battery.WaitMax) / 2f, 0.05f, 5f);
        }
        d.Whistle = battery.ShotSound.Any(c => c != null && c.Name.Contains("whistle", StringComparison.OrdinalIgnoreCase));
        d.Crackle = battery.Charges.Any(c => c != null && c.SceneObject.Tag == Shell.CrackleTag);
        var charges = battery.Charges.Where(c => c != null).Distinct().ToList();
        if (charges.Count == 0) return;
        // The first charge alone settles tails, glitter and star count; only colours are gathered
        // from the others.
        FromBreak(d, charges[0]);
        // A cake of several charges shares their colours out.
        if (charges.Count > 1) d.Colours = ColoursOf(charges);
    }

    /// <summary>A candle's salvo: one star a burst, the time between them its pace.</summary>
    private static void FromCandle(FireworkDesign d, Emitter salvo)
    {
        d.Piece = Piece.Candle;
        d.Size = PieceSize.Medium;
        var bursts = salvo.Settings.Bursts;
        d.Shots = Math.Clamp(bursts.Count, 2, 32);
        // The mean gap, with one gap fewer than bursts: times 0, 1.5 and 3 give 3 / 2 = 1.5. A
        // lone burst would divide by zero, so it leaves the pace at its default.
        if (bursts.Count > 1) d.Pace = Math.Clamp((bursts[^1].Time - bursts[0].Time) / (bursts.Count - 1), 0.05f, 5f);
        d.Colours = ColoursOf(new[] { salvo });
        d.Tails = salvo.Settings.SubEmitters.Any(s => s.Trigger == SubEmitterTrigger.Trail);
    }

    /// <summary>Colours, stars, tails and glitter from a break's emitter (a rocket's head turns it in a child).</summary>
    private static void FromBreak(FireworkDesign d, Emitter burst)
    {
        var stars = burst;
        var inner = burst.SceneObject.ChildCount == 0 ? null : burst.SceneObject.GetChild(0).GetComponent<Emitter>();
        // The first child stands in only when the emitter's own bursts release no particles; an
        // empty burst list sums to 0 as well.
        if (burst.Settings.Bursts.Sum(b => b.Count) == 0 && inner != null) stars = inner;
        d.Colours = ColoursOf(new[] { stars });
        var subs = stars.Settings.SubEmitters.Where(s => s.Template != null).ToList();
        d.Tails = subs.Any(s => s.Trigger == SubEmitterTrigger.Trail);
        // Glitter is a trail that blinks, so a design read with glitter has tails too.
        d.Glitter = subs.Any(s => s.Trigger == SubEmitterTrigger.Trail && SettingsOf(s).BlinkRate > 0f);
        d.Crackle |= subs.Any(s => s.Trigger == SubEmitterTrigger.Death && s.Template!.Root.Name.Contains("crackle", StringComparison.OrdinalIgnoreCase));
        int count = stars.Settings.Bursts.Sum(b => b.Count);
        // Lower bounds are inclusive: 99 is Few, 100 is Some, 200 is Many and 330 is Most.
        d.Stars = count < 100 ? StarCount.Few : count < 200 ? StarCount.Some : count < 330 ? StarCount.Many : StarCount.Most;
    }

    /// <summary>The break a firework's names say it is ("Golden Willow", "shells/crossette"), or its settings do.</summary>
    private static BreakStyle BreakOf(string names, Emitter? burst)
    {
        string n = names.ToLowerInvariant();
        (string Word, BreakStyle Style)[] words =
        {
            ("chrysanthemum", BreakStyle.Chrysanthemum), ("willow", BreakStyle.Willow), ("kamuro", BreakStyle.Kamuro), ("brocade", BreakStyle.Kamuro),
            ("palm", BreakStyle.Palm), ("ring", BreakStyle.Ring), ("saturn", BreakStyle.Ring), ("crossette", BreakStyle.Crossette),
            ("strobe", BreakStyle.Strobe), ("horsetail", BreakStyle.Horsetail), ("heart", BreakStyle.Heart), ("pistil", BreakStyle.Pistil),
            ("double", BreakStyle.MultiBreak), ("multi", BreakStyle.MultiBreak), ("crackl", BreakStyle.Crackle), ("time rain", BreakStyle.TimeRain),
            ("time_rain", BreakStyle.TimeRain), ("fish", BreakStyle.Fish),
        };
        // Table order breaks ties: "Double Willow" gives Willow, because that word stands before
        // "double".
        foreach (var (word, style) in words)
            if (n.Contains(word, StringComparison.Ordinal)) return style;
        if (burst == null) return BreakStyle.Peony;
        var s = burst.Settings;
        if (s.BlinkRate > 0f) return BreakStyle.Strobe;
        if (s.WanderStrength > 0f) return BreakStyle.Fish;
        // Stars that die into an emitter with exactly four directions mark a crossette.
        if (s.SubEmitters.Any(x => x.Trigger == SubEmitterTrigger.Death && x.Template != null && SettingsOf(x).Directions.Count == 4))
            return BreakStyle.Crossette;
        return BreakStyle.Peony;
    }

    /// <summary>
    /// Callers must have checked that the template is not null. A template without an emitter gives
    /// default settings, so their tests still have something to read.
    /// </summary>
    private static EmitterSettings SettingsOf(SubEmitter sub)
    {
        var emitter = sub.Template!.Root.GetComponent<Emitter>();
        return emitter != null ? emitter.Settings : new EmitterSettings();
    }

    /// <summary>Up to three palette colours nearest the stars' own, in the order met.</summary>
    private static List<StarColour> ColoursOf(IEnumerable<Emitter> emitters)
    {
        var found = new List<StarColour>();
        foreach (var e in emitters)
            foreach (var c in Samples(e.StartColor))
            {
                var nearest = Nearest(c);
                if (!found.Contains(nearest)) found.Add(nearest);
            }
        // The cap comes after duplicates are dropped, so repeated shades do not use up places.
        // With no samples the design still gets one colour.
        return found.Count == 0 ? new List<StarColour> { StarColour.Gold } : found.Take(FireworkDesign.MostColours).ToList();
    }

    /// <summary>
    /// A gradient gives each key's colour; every other mode, or a gradient mode with no gradient
    /// set, gives the midpoint of A and B.
    /// </summary>
    private static IEnumerable<Color> Samples(ParticleColor colour) => colour.Mode switch
    {
        ParticleColorMode.Gradient when colour.Gradient is { } g => g.Keys.Select(k => k.color),
        _ => new[] { Color.Lerp(colour.A, colour.B, 0.5f) },
    };

    /// <summary>The palette colour closest to <paramref name="c"/> in hue and whiteness.</summary>
    public static StarColour Nearest(Color c)
    {
        // The sort is stable, so a tie goes to the colour with the lowest enum value; black,
        // equally far from all, ends there too.
        return Enum.GetValues<StarColour>().OrderBy(s => Distance(c, Palette.Of(s).Glowing(1f))).First();
    }

    private static float Distance(Color c, float[] to)
    {
        // Dividing by the strongest channel takes brightness out: (0.5, 0.25, 0) is compared as
        // (1, 0.5, 0). Black has no such channel and would divide by zero.
        float most = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (most <= 0f) return float.MaxValue;
        float r = c.R / most - to[0], g = c.G / most - to[1], b = c.B / most - to[2];
        return r * r + g * g + b * b;
    }
}
