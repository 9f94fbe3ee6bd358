/*
 * Builds the star emitters of a break from a design, its scale and its colours. `Stars` is the way
 * in, called from `Make`: it starts from `Sphere`, sets the flight with `Star`, and lets each
 * style override what the two left, so those overrides must come after both. Colour, flash and the
 * player's options go on last, once the style's light curve is known. Pistils and multi-breaks go
 * through `Parts`, which hangs further spheres under the first as children and repeats the same
 * steps on each. The helpers write into the spec they are handed, so the order of calls decides
 * which value stays.
 */
using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

internal static partial class BreakRecipes
{
    /// <summary>Seconds after the first break that a multi-break's second one follows (a third follows after twice that).</summary>
    private const float SecondDelay = 1.1f;

    /// <summary>The break's own stars: the root emitter of the break, with its parts as children.</summary>
    private static EmitterSpec Stars(FireworkDesign d, BreakScale k, DesignParts parts, IReadOnlyList<StarColour> colours)
    {
        // A style needs a row in `Counts` as well as a case below, since `StarsOf` throws on a
        // style it cannot look up. Patterns get the count from the table; others have it scaled,
        // so 260 stars at a `Count` of 0.5 come out as 130.
        int count = StarsOf(d, k);
        var s = Sphere(k, count);
        // Stays in force for the styles that pick no curve of their own, such as the peony and the
        // ring.
        var curve = LightCurve.Standard;
        switch (d.Break)
        {
            case BreakStyle.Peony:
                Star(s, k, 16f, 18f, 1.5f, 1.6f, 2.2f, 0.42f, 0.5f);
                break;
            case BreakStyle.Chrysanthemum:
                Star(s, k, 19f, 21f, 1.5f, 2f, 2.6f, 0.42f, 0.5f);
                break;
            case BreakStyle.Willow:
                Star(s, k, 15f, 17f, 1.5f, 4f, 5f, 0.38f, 0.45f);
                s.Stretch = 0f;
                curve = LightCurve.Willow;
                s.Sub("Trail", WillowTail(k, parts), inheritColor: true);
                break;
            case BreakStyle.Kamuro:
                Star(s, k, 17f, 19f, 1.8f, 4.2f, 5f, 0.28f, 0.34f);
                s.Stretch = 0f;
                curve = LightCurve.Kamuro;
                s.Sub("Trail", KamuroTail(k, parts), inheritColor: true);
                break;
            case BreakStyle.Palm:
                Star(s, k, 20f, 22f, 1.1f, 2.3f, 2.7f, 1f, 1.1f);
                s.Stretch = 0f;
                s.Directions = Fronds(count);
                curve = LightCurve.Palm;
                s.Sub("Trail", PalmTail(k, parts), inheritColor: true);
                break;
            case BreakStyle.Ring:
                Star(s, k, 18f, 18.5f, 1.5f, 2f, 2.4f, 0.5f, 0.56f);
                // With no radius the stars start from one point, so only the directions draw the
                // ring; the narrow speed range keeps its edge thin.
                s.ShapeRadius = 0f;
                s.Stretch = 0f;
                s.Directions = Ring(count);
                break;
            case BreakStyle.Crossette:
                // Shortest and longest life are equal, so the stars die together and the splits
                // hung on their death happen at one moment.
                Star(s, k, 17f, 19f, 1.5f, 1f, 1f, 0.45f, 0.5f);
                curve = LightCurve.Crossette;
                s.Sub("Death", Split(k, parts, d.Tails), inheritColor: true, inheritVelocity: 0.5f);
                break;
            case BreakStyle.Strobe:
                Star(s, k, 16f, 18f, 1.8f, 3.2f, 3.8f, 0.55f, 0.6f);
                s.Stretch = 0f;
                s.Duration = 0.6f;
                // Whole-number division drops the remainder: 100 stars give three bursts of 33. At
                // least one star is left in each burst.
                int third = Math.Max(1, count / 3);
                s.Bursts = new() { (0f, third), (0.25f, third), (0.5f, third) };
                s.BlinkRate = 9f;
                s.BlinkOn = 0.3f;
                curve = LightCurve.Strobe;
                break;
            case BreakStyle.Horsetail:
                Star(s, k, 10f, 13f, 0.7f, 3.6f, 4.2f, 0.4f, 0.46f);
                s.Stretch = 0f;
                s.Directions = Horsetail(count);
                curve = LightCurve.Willow;
                s.Sub("Trail", WillowTail(k, parts), inheritColor: true);
                break;
            case BreakStyle.Heart:
                Star(s, k, 19f, 19.3f, 1.3f, 3.6f, 3.8f, 0.95f, 1f);
                s.Gravity = 0.25f;
                s.ShapeRadius = 0f;
                s.Stretch = 0.03f;
                s.Directions = Heart(count);
                curve = LightCurve.Heart;
                break;
            case BreakStyle.Pistil:
                Star(s, k, 19f, 21f, 1.5f, 2f, 2.5f, 0.42f, 0.5f);
                break;
            case BreakStyle.MultiBreak:
                Star(s, k, 19f, 21f, 1.5f, 1.8f, 2.2f, 0.42f, 0.5f);
                break;
            case BreakStyle.Crackle:
                Star(s, k, 16f, 18f, 1.6f, 0.95f, 1.6f, 0.38f, 0.44f);
                s.Stretch = 0.04f;
                curve = LightCurve.Crackle;
                break;
            case BreakStyle.TimeRain:
                Star(s, k, 10f, 12f, 1.2f, 4.5f, 5.5f, 0.42f, 0.48f);
                s.Stretch = 0f;
                curve = LightCurve.Rain;
                s.Sub("Trail", RainGlitter(k, parts));
                // Scaled by `Life` like the stars' own 4.5 to 5.5, so the crackle sets in about a
                // third of the way through their lives at any size.
                s.Sub("Trail", RainCrackle(k, parts), fromAge: 1.6f * k.Life);
                break;
            case BreakStyle.Fish:
                Star(s, k, 9f, 11f, 1.3f, 2.6f, 3.2f, 0.3f, 0.36f);
                s.Stretch = 0.06f;
                s.WanderStrength = 110f * k.Speed;
                curve = LightCurve.Fish;
                break;
        }

        // Here the colours are shared out among the parts, and the design's colour change is not
        // consulted.
        if (ColoursGoToParts(d.Break)) Parts(d, k, s, colours, curve, parts);
        else curve.Colour(s, colours, d.ColourChange);
        // Reads the first colour, so the list must hold at least one.
        Flash(s, k, colours[0]);
        AddOptions(d, k, s, parts);
        return s;
    }

