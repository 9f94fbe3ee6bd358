using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>What fireworks draw in the sky: bursts of stars, willow trails, crackle, rings and rising trails.</summary>
internal static class Sky
{
    /// <summary>A peony: streaks from the centre ending in bright stars, colours taken in turn.</summary>
    public static void Peony(Canvas c, Vector2 centre, float radius, Rgba[] colours, int rays = 20, float turn = 0f)
    {
        c.Glow(Circle(centre, radius * 0.15f), colours[0].WithAlpha(0.35f), radius * 0.5f);
        for (int k = 0; k < rays; k++)
        {
            float a = turn + k * MathF.Tau / rays;
            var d = Dir(a);
            var colour = colours[k % colours.Length];
            c.Fill(Capsule(centre + d * radius * 0.22f, centre + d * radius * 0.86f, 0.8f, 2.2f), colour.WithAlpha(0.55f));
            StarDot(c, centre + d * radius, 4.2f, colour);
        }
        for (int k = 0; k < rays; k++)
        {
            float a = turn + (k + 0.5f) * MathF.Tau / rays;
            StarDot(c, centre + Dir(a) * radius * 0.62f, 2.8f, colours[(k + 1) % colours.Length]);
        }
    }

    /// <summary>A willow: gold trails that leave the centre and droop.</summary>
    public static void Willow(Canvas c, Vector2 centre, float radius, Rgba gold, int rays = 16)
    {
        c.Glow(Circle(centre, radius * 0.15f), gold.WithAlpha(0.35f), radius * 0.5f);
        for (int k = 0; k < rays; k++)
        {
            float a = k * MathF.Tau / rays + 0.1f;
            var v = Dir(a) * radius * 0.9f;
            const int steps = 14;
            var previous = centre;
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                // Out with drag, then down with gravity.
                var p = centre + v * (1f - MathF.Exp(-2.6f * t)) / (1f - MathF.Exp(-2.6f)) + new Vector2(0f, radius * 0.75f * t * t);
                float fade = 1f - t * 0.75f;
                c.Fill(Capsule(previous, p, 2.4f * fade, 2.0f * fade), gold.WithAlpha(0.85f * fade));
                previous = p;
            }
            c.Glow(Circle(previous, 1.5f), gold.WithAlpha(0.5f), 3f);
        }
    }

    /// <summary>Crackle: scattered white glitter, each grain a small four-point sparkle.</summary>
    public static void Crackle(Canvas c, Vector2 centre, float radius, Rgba colour, int grains = 46, int seed = 3)
    {
        c.Glow(Circle(centre, radius * 0.2f), colour.WithAlpha(0.3f), radius * 0.6f);
        for (int i = 0; i < grains; i++)
        {
            float a = Noise.Hash(i, 0, seed) * MathF.Tau;
            float r = MathF.Sqrt(Noise.Hash(i, 1, seed)) * radius;
            var p = centre + Dir(a) * r;
            float s = 2.5f + Noise.Hash(i, 2, seed) * 4.5f;
            Sparkle(c, p, s, colour);
        }
    }

    /// <summary>A flat ring of stars seen from a little above: an ellipse of dots.</summary>
    public static void Ring(Canvas c, Vector2 centre, float rx, float ry, float tilt, Rgba colour, int stars = 22)
    {
        for (int k = 0; k < stars; k++)
        {
            float a = k * MathF.Tau / stars;
            var p = centre + Rotate(new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry), tilt);
            StarDot(c, p, 3.4f, colour);
        }
    }

    /// <summary>A rising trail from <paramref name="from"/> to <paramref name="to"/>, fading downward.</summary>
    public static void Trail(Canvas c, Vector2 from, Vector2 to, Rgba colour, float width = 2.2f)
    {
        c.Fill(Capsule(from, to, 0.4f, width), colour.WithAlpha(0.8f));
        c.Glow(Circle(to, 1.5f), colour.WithAlpha(0.6f), 5f);
    }

    public static void StarDot(Canvas c, Vector2 at, float radius, Rgba colour)
    {
        c.Glow(Circle(at, radius * 0.6f), colour.WithAlpha(0.5f), radius * 1.4f);
        c.Fill(Circle(at, radius), Rgba.Lerp(colour, new Rgba(1f, 1f, 1f), 0.45f));
    }

    public static void Sparkle(Canvas c, Vector2 at, float size, Rgba colour)
    {
        c.Glow(Circle(at, size * 0.2f), colour.WithAlpha(0.55f), size * 0.6f);
        foreach (var arm in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            c.Fill(Capsule(at, at + arm * size, 1.1f, 0.2f), colour);
        c.Fill(Circle(at, size * 0.28f), new Rgba(1f, 1f, 1f));
    }
}
