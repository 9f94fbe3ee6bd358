using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// How bright a break's stars burn over their life, as the built-in breaks burn: keys of (time,
/// brightness, opacity), laid over the stars' colours as their ColorOverLife. The stars start in
/// their colour (the emitter's start colour) and the keys multiply it; a star that fades out at the
/// end fades through its colour's own tint. Stars that change colour start white and take each
/// colour from the keys instead, one after another.
/// </summary>
internal sealed record LightCurve((float T, float Bright, float Alpha)[] Keys)
{
    public static readonly LightCurve Standard = new(new[] { (0f, 2.2f, 1f), (0.1f, 1.8f, 1f), (0.7f, 1.1f, 1f), (1f, 0.8f, 0f) });
    public static readonly LightCurve Willow = new(new[] { (0f, 2.2f, 1f), (0.1f, 1.6f, 1f), (0.8f, 1f, 1f), (1f, 0.6f, 0f) });
    public static readonly LightCurve Kamuro = new(new[] { (0f, 2f, 1f), (0.15f, 1.2f, 1f), (0.85f, 1f, 1f), (1f, 0.5f, 0f) });
    public static readonly LightCurve Palm = new(new[] { (0f, 2.2f, 1f), (0.7f, 1.4f, 1f), (1f, 0.7f, 0f) });
    public static readonly LightCurve Crossette = new(new[] { (0f, 2.4f, 1f), (0.2f, 1.7f, 1f), (1f, 1.6f, 1f) });
    public static readonly LightCurve Strobe = new(new[] { (0f, 2.6f, 1f), (0.85f, 2.2f, 1f), (1f, 1.4f, 0f) });
    public static readonly LightCurve Heart = new(new[] { (0f, 2.4f, 1f), (0.08f, 2f, 1f), (0.8f, 1.9f, 1f), (1f, 1f, 0f) });
    public static readonly LightCurve Crackle = new(new[] { (0f, 2.2f, 1f), (0.7f, 1.4f, 1f), (1f, 1f, 0.6f) });
    public static readonly LightCurve Rain = new(new[] { (0f, 2f, 1f), (0.1f, 1.2f, 1f), (0.9f, 1f, 1f), (1f, 0.6f, 0f) });
    public static readonly LightCurve Fish = new(new[] { (0f, 2.2f, 1f), (0.8f, 1.5f, 1f), (1f, 1f, 0f) });

    /// <summary>Sets the start colour and the colour over life of <paramref name="stars"/> for these colours.</summary>
    public void Colour(EmitterSpec stars, IReadOnlyList<StarColour> colours, bool change)
    {
        if (change && colours.Count > 1) ChangeThrough(stars, colours);
        else Share(stars, colours);
    }

    /// <summary>Each star burns in one of the colours: a blend of its two ends for one colour, the colours shared out for more.</summary>
    private void Share(EmitterSpec stars, IReadOnlyList<StarColour> colours)
    {
        if (colours.Count == 1)
        {
            var look = Palette.Of(colours[0]);
            stars.StartColor = new JsonObject { ["between"] = new JsonArray(look.From, look.To) };
        }
        else
        {
            var keys = new JsonArray();
            for (int i = 0; i < colours.Count; i++)
            {
                var glow = Palette.Of(colours[i]).Glowing(1f);
                keys.Add(Key((float)i / colours.Count, glow, 1f));
                keys.Add(Key((float)(i + 1) / colours.Count, glow, 1f));
            }
            stars.StartColor = new JsonObject { ["gradient"] = keys };
        }
        var fade = colours.Count == 1 ? Palette.Of(colours[0]).Fade : new[] { 0.8f, 0.6f, 0.5f };
        var over = new JsonArray();
        foreach (var (t, bright, alpha) in Keys)
        {
            bool fades = t >= 1f && alpha < 0.5f;
            var rgb = fades ? fade.Select(c => c * bright / 0.8f).ToArray() : new[] { bright, bright, bright };
            over.Add(Key(t, rgb, alpha));
        }
        stars.ColorOverLife = over;
    }

    /// <summary>Every star starts white and burns in the colours one after another, the last to the end of its life.</summary>
    private void ChangeThrough(EmitterSpec stars, IReadOnlyList<StarColour> colours)
    {
        stars.StartColor = "#FFFFFF";
        float[] steps = colours.Count == 2 ? new[] { 0.4f } : new[] { 0.3f, 0.6f };
        var over = new JsonArray();
        int at = 0;
        foreach (var (t, bright, alpha) in Keys)
        {
            // Each step: the last key of one colour and the first of the next, at the same time.
            while (at < steps.Length && steps[at] < t)
            {
                float b = BrightnessAt(steps[at]);
                over.Add(Key(steps[at], Palette.Of(colours[at]).Glowing(b * 1.1f), 1f));
                over.Add(Key(steps[at], Palette.Of(colours[at + 1]).Glowing(b * 1.1f), 1f));
                at++;
            }
            over.Add(Key(t, Palette.Of(colours[at]).Glowing(bright * 1.1f), alpha));
        }
        stars.ColorOverLife = over;
    }

    private float BrightnessAt(float t)
    {
        for (int i = 1; i < Keys.Length; i++)
        {
            if (Keys[i].T < t) continue;
            var (t0, b0, _) = Keys[i - 1];
            var (t1, b1, _) = Keys[i];
            return t1 <= t0 ? b1 : b0 + (b1 - b0) * (t - t0) / (t1 - t0);
        }
        return Keys[^1].Bright;
    }

    private static JsonArray Key(float t, float[] rgb, float alpha) =>
        new(DesignJson.Number(t), new JsonArray(DesignJson.Number(rgb[0]), DesignJson.Number(rgb[1]), DesignJson.Number(rgb[2]), DesignJson.Number(alpha)));
}