    /// <summary>A pistil's core, or a multi-break's later breaks, each in a colour of its own; the outer (first) break takes the first colour.</summary>
    private static void Parts(FireworkDesign d, BreakScale k, EmitterSpec outer, IReadOnlyList<StarColour> colours, LightCurve curve, DesignParts parts)
    {
        // Still the full star count, because neither style that comes here replaces the single
        // burst `Sphere` made.
        int count = outer.Bursts[0].Count;
        if (d.Break == BreakStyle.Pistil)
        {
            // The last colour goes to the core. With one colour only, `Contrast` picks another so
            // the core can be told from the shell.
            var core = colours.Count > 1 ? colours[^1] : Contrast(colours[0]);
            // Of three colours the shell takes the first two and the core the third; of two, the
            // shell takes just the first.
            curve.Colour(outer, colours.Count > 2 ? colours.Take(colours.Count - 1).ToList() : new[] { colours[0] }, false);
            // The core comes on top of the shell's count: 280 stars outside add 112 inside.
            var inner = Sphere(k, Math.Max(1, (int)(count * 0.4f)));
            Star(inner, k, 7f, 8.5f, 1.5f, 2f, 2.5f, 0.42f, 0.5f);
            inner.Name = "Pistil";
            curve.Colour(inner, new[] { core }, false);
            AddOptions(d, k, inner, parts);
            outer.Children.Add(inner);
            return;
        }
        curve.Colour(outer, new[] { colours[0] }, false);
        var second = Sphere(k, Math.Max(1, (int)(count * 0.65f)));
        Star(second, k, 10f, 11.5f, 1.5f, 1.6f, 2f, 0.38f, 0.44f);
        second.Name = "SecondBreak";
        // The same product that `Make` returns as `SecondBreak`; change both together, or the
        // reported time no longer matches the stars.
        second.StartDelay = SecondDelay * k.Life;
        // A design of one colour uses it again for the second break.
        curve.Colour(second, new[] { colours[Math.Min(1, colours.Count - 1)] }, false);
        Flash(second, k, colours[Math.Min(1, colours.Count - 1)]);
        AddOptions(d, k, second, parts);
        outer.Children.Add(second);
        // Only a third colour brings a third break.
        if (colours.Count < 3) return;
        var third = Sphere(k, Math.Max(1, (int)(count * 0.5f)));
        Star(third, k, 6f, 7f, 1.5f, 1.4f, 1.8f, 0.36f, 0.42f);
        third.Name = "ThirdBreak";
        third.StartDelay = 2f * SecondDelay * k.Life;
        curve.Colour(third, new[] { colours[2] }, false);
        Flash(third, k, colours[2]);
        AddOptions(d, k, third, parts);
        outer.Children.Add(third);
    }

