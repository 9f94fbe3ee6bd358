namespace Fireworks.Game.Designs;

internal static partial class BreakRecipes
{
    /// <summary>A trail's or a pop's settings: sub-emitters live in world space and their cycle does not count.</summary>
    private static EmitterSpec Shed(float rate, float speedMax, float gravity, float drag, float lifeMin, float lifeMax, float sizeMin, float sizeMax, BreakScale k) => new()
    {
        Duration = 1f,
        WorldSpace = false,
        RateOverTime = rate,
        SpeedMin = 0f,
        SpeedMax = speedMax,
        Gravity = gravity,
        Drag = drag,
        LifetimeMin = lifeMin,
        LifetimeMax = lifeMax,
        // Bigger breaks carry thicker trails, but not in proportion: a trail is a line of sparks.
        SizeMin = sizeMin * MathF.Sqrt(k.Size),
        SizeMax = sizeMax * MathF.Sqrt(k.Size),
    };

    /// <summary>A short glowing tail in the star's own colour (the built-in own_tail).</summary>
    private static string Tail(BreakScale k, DesignParts parts)
    {
        var s = Shed(40f, 0.3f, 1f, 3f, 0.3f, 0.5f, 0.26f, 0.34f, k);
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.4f) };
        s.ColorOverLife = Keys((0f, 0.9f, 0.9f, 0.9f, 1f), (1f, 0.5f, 0.5f, 0.5f, 0f));
        return parts.Emitter("tail", s, "A short tail behind each star, in the star's own colour.");
    }

    /// <summary>A chrysanthemum's trail of sparks in the star's colour (the built-in red_sparks).</summary>
    private static string Sparks(BreakScale k, DesignParts parts)
    {
        var s = Shed(45f, 0.6f, 1f, 3f, 0.5f, 0.9f, 0.18f, 0.24f, k);
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.4f) };
        s.ColorOverLife = Keys((0f, 1f, 1f, 1f, 1f), (0.5f, 0.8f, 0.6f, 0.6f, 1f), (1f, 0.5f, 0.3f, 0.3f, 0f));
        s.Texture = "Spark";
        return parts.Emitter("sparks", s, "A trail of sparks behind each star, in the star's colour.");
    }

    /// <summary>A willow's long, hanging trail (the built-in willow_tail), taking the star's colour.</summary>
    private static string WillowTail(BreakScale k, DesignParts parts)
    {
        var s = Shed(50f, 0.2f, 1f, 4.5f, 2f * k.Life, 3f * k.Life, 0.22f, 0.3f, k);
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.5f) };
        s.ColorOverLife = Keys((0f, 1.5f, 1.3f, 1f, 1f), (0.3f, 1f, 0.85f, 0.6f, 0.9f), (1f, 0.45f, 0.25f, 0.08f, 0f));
        return parts.Emitter("willow_tail", s, "The long trail that hangs behind each star and falls slowly.");
    }

    /// <summary>A kamuro's trail, smouldering unbroken (the built-in kamuro_tail), in the star's colour.</summary>
    private static string KamuroTail(BreakScale k, DesignParts parts)
    {
        var s = Shed(28f, 0.2f, 0.7f, 5f, 2.4f * k.Life, 3.4f * k.Life, 0.22f, 0.3f, k);
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.5f) };
        s.ColorOverLife = Keys((0f, 1.4f, 1.15f, 0.7f, 1f), (0.4f, 1f, 0.75f, 0.35f, 0.95f), (1f, 0.35f, 0.18f, 0.03f, 0f));
        return parts.Emitter("kamuro_tail", s, "The smouldering trail that hangs behind each star.");
    }

    /// <summary>A palm frond's dense, hanging trail (the built-in palm_tail).</summary>
    private static string PalmTail(BreakScale k, DesignParts parts)
    {
        var s = Shed(380f, 0.8f, 0.45f, 3.5f, 1.8f, 2.6f, 0.55f, 0.75f, k);
        s.ShapeRadius = 0.18f * k.Size;
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.35f) };
        s.ColorOverLife = Keys((0f, 2f, 1.6f, 1f, 1f), (0.35f, 1.5f, 1.05f, 0.5f, 1f), (0.8f, 0.9f, 0.5f, 0.15f, 0.8f), (1f, 0.5f, 0.2f, 0.04f, 0f));
        s.Texture = "Spark";
        return parts.Emitter("palm_tail", s, "The thick trail of each palm frond.");
    }

    /// <summary>A crossette's split: four stars flying apart from each star as it ends (the built-in crossette_split).</summary>
    private static string Split(BreakScale k, DesignParts parts, bool tails)
    {
        var s = new EmitterSpec
        {
            Bursts = new() { (0f, 4) },
            ShapeRadius = 0f,
            Directions = new() { new(0.707f, 0.707f, 0f), new(-0.707f, 0.707f, 0f), new(0.707f, -0.707f, 0f), new(-0.707f, -0.707f, 0f) },
            SpeedMin = 10f * k.Speed,
            SpeedMax = 11f * k.Speed,
            Drag = 1.5f * k.Drag,
            Gravity = 1f,
            LifetimeMin = 0.9f * k.Life,
            LifetimeMax = 1.2f * k.Life,
            SizeMin = 0.5f * k.Size,
            SizeMax = 0.55f * k.Size,
            SizeOverLife = new() { (0f, 1f), (1f, 0.4f) },
            ColorOverLife = Keys((0f, 1.5f, 1.5f, 1.5f, 1f), (0.2f, 1f, 1f, 1f, 1f), (1f, 0.9f, 0.9f, 0.9f, 0f)),
            Stretch = 0.05f,
        };
        if (tails) s.Sub("Trail", Tail(k, parts), inheritColor: true);
        return parts.Emitter("split", s, "The four stars each star of the crossette splits into.");
    }

    /// <summary>Blinking sparks that hang behind each star (the built-in glitter_trail).</summary>
    private static string Glitter(BreakScale k, DesignParts parts)
    {
        var s = Shed(40f, 0.3f, 1f, 5f, 1.6f, 2.6f, 0.2f, 0.28f, k);
        s.StartColor = Between("#FFD080", "#FFF4D8");
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.5f) };
        s.BlinkRate = 7f;
        s.BlinkOn = 0.55f;
        s.ColorOverLife = Keys((0f, 1.9f, 1.6f, 1.1f, 1f), (0.5f, 1.3f, 1f, 0.6f, 0.9f), (1f, 0.6f, 0.3f, 0.05f, 0f));
        return parts.Emitter("glitter", s, "Blinking gold-white glitter hanging behind each star.");
    }

    /// <summary>The crackle at a star's end: a dozen tiny, white-hot pops round the spot (the built-in crackle_pop).</summary>
    private static string CracklePop(BreakScale k, DesignParts parts)
    {
        var s = Shed(48f, 0.5f, 0f, 3f, 0.03f, 0.06f, 0.26f, 0.36f, k);
        s.Duration = 0.25f;
        s.StartDelay = 0f;
        s.ShapeRadius = 0.8f * k.Size;
        s.StartColor = Between("#FFF2DC", "#FFFFFF");
        s.ColorOverLife = Keys((0f, 8f, 8f, 7.4f, 1f), (1f, 2.4f, 2f, 1.4f, 0f));
        return parts.Emitter("crackle", s, "The crackle each star ends in: tiny white-hot pops.");
    }

    /// <summary>A time rain's glitter (the built-in rain_glitter).</summary>
    private static string RainGlitter(BreakScale k, DesignParts parts)
    {
        var s = Shed(14f, 0.4f, 1f, 2.5f, 0.9f, 1.5f, 0.24f, 0.3f, k);
        s.StartColor = Between("#FFD890", "#FFF8E8");
        s.SizeOverLife = new() { (0f, 1f), (1f, 0.5f) };
        s.BlinkRate = 12f;
        s.BlinkOn = 0.5f;
        s.ColorOverLife = Keys((0f, 2.2f, 2f, 1.6f, 1f), (1f, 0.8f, 0.5f, 0.2f, 0f));
        return parts.Emitter("rain_glitter", s, "The glitter a time rain's stars shed as they fall.");
    }

    /// <summary>A time rain's crackle once its stars have fallen a while (the built-in rain_crackle).</summary>
    private static string RainCrackle(BreakScale k, DesignParts parts)
    {
        var s = Shed(18f, 0.5f, 0f, 3f, 0.03f, 0.07f, 0.4f, 0.6f, k);
        s.ShapeRadius = 0.6f * k.Size;
        s.StartColor = Between("#FFF0D0", "#FFFFFF");
        s.ColorOverLife = Keys((0f, 5f, 4.6f, 3.8f, 1f), (1f, 1.4f, 1f, 0.5f, 0f));
        return parts.Emitter("rain_crackle", s, "The crackle of a time rain's stars after their delay.");
    }
}
