/*
 * Builds the particle emitters that go with a break and hands each to a DesignParts, which returns
 * the string that the templates write as its reference. A method fills an EmitterSpec in memory,
 * hangs child emitters or JSON components on it, and registers it last, once the emitters it
 * refers to are registered: a shell's smoke comes before the shell, a jet's crackle before the
 * jet. Shells and candle stars carry their flight settings as a component on their own emitter.
 * The class keeps no state; sizes come from the BreakScale, ShotFlight or design passed in.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// The emitters a piece needs besides its break, modelled on the built-in ones (assets/emitters/
/// battery, rocket, bursts, ground): a mortar's muzzle flash and its shell's comet and smoke, a
/// rocket's flame and smoke, a candle's star, a fountain's jet. Each design writes its own copy,
/// so it keeps its look whatever becomes of the built-in files.
/// </summary>
internal static class PieceParts
{
    /// <summary>
    /// Turns each tuple into [time, [r, g, b, a]], the shape LightCurve writes too: (1, 1, 0.4,
    /// 0.1, 0) becomes [1, [1, 0.4, 0.1, 0]]. Channels may go above 1 for a glow; times are written
    /// in the order given, so pass them rising from 0 to 1.
    /// </summary>
    private static JsonArray Keys(params (float T, float R, float G, float B, float A)[] keys) =>
        new(keys.Select(x => (JsonNode)new JsonArray(DesignJson.Number(x.T), new JsonArray(DesignJson.Number(x.R), DesignJson.Number(x.G), DesignJson.Number(x.B), DesignJson.Number(x.A)))).ToArray());

    /// <summary>
    /// The same "between" form LightCurve writes for a single colour. It takes hex strings only, so
    /// BreakSmoke, whose two ends need an opacity, builds the object itself.
    /// </summary>
    private static JsonNode Between(string from, string to) => new JsonObject { ["between"] = new JsonArray(from, to) };

    /// <summary>
    /// Used for smoke, which needs an opacity well below 1. Each call makes a new array, because a
    /// JsonNode can sit under one parent only.
    /// </summary>
    private static JsonNode Rgba(float r, float g, float b, float a) => new JsonArray(DesignJson.Number(r), DesignJson.Number(g), DesignJson.Number(b), DesignJson.Number(a));

    /// <summary>The flash and puff at a tube's mouth as it fires (the built-in muzzle_flash).</summary>
    public static string MuzzleFlash(DesignParts parts)
    {
        // The rotation is the same quarter turn the fountain's jet has, and the opposite of the
        // rocket flame's. All 45 sparks leave at time 0 and the longest lives 0.35 seconds, so the
        // flash is over long before the puff below, which lasts 4 to 6.
        var flash = new EmitterSpec
        {
            Rotation = new Vector3(-90f, 0f, 0f),
            StartColor = Between("#FFE0A0", "#FFA040"),
            Bursts = new() { (0f, 45) },
            Shape = "Cone", ShapeAngle = 12f, ShapeRadius = 0.03f,
            SpeedMin = 4f, SpeedMax = 11f, Drag = 2f,
            LifetimeMin = 0.12f, LifetimeMax = 0.35f,
            SizeMin = 0.1f, SizeMax = 0.16f,
            ColorOverLife = Keys((0f, 3f, 2.6f, 2f, 1f), (1f, 1f, 0.4f, 0.1f, 0f)),
            Stretch = 0.03f, Texture = "Spark",
            FlashIntensity = 1.6f, FlashColor = "#FFB060", FlashDuration = 0.18f, FlashRange = 14f,
        };
        // As a child, the puff comes with the flash under one reference. It swells to 2.5 times
        // its size, so a puff of 0.8 ends at 2, while its opacity runs from 0.3 down to nothing;
        // the small negative gravity pulls the opposite way to that of falling sparks.
        flash.Children.Add(new EmitterSpec
        {
            Name = "Puff",
            StartColor = Rgba(0.66f, 0.66f, 0.68f, 0.3f),
            Bursts = new() { (0f, 3) },
            Shape = "Cone", ShapeAngle = 15f,
            SpeedMin = 0.6f, SpeedMax = 1.6f, Drag = 1f, Gravity = -0.02f,
            LifetimeMin = 4f, LifetimeMax = 6f,
            SizeMin = 0.5f, SizeMax = 0.8f,
            SizeOverLife = new() { (0f, 1f), (1f, 2.5f) },
            RotationMax = 6.28f,
            ColorOverLife = Keys((0f, 1f, 1f, 1f, 1f), (1f, 1f, 1f, 1f, 0f)),
            Blend = "Alpha", Texture = "Smoke",
        });
        return parts.Emitter("muzzle_flash", flash, "The flash and the puff of smoke at the tube's mouth as it fires.");
    }

    /// <summary>The smoke a break leaves hanging (the built-in shell_smoke, grown with the break).</summary>
    public static string BreakSmoke(DesignParts parts, BreakScale k, string? tag)
    {
        // The square root tempers the growth: a speed scale of 4 only doubles the cloud, giving a
        // box of 24 by 20 by 24 and puffs of 12 to 18. The number of puffs stays at 8, so puffs
        // and box must grow by the same factor or the cloud would look thinner or more crowded.
        float grow = MathF.Sqrt(k.Speed);
        // The keys multiply the start colour, so opacity peaks at 0.1 to 0.14. It starts from 0
        // and is full at 0.12 of the life, about 0.7 to 1 second in, so the smoke does not pop
        // into view while the break still burns. The tag is null for shells and candles, and "Exp"
        // for a rocket.
        var smoke = new EmitterSpec
        {
            Tag = tag,
            StartColor = new JsonObject { ["between"] = new JsonArray(Rgba(0.5f, 0.5f, 0.55f, 0.1f), Rgba(0.62f, 0.62f, 0.66f, 0.14f)) },
            Bursts = new() { (0f, 8) },
            Shape = "Box", ShapeBox = new Vector3(12f, 10f, 12f) * grow,
            SpeedMin = 0.5f, SpeedMax = 1.1f, Drag = 0.7f, Gravity = -0.012f,
            LifetimeMin = 6f, LifetimeMax = 8f,
            SizeMin = 6f * grow, SizeMax = 9f * grow,
            SizeOverLife = new() { (0f, 0.6f), (1f, 1.7f) },
            RotationMax = 6.28f, Spin = 0.15f,
            ColorOverLife = Keys((0f, 1f, 1f, 1f, 0f), (0.12f, 1f, 1f, 1f, 1f), (0.5f, 1f, 1f, 1f, 0.7f), (1f, 1f, 1f, 1f, 0f)),
            Blend = "Alpha", Texture = "Smoke",
        };
        return parts.Emitter("smoke", smoke, "The smoke the break leaves hanging in the sky.");
    }

    /// <summary>
    /// A shell in flight, for a battery to fire: its comet of gold sparks (thicker for a bigger
    /// shell, a palm's trunk for a palm), how it flies, and the source its burst sounds from.
    /// </summary>
    public static string Shell(DesignParts parts, ShotFlight flight, BreakScale k, float fan, float secondReport, bool palm, bool display)
    {
        // A size scale of 4 gives 2: an ordinary comet then throws 180 sparks a second, each twice
        // as large. A palm keeps its 520 a second and grows only in width and spark size.
        float thick = MathF.Sqrt(k.Size);
        // The palm's sparks live 2.2 to 3 seconds and barely fall, so about 1350 hang at once and
        // draw a trunk along the climb. The ordinary comet's live under a second at full gravity,
        // about 54 at once when the thickness is 1, and leave only a short tail.
        var comet = palm
            ? new EmitterSpec
            {
                Looping = true, RateOverTime = 520f, StartColor = Between("#FFB040", "#FFE0A0"),
                ShapeRadius = 0.12f * thick, SpeedMin = 0.1f, SpeedMax = 0.8f, Drag = 3.5f, Gravity = 0.12f,
                LifetimeMin = 2.2f, LifetimeMax = 3f, SizeMin = 0.3f * thick, SizeMax = 0.45f * thick,
                SizeOverLife = new() { (0f, 1.3f), (0.15f, 1f), (1f, 0.3f) },
                ColorOverLife = Keys((0f, 2.4f, 2f, 1.4f, 1f), (0.25f, 1.5f, 1.05f, 0.5f, 1f), (0.7f, 0.9f, 0.5f, 0.15f, 0.8f), (1f, 0.5f, 0.2f, 0.04f, 0f)),
                Texture = "Spark",
            }
            : new EmitterSpec
            {
                Looping = true, RateOverTime = 90f * thick, StartColor = Between("#FFC070", "#FFE0B0"),
                ShapeRadius = 0.05f, SpeedMin = 0.2f, SpeedMax = 1f, Drag = 2f, Gravity = 1f,
                LifetimeMin = 0.4f, LifetimeMax = 0.8f, SizeMin = 0.12f * thick, SizeMax = 0.18f * thick,
                ColorOverLife = Keys((0f, 2f, 1.6f, 1f, 1f), (1f, 0.6f, 0.3f, 0.05f, 0f)),
                Texture = "Spark",
            };
        // Set here for both kinds of comet, since neither initialiser above gives a duration.
        comet.Duration = 1f;
        // The flight settings ride on the comet's own emitter. The smoke is registered while this
        // object is being filled, so before the shell itself. A second break's delay becomes
        // waitShell; 0 means there is none and 1.25 is written instead.
        var shell = new JsonObject
        {
            ["type"] = "snarad",
            ["smoke"] = BreakSmoke(parts, k, null),
            ["AngleMin"] = -2, ["AngleMax"] = 2, ["FanAngle"] = DesignJson.Number(fan),
            ["SpeedMin"] = DesignJson.Number(flight.SpeedMin), ["SpeedMax"] = DesignJson.Number(flight.SpeedMax),
            ["LifeTimeMin"] = DesignJson.Number(flight.TimeMin), ["LifeTimeMax"] = DesignJson.Number(flight.TimeMax),
            // Longer than the flight, the second report and the longest burst clip.
            ["waitDestr"] = DesignJson.Number(flight.TimeMax + 8f),
            ["waitShell"] = DesignJson.Number(secondReport > 0f ? secondReport : 1.25f),
        };
        // With no drag the key is left out altogether rather than written as 0.
        if (flight.Drag > 0f) shell["Drag"] = DesignJson.Number(flight.Drag);
        comet.Components.Add(shell);
        // A display shell's burst carries to 2500 instead of 600, and its near distance doubles to
        // match.
        comet.Components.Add(new JsonObject { ["type"] = "AudioSource", ["SpatialBlend"] = 0.8, ["MinDistance"] = display ? 80 : 40, ["MaxDistance"] = display ? 2500 : 600 });
        return parts.Emitter("shell", comet, "The shell in flight: its comet of sparks, how it climbs, and where its burst is heard from.");
    }

    /// <summary>
    /// A candle's star as a shell: a bright ball in the first colour with a tail, thrown straight up;
    /// it breaks as it slows near the top.
    /// </summary>
    public static string CandleStar(DesignParts parts, ShotFlight flight, StarColour colour, BreakScale k)
    {
        var look = Palette.Of(colour);
        // Sparks that hardly move and live at most 0.1 seconds: at 120 a second about ten overlap
        // at any moment, which reads as one solid ball. A longer life would smear it into a trail,
        // which is the tail's job.
        var star = new EmitterSpec
        {
            Looping = true, Duration = 1f, RateOverTime = 120f, StartColor = Between(look.From, look.To),
            SpeedMin = 0f, SpeedMax = 0.1f, LifetimeMin = 0.06f, LifetimeMax = 0.1f,
            SizeMin = 0.9f, SizeMax = 1.2f,
            ColorOverLife = Keys((0f, 2.2f, 2.2f, 2.2f, 1f), (1f, 1.6f, 1.6f, 1.6f, 0.6f)),
            FlashIntensity = 2f, FlashColor = look.Flash, FlashDuration = 0.25f, FlashRange = 15f,
        };
        // The tail's sparks live up to 0.8 seconds and fall at full gravity, so they drop behind
        // the ball. They start in the star's colour and the last key pulls them towards a dim
        // orange as they fade.
        star.Children.Add(new EmitterSpec
        {
            Name = "Tail", Looping = true, Duration = 1f, RateOverTime = 90f, StartColor = Between(look.From, look.To),
            SpeedMin = 0f, SpeedMax = 0.6f, Gravity = 1f, Drag = 3f, LifetimeMin = 0.4f, LifetimeMax = 0.8f,
            SizeMin = 0.3f, SizeMax = 0.45f, SizeOverLife = new() { (0f, 1f), (1f, 0.3f) },
            ColorOverLife = Keys((0f, 1.2f, 1.2f, 1.2f, 1f), (1f, 0.6f, 0.3f, 0.1f, 0f)),
        });
        // The same component Shell writes, but with no fan and a fixed waitShell, since this
        // method is given no second break. The 8 seconds after the longest flight leave time for
        // the break's sound to end.
        var shell = new JsonObject
        {
            ["type"] = "snarad",
            ["smoke"] = BreakSmoke(parts, k, null),
            ["AngleMin"] = -2, ["AngleMax"] = 2, ["FanAngle"] = 0,
            ["SpeedMin"] = DesignJson.Number(flight.SpeedMin), ["SpeedMax"] = DesignJson.Number(flight.SpeedMax),
            ["LifeTimeMin"] = DesignJson.Number(flight.TimeMin), ["LifeTimeMax"] = DesignJson.Number(flight.TimeMax),
            ["waitDestr"] = DesignJson.Number(flight.TimeMax + 8f),
            ["waitShell"] = 1.25,
        };
        star.Components.Add(shell);
        star.Components.Add(new JsonObject { ["type"] = "AudioSource", ["SpatialBlend"] = 0.8, ["MinDistance"] = 20, ["MaxDistance"] = 400 });
        return parts.Emitter("star", star, "A candle's star in flight, and where its break is heard from.");
    }

    /// <summary>A rocket's flame with its sparks and smoke (the built-in rocket flame); the rocket colours the flame and its first child.</summary>
    public static string RocketFlame(DesignParts parts)
    {
        // No start colour is given here, because the rocket's FIRE_COLOR supplies it. The turn of
        // +90 is the opposite of the muzzle flash's and the jet's, so the cone points the other
        // way.
        var flame = new EmitterSpec
        {
            Rotation = new Vector3(90f, 0f, 0f), Looping = true, Duration = 1f, RateOverTime = 260f,
            Shape = "Cone", ShapeAngle = 10f, ShapeRadius = 0.02f, SpeedMin = 5f, SpeedMax = 9f,
            LifetimeMin = 0.12f, LifetimeMax = 0.25f, SizeMin = 0.12f, SizeMax = 0.18f,
            SizeOverLife = new() { (0f, 1f), (1f, 0.3f) },
            ColorOverLife = Keys((0f, 2.6f, 2.6f, 2.6f, 1f), (0.4f, 1.5f, 1.2f, 1f, 1f), (1f, 1f, 0.6f, 0.4f, 0f)),
            Stretch = 0.02f,
        };
        // Must stay the first child: the rocket colours the flame and the child in first place, so
        // adding the smoke before it would tint the smoke and leave the sparks plain.
        flame.Children.Add(new EmitterSpec
        {
            Name = "Sparks", Looping = true, Duration = 1f, RateOverTime = 170f,
            Shape = "Cone", ShapeAngle = 18f, SpeedMin = 2f, SpeedMax = 6f, Drag = 1.2f, Gravity = 1f,
            LifetimeMin = 0.6f, LifetimeMax = 1.3f, SizeMin = 0.05f, SizeMax = 0.08f,
            ColorOverLife = Keys((0f, 2.2f, 2f, 1.8f, 1f), (0.5f, 1f, 0.8f, 0.6f, 1f), (1f, 0.6f, 0.3f, 0.1f, 0f)),
            Stretch = 0.05f, Texture = "Spark",
        });
        // The rocket does not colour this child, so it brings its own grey. Each puff fades in
        // over the first tenth of its life and grows fourfold, from 0.4 to 1.6 at most.
        flame.Children.Add(new EmitterSpec
        {
            Name = "Smoke", Looping = true, Duration = 1f, RateOverTime = 30f, StartColor = Rgba(0.7f, 0.7f, 0.72f, 0.22f),
            Shape = "Cone", ShapeAngle = 12f, SpeedMin = 0.5f, SpeedMax = 1.2f, Drag = 1f, Gravity = -0.02f,
            LifetimeMin = 4f, LifetimeMax = 6f, SizeMin = 0.25f, SizeMax = 0.4f, SizeOverLife = new() { (0f, 1f), (1f, 4f) },
            RotationMax = 6.28f, Spin = 0.4f,
            ColorOverLife = Keys((0f, 1f, 1f, 1f, 0f), (0.1f, 1f, 1f, 1f, 1f), (1f, 1f, 1f, 1f, 0f)),
            Blend = "Alpha", Texture = "Smoke",
        });
        return parts.Emitter("flame", flame, "The rocket's flame, its sparks and its smoke as it climbs.");
    }

    /// <summary>A fountain's jet: sparks thrown up in a wide cone that arc over and fall (the built-in fountain_gold), in the design's colours.</summary>
    public static string FountainJet(DesignParts parts, FireworkDesign d)
    {
        // Height goes with the square of the launch speed and time in the air with the speed
        // itself, so one square root serves both: a height of 20 gives 2, doubling speed and
        // lifetime for four times the height. Drag makes this approximate.
        float h = Calibre.FountainHeight(d.Size), grow = MathF.Sqrt(h / 5f);
        // The star count is used as an index, so it must be 0 to 3; a further StarCount value
        // needs a rate here or this throws. The densest jet, at 1500 a second and lives of about 2
        // seconds, keeps some 3000 sparks alive when the scale is 1.
        var jet = new EmitterSpec
        {
            Rotation = new Vector3(-90f, 0f, 0f), Looping = true, Duration = 0.1f,
            RateOverTime = new[] { 500f, 800f, 1100f, 1500f }[(int)d.Stars],
            Bursts = new() { (0f, 4) },
            Shape = "Cone", ShapeAngle = 30f, ShapeRadius = 0.05f * grow,
            SpeedMin = 6f * grow, SpeedMax = 11.5f * grow, Drag = 0.55f, Gravity = 1f,
            LifetimeMin = 1.6f * grow, LifetimeMax = 2.4f * grow, SizeMin = 0.05f, SizeMax = 0.09f,
            SizeOverLife = new() { (0f, 0.7f), (0.2f, 1f), (1f, 0.6f) },
            Stretch = 0.045f, Texture = "Spark",
            FlashIntensity = 1.2f, FlashColor = Palette.Of(d.UsedColours[0]).Flash, FlashDuration = 0.2f, FlashRange = 12f * grow,
        };
        // Brightest at a quarter of the life. The last key is at time 1 with no opacity, so a
        // single colour ends in its own fade tint times 0.7 / 0.8: red's 0.8, 0.2, 0.15 becomes
        // 0.7, 0.175, 0.131.
        var curve = new LightCurve(new[] { (0f, 1.8f, 1f), (0.25f, 1.9f, 1f), (0.7f, 1.4f, 1f), (1f, 0.7f, 0f) });
        curve.Colour(jet, d.UsedColours, d.ColourChange);
        if (d.Glitter)
        {
            jet.BlinkRate = 10f;
            jet.BlinkOn = 0.6f;
        }
        // One dying spark in twenty pops: at 800 sparks a second that is about 40 pops a second.
        // The crackle emitter is registered only when the design asks for it.
        if (d.Crackle) jet.Sub("Death", FountainCrackle(parts), probability: 0.05f);
        return parts.Emitter("jet", jet, "The fountain's jet of sparks.");
    }

    /// <summary>
    /// One pop lasts 0.25 seconds and throws 12 sparks, each gone within 0.06, so only two or so
    /// show at a time and the pop flickers instead of glowing. Starting eight times as bright makes
    /// up for that short life.
    /// </summary>
    private static string FountainCrackle(DesignParts parts)
    {
        var pop = new EmitterSpec
        {
            Duration = 0.25f, WorldSpace = false, RateOverTime = 48f, StartColor = Between("#FFF2DC", "#FFFFFF"),
            ShapeRadius = 0.3f, SpeedMin = 0f, SpeedMax = 0.5f, Drag = 3f, LifetimeMin = 0.03f, LifetimeMax = 0.06f,
            SizeMin = 0.15f, SizeMax = 0.22f, ColorOverLife = Keys((0f, 8f, 8f, 7.4f, 1f), (1f, 2.4f, 2f, 1.4f, 0f)),
        };
        return parts.Emitter("crackle", pop, "The crackle of the fountain's falling sparks.");
    }
}