    /// <summary>A core that stands out from a shell of one colour: gold, or silver inside gold.</summary>
    private static StarColour Contrast(StarColour colour) =>
        colour is StarColour.Gold or StarColour.Yellow or StarColour.Orange ? StarColour.Silver : StarColour.Gold;

    /// <summary>Tails, glitter and crackle, where the break does not have them already.</summary>
    private static void AddOptions(FireworkDesign d, BreakScale k, EmitterSpec s, DesignParts parts)
    {
        if (d.Tails && !TrailIsTheBreak(d.Break))
        {
            // Added beside any trail or death effect the style has set, not in place of it.
            if (d.Break is BreakStyle.Chrysanthemum or BreakStyle.Fish) s.Sub("Trail", Sparks(k, parts), inheritColor: true);
            else s.Sub("Trail", Tail(k, parts), inheritColor: true);
        }
        if (d.Glitter && d.Break != BreakStyle.TimeRain) s.Sub("Trail", Glitter(k, parts));
        // A crackle break pops on every star even with the option off; elsewhere the option gives
        // each star a 0.8 chance. Time rain is left out because it has its own crackle along the
        // trail.
        if (d.Crackle || d.Break == BreakStyle.Crackle)
            if (d.Break != BreakStyle.TimeRain) s.Sub("Death", CracklePop(k, parts), probability: d.Break == BreakStyle.Crackle ? 1f : 0.8f);
    }

    /// <summary>A sphere burst of <paramref name="count"/> stars: the settings every break shares.</summary>
    private static EmitterSpec Sphere(BreakScale k, int count) => new()
    {
        Bursts = new() { (0f, count) },
        ShapeRadius = 0.3f * k.Size,
        Gravity = 1f,
        SizeOverLife = new() { (0f, 1f), (0.8f, 0.8f), (1f, 0.3f) },
        Stretch = 0.05f,
    };

    /// <summary>The stars' flight at a consumer shell's size, grown by the break's scale.</summary>
    private static void Star(EmitterSpec s, BreakScale k, float speedMin, float speedMax, float drag, float lifeMin, float lifeMax, float sizeMin, float sizeMax)
    {
        // Minimum and maximum share one factor, so the spread keeps its proportion: 16 to 18 at a
        // `Speed` of 1.5 becomes 24 to 27.
        s.SpeedMin = speedMin * k.Speed;
        s.SpeedMax = speedMax * k.Speed;
        s.Drag = drag * k.Drag;
        s.LifetimeMin = lifeMin * k.Life;
        s.LifetimeMax = lifeMax * k.Life;
        s.SizeMin = sizeMin * k.Size;
        s.SizeMax = sizeMax * k.Size;
    }

    private static void Flash(EmitterSpec s, BreakScale k, StarColour colour)
    {
        // Strength and range follow the scale, while the duration is the same at every size.
        s.FlashIntensity = 3.5f * k.Flash;
        s.FlashColor = Palette.Of(colour).Flash;
        s.FlashDuration = 0.5f;
        s.FlashRange = k.FlashRange;
    }

    /// <summary>
    /// Each key becomes a time followed by its four channels, so (0, 1, 0.5, 0, 1) turns into [0,
    /// [1, 0.5, 0, 1]]. Keys keep the order they are given in.
    /// </summary>
    private static JsonArray Keys(params (float T, float R, float G, float B, float A)[] keys) =>
        new(keys.Select(x => (JsonNode)new JsonArray(DesignJson.Number(x.T), new JsonArray(DesignJson.Number(x.R), DesignJson.Number(x.G), DesignJson.Number(x.B), DesignJson.Number(x.A)))).ToArray());

    private static JsonNode Between(string from, string to) => new JsonObject { ["between"] = new JsonArray(from, to) };
}
