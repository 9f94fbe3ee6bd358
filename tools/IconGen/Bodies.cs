using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>The fireworks themselves, drawn as simple shaded shapes with a dark outline so they read at small sizes.</summary>
internal static class Bodies
{
    private static readonly Rgba Ink = Rgba.Hex("#05060C");

    /// <summary>A shape with a dark outline, filled with a colour that is lighter on its left side (light from the left).</summary>
    public static void Solid(Canvas c, Sdf shape, Rgba colour, float left, float right)
    {
        c.Fill(p => shape(p) - 2.2f, Ink);
        c.Fill(shape, p => colour.Times(1.25f - 0.5f * Math.Clamp((p.X - left) / MathF.Max(right - left, 1f), 0f, 1f)));
    }

    /// <summary>A rocket on its stick, leaning by <paramref name="lean"/> radians, with a flame at its tail when <paramref name="flame"/>.</summary>
    public static void Rocket(Canvas c, Vector2 tail, float lean, float length, Rgba body, Rgba stripe, bool flame)
    {
        var up = Dir(-MathF.PI / 2f + lean);
        var side = new Vector2(-up.Y, up.X);
        float width = length * 0.2f;
        var bodyCentre = tail + up * (length * 0.5f);
        var stickEnd = tail - up * (length * 1.05f) + side * width * 0.62f;
        Solid(c, Capsule(tail + side * width * 0.62f + up * length * 0.3f, stickEnd, 2.6f), Rgba.Hex("#C8A070"), stickEnd.X - 4f, stickEnd.X + 4f);
        if (flame)
        {
            c.Glow(Circle(tail - up * 6f, 6f), Rgba.Hex("#FF9030").WithAlpha(0.9f), 14f);
            c.Fill(Capsule(tail, tail - up * 26f, width * 0.42f, 1f), Rgba.Hex("#FFE6A0"));
        }
        float angle = lean;
        var tube = RoundBox(bodyCentre, new Vector2(width * 0.5f, length * 0.5f), 3f, angle);
        Solid(c, tube, body, bodyCentre.X - width * 0.5f, bodyCentre.X + width * 0.5f);
        for (int i = 0; i < 2; i++)
        {
            var at = bodyCentre + up * (length * (i == 0 ? 0.18f : -0.22f));
            c.Fill(Intersect(tube, RoundBox(at, new Vector2(width, length * 0.06f), 0f, angle)), stripe);
        }
        var tip = bodyCentre + up * (length * 0.5f + width * 1.15f);
        var baseL = bodyCentre + up * (length * 0.5f - 1f) - side * (width * 0.62f);
        var baseR = bodyCentre + up * (length * 0.5f - 1f) + side * (width * 0.62f);
        Solid(c, Polygon(tip, baseL, baseR), stripe, baseL.X, baseR.X);
    }

    /// <summary>A battery cake seen from above-front: top with tube mouths, two printed sides.</summary>
    public static void Cake(Canvas c, Vector2 centre, float size, Rgba sideA, Rgba sideB, Rgba top, int tubes)
    {
        float h = size * 0.55f;
        var n = centre + new Vector2(0f, -size * 0.5f);
        var e = centre + new Vector2(size, 0f);
        var s = centre + new Vector2(0f, size * 0.5f);
        var w = centre + new Vector2(-size, 0f);
        var down = new Vector2(0f, h);
        var all = Polygon(n, e, e + down, s + down, w + down, w);
        c.Fill(p => all(p) - 2.4f, Ink);
        c.Fill(Polygon(w, s, s + down, w + down), sideA);
        c.Fill(Polygon(s, e, e + down, s + down), sideB);
        c.Fill(Polygon(n, e, s, w), top);
        for (int i = 0; i < tubes; i++)
        for (int j = 0; j < tubes; j++)
        {
            float u = (i + 0.5f) / tubes, v = (j + 0.5f) / tubes;
            var at = w + (n - w) * u + (s - w) * v;
            c.Fill(Ellipse(at, size / tubes * 0.62f, size / tubes * 0.32f), Rgba.Hex("#E8DCC0"));
            c.Fill(Ellipse(at, size / tubes * 0.45f, size / tubes * 0.22f), Rgba.Hex("#120C08"));
        }
        // Stripes along the sides.
        c.Fill(Intersect(Polygon(w, s, s + down, w + down), p => MathF.Abs(p.Y - (w.Y + (s.Y - w.Y) * (p.X - w.X) / (s.X - w.X) + h * 0.5f)) - h * 0.09f), sideB.Times(1.3f));
        c.Fill(Intersect(Polygon(s, e, e + down, s + down), p => MathF.Abs(p.Y - (s.Y + (e.Y - s.Y) * (p.X - s.X) / (e.X - s.X) + h * 0.5f)) - h * 0.09f), sideA.Times(1.3f));
    }

    /// <summary>A cylinder seen from the side and a little above: body, top ellipse, outline.</summary>
    public static void Can(Canvas c, Vector2 bottom, float radius, float height, Rgba body, Rgba top)
    {
        var topCentre = bottom - new Vector2(0f, height);
        var shape = Union(RoundBox(bottom - new Vector2(0f, height * 0.5f), new Vector2(radius, height * 0.5f), 0f),
            Ellipse(bottom, radius, radius * 0.3f), Ellipse(topCentre, radius, radius * 0.3f));
        Solid(c, shape, body, bottom.X - radius, bottom.X + radius);
        c.Fill(Ellipse(topCentre, radius - 1.5f, radius * 0.3f - 1.5f), top);
    }

    /// <summary>A fuse from <paramref name="from"/> curving out, with a burning spark at its end.</summary>
    public static Vector2 Fuse(Canvas c, Vector2 from, Vector2 bend, Vector2 to)
    {
        var previous = from;
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f;
            var p = (1 - t) * (1 - t) * from + 2 * (1 - t) * t * bend + t * t * to;
            c.Fill(Capsule(previous, p, 2.6f), Ink);
            c.Fill(Capsule(previous, p, 1.5f), Rgba.Hex("#3C5A2A"));
            previous = p;
        }
        c.Glow(Circle(to, 3f), Rgba.Hex("#FFB040"), 9f);
        Sky.Sparkle(c, to, 10f, Rgba.Hex("#FFE8A0"));
        return to;
    }
}
