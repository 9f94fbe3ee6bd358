/*
 * Draws the built-in firework icons and yields them as name and picture pairs. The builders here
 * open a canvas with Tile.Begin, paint on it from back to front and hand it to Tile.End.
 * Canvas.Fill paints over what is there, so the order of calls decides what hides what: sky
 * effects come first, and the firework's body then covers their lower ends. Coordinates are pixels
 * with y growing downward. Rockets and simple batteries share a builder, while the others have
 * their own.
 */
using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>One icon per built-in firework, named like its template: what it is and what it does in the sky.</summary>
internal static partial class Icons
{
    private static readonly Rgba Red = Rgba.Hex("#FF3048"), Pink = Rgba.Hex("#FF80B0"), Gold = Rgba.Hex("#FFC040"),
        Silver = Rgba.Hex("#E8F0FF"), Blue = Rgba.Hex("#3C8CFF"), Green = Rgba.Hex("#40F080"), Purple = Rgba.Hex("#C060FF"),
        Orange = Rgba.Hex("#FF8A20"), Cyan = Rgba.Hex("#40F0F0");

    /// <summary>
    /// Being an iterator, this draws a picture only when the caller reaches it, and enumerating
    /// again draws it again.
    /// </summary>
    public static IEnumerable<(string name, Canvas picture)> All()
    {
        yield return ("rocket_peony", RocketIcon(Red, c => Sky.Peony(c, new Vector2(150, 88), 62, new[] { Red, Pink })));
        yield return ("rocket_willow", RocketIcon(Gold, c => Sky.Willow(c, new Vector2(150, 78), 70, Gold)));
        yield return ("rocket_crackle", RocketIcon(Silver, c => Sky.Crackle(c, new Vector2(150, 86), 64, Silver)));
        yield return ("rocket_saturn", RocketIcon(Blue, c =>
        {
            Sky.Peony(c, new Vector2(150, 86), 44, new[] { Blue, Cyan }, rays: 16);
            Sky.Ring(c, new Vector2(150, 86), 76, 20, -0.25f, Gold);
        }));
        yield return ("battery_rainbow", CakeIcon(Purple, new[] { (Red, 62f, 62f), (Green, 128f, 44f), (Blue, 194f, 66f) },
            Rgba.Hex("#4A2490"), Rgba.Hex("#2E1460"), Rgba.Hex("#9C7A4E")));
        yield return ("battery_random", CakeIcon(Cyan, new[] { (Cyan, 70f, 52f), (Pink, 140f, 70f), (Silver, 196f, 46f) },
            Rgba.Hex("#15676C"), Rgba.Hex("#0B3F42"), Rgba.Hex("#9C7A4E")));
        yield return ("battery_finale", Finale());
        yield return ("firecracker", Firecracker());
        yield return ("dynamite", Dynamite());
        yield return ("bengal", Bengal());
        yield return ("spinner", Spinner());
        yield return ("confetti", Confetti());
        yield return ("smoke_bomb", SmokeBomb());
        yield return ("roman_candle", RomanCandle());
        foreach (var icon in Classics()) yield return icon;
    }

    /// <summary>
    /// The burst callback runs before the rocket is drawn, so the rocket stays in front. With a
    /// lean of 0.32 radians and a length of 82, the nose ends near (118, 118), below and left of
    /// the burst around (150, 86).
    /// </summary>
    private static Canvas RocketIcon(Rgba glow, Action<Canvas> burst)
    {
        var c = Tile.Begin(glow, new Vector2(150, 86));
        burst(c);
        Bodies.Rocket(c, new Vector2(86, 214), 0.32f, 82, Rgba.Hex("#D02028"), Rgba.Hex("#F0E6D0"), flame: true);
        return Tile.End(c);
    }

    private static Canvas CakeIcon(Rgba glow, (Rgba colour, float x, float y)[] bursts, Rgba sideA, Rgba sideB, Rgba top)
    {
        var c = Tile.Begin(glow, new Vector2(128, 70));
        foreach (var (colour, x, y) in bursts)
        {
            // The trail starts 35% of the way from the middle to the burst's x: for x = 62 that is
            // 128 - 66 * 0.35, about 105. At y = 150 this lies inside the cake's top face, so the
            // cake drawn later hides the start and the shots seem to leave the tubes.
            Sky.Trail(c, new Vector2(128 + (x - 128) * 0.35f, 150), new Vector2(x, y + 18), Gold.WithAlpha(0.7f), 1.6f);
            Sky.Peony(c, new Vector2(x, y), 34, new[] { colour }, rays: 12);
        }
        Bodies.Cake(c, new Vector2(128, 170), 74, sideA, sideB, top, 4);
        return Tile.End(c);
    }

    private static Canvas Finale()
    {
        var c = Tile.Begin(Gold, new Vector2(128, 76));
        Sky.Willow(c, new Vector2(128, 64), 78, Gold, rays: 18);
        Sky.Crackle(c, new Vector2(70, 70), 28, Silver, grains: 14, seed: 8);
        Sky.Crackle(c, new Vector2(190, 62), 28, Silver, grains: 14, seed: 9);
        Sky.Peony(c, new Vector2(128, 60), 26, new[] { Silver }, rays: 10);
        Bodies.Cake(c, new Vector2(128, 172), 76, Rgba.Hex("#2A2418"), Rgba.Hex("#17130C"), Rgba.Hex("#C89A40"), 4);
        return Tile.End(c);
    }

    private static Canvas Firecracker()
    {
        var c = Tile.Begin(Orange, new Vector2(168, 92));
        // The bang behind it.
        c.Fill(Star(new Vector2(168, 92), 66, 34, 12, 0.2f), Orange.WithAlpha(0.9f));
        c.Fill(Star(new Vector2(168, 92), 44, 22, 12, 0.45f), Rgba.Hex("#FFE070"));
        // The angle -0.75 is repeated in the bands and the fuse's start below; all must change
        // together, or they come away from the body.
        var body = RoundBox(new Vector2(110, 160), new Vector2(22, 62), 6, -0.75f);
        Bodies.Solid(c, body, Rgba.Hex("#D0141E"), 80, 140);
        foreach (float along in new[] { -48f, 0f, 48f })
        {
            var at = new Vector2(110, 160) + Rotate(new Vector2(0, along), -0.75f);
            // The band's half-width of 30 exceeds the body's 22, and Intersect trims it to the
            // body's edge.
            c.Fill(Intersect(body, RoundBox(at, new Vector2(30, 4), 0, -0.75f)), Gold);
        }
        // 62 is the body's half-length, so the fuse starts at the centre of its end.
        var end = new Vector2(110, 160) + Rotate(new Vector2(0, -62), -0.75f);
        Bodies.Fuse(c, end, end + new Vector2(10, -14), end + new Vector2(30, -12));
        return Tile.End(c);
    }

    private static Canvas Dynamite()
    {
        var c = Tile.Begin(Orange, new Vector2(128, 120));
        // The middle stick comes last because it overlaps both neighbours: it spans x 108 to 148,
        // they span 72 to 112 and 144 to 184.
        foreach (float x in new[] { 92f, 164f, 128f })
        {
            var stick = RoundBox(new Vector2(x, 160), new Vector2(20, 62), 9);
            Bodies.Solid(c, stick, Rgba.Hex("#C8281C"), x - 20, x + 20);
            c.Fill(Ellipse(new Vector2(x, 100), 18, 6), Rgba.Hex("#F0D8B0"));
        }
        // The strap spans x 68 to 188, 4 pixels past the bundle on either side, and is drawn after
        // the sticks to lie across them.
        c.Fill(RoundBox(new Vector2(128, 168), new Vector2(60, 9), 2), Rgba.Hex("#181818"));
        Bodies.Fuse(c, new Vector2(128, 98), new Vector2(124, 58), new Vector2(156, 44));
        return Tile.End(c);
    }

    private static Canvas Bengal()
    {
        var c = Tile.Begin(Gold, new Vector2(150, 82));
        var tip = new Vector2(150, 82);
        for (int i = 0; i < 40; i++)
        {
            // The second argument of Hash separates the values drawn for one spark: 0 for angle, 1
            // for length, 2 for colour. A length hash of 0.5 gives 26 + 26 = 52 pixels.
            float a = Noise.Hash(i, 0, 31) * MathF.Tau;
            float r = 26 + Noise.Hash(i, 1, 31) * 52;
            var end = tip + Dir(a) * r;
            c.Fill(Capsule(tip + Dir(a) * 8, end, 1.4f, 0.3f), Rgba.Lerp(Gold, Silver, Noise.Hash(i, 2, 31)));
            if (i % 3 == 0) Sky.Sparkle(c, end, 5, Silver);
        }
        c.Glow(Circle(tip, 8), new Rgba(1f, 0.9f, 0.6f), 18);
        // The radius of 9 covers the sparks' inner ends, which start 8 pixels from the tip.
        c.Fill(Circle(tip, 9), new Rgba(1f, 1f, 0.95f));
        var stickBottom = new Vector2(96, 236);
        // Shading runs over x 90 to 130, though the stick reaches about 151; Solid clamps the rest
        // to its darkest factor, 0.75.
        Bodies.Solid(c, Capsule(tip + new Vector2(-3, 8), stickBottom, 4.5f), Rgba.Hex("#8A857C"), 90, 130);
        c.Fill(Capsule(tip + new Vector2(-1, 4), tip + (stickBottom - tip) * 0.18f, 3.2f), Rgba.Hex("#FF9A30"));
        return Tile.End(c);
    }

    private static Canvas Spinner()
    {
        var centre = new Vector2(128, 146);
        var c = Tile.Begin(Gold, centre);
        // The 2:1 radii tilt the wheel away from the viewer. Multiplying a direction by them
        // flattens the spirals to the same perspective.
        var radii = new Vector2(54, 27);
        // Spark spirals thrown off the spinning wheel.
        for (int arm = 0; arm < 4; arm++)
        {
            float start = arm * MathF.Tau / 4;
            var previous = centre + Dir(start) * radii;
            for (int s = 1; s <= 24; s++)
            {
                float t = s / 24f;
                // Over 24 steps an arm turns 2.4 radians while its distance grows from 1 to 2.2
                // times the rim, and its width shrinks to 0.6. Each step joins on to the previous
                // point, so the spiral is a chain of short capsules.
                var p = centre + Dir(start + t * 2.4f) * radii * (1f + t * 1.2f);
                float w = 4.5f * (1 - t) + 0.6f;
                var colour = Rgba.Lerp(Rgba.Hex("#FFF6C8"), Orange, t);
                c.Glow(Capsule(previous, p, w * 0.5f), colour.WithAlpha(0.25f * (1 - t)), 6f);
                c.Fill(Capsule(previous, p, w, w * 0.9f), colour.WithAlpha(1 - t * 0.5f));
                if (s % 6 == 0) Sky.Sparkle(c, p, 6, Rgba.Hex("#FFE8A0"));
                previous = p;
            }
        }
        // Two ellipses 10 pixels apart, joined by a box of that height, give the wheel its
        // thickness.
        var rim = Union(Ellipse(centre, radii.X, radii.Y), Ellipse(centre + new Vector2(0, 10), radii.X, radii.Y), RoundBox(centre + new Vector2(0, 5), new Vector2(radii.X, 5), 0));
        Bodies.Solid(c, rim, Rgba.Hex("#1D7A3A"), centre.X - radii.X, centre.X + radii.X);
        var face = Ellipse(centre, radii.X - 2, radii.Y - 2);
        c.Fill(face, Rgba.Hex("#F2F2E8"));
        c.Fill(Intersect(face, p =>
        {
            // Dividing y by 0.5 undoes the tilt, so angles and lengths are measured on a round
            // wheel.
            var d = (p - centre) / new Vector2(1, radii.Y / radii.X);
            // The angle is shifted by 0.05 radians per pixel from the centre, a full radian at 20
            // pixels, which bends the blades into curves.
            float ang = MathF.Atan2(d.Y, d.X) - d.Length() * 0.05f;
            // IEEERemainder gives the signed angle to the nearest of six evenly spaced blades, so
            // the result is negative, meaning inside, within 0.24 radians of one. Multiplying by
            // the length turns the angle into a rough pixel distance, which Canvas.Fill needs for
            // its soft edge.
            return (MathF.Abs(MathF.IEEERemainder(ang, MathF.Tau / 6)) - 0.24f) * d.Length() * 0.5f;
        }), Rgba.Hex("#1D7A3A"));
        c.Fill(Ellipse(centre, 9, 4.5f), Rgba.Hex("#101010"));
        return Tile.End(c);
    }

    private static Canvas Confetti()
    {
        var c = Tile.Begin(Pink, new Vector2(160, 90));
        var colours = new[] { Red, Gold, Green, Blue, Pink, Cyan, Purple, Rgba.Hex("#FFFFFF") };
        for (int i = 0; i < 34; i++)
        {
            float a = -MathF.PI / 4 + (Noise.Hash(i, 0, 41) - 0.5f) * 1.5f;
            float r = 40 + Noise.Hash(i, 1, 41) * 110;
            // Flakes fan out around -PI/4, up and to the right. The cannon's mouth is about 38
            // pixels from (86, 178), so the base radius of 40 starts them just beyond it.
            var p = new Vector2(86, 178) + Dir(a) * r;
            var flake = RoundBox(p, new Vector2(7, 3.5f), 1, Noise.Hash(i, 2, 41) * MathF.PI);
            // The same flake grown by 1.2 pixels goes underneath as a translucent dark outline.
            c.Fill(p2 => flake(p2) - 1.2f, Rgba.Hex("#05060C").WithAlpha(0.6f));
            c.Fill(flake, colours[i % colours.Length]);
        }
        // The cannon: a cone pointing up and to the right.
        var mouth = new Vector2(112, 150);
        var bottom = new Vector2(58, 214);
        var axis = Vector2.Normalize(mouth - bottom);
        var side = new Vector2(-axis.Y, axis.X);
        // The corners go round the outline in order; swapping the last two would make the sides
        // cross.
        var cone = Polygon(mouth + side * 24, mouth - side * 24, bottom - side * 7, bottom + side * 7);
        Bodies.Solid(c, cone, Rgba.Hex("#D8287A"), 50, 130);
        foreach (float t in new[] { 0.25f, 0.6f })
        {
            var at = bottom + (mouth - bottom) * t;
            // The band reaches 30 pixels either way, more than the cone's widest half-width of 24,
            // and is cut to the cone.
            c.Fill(Intersect(cone, Capsule(at - side * 30, at + side * 30, 3.5f)), Gold);
        }
        c.Fill(Ellipse(mouth, 24, 9, MathF.Atan2(side.Y, side.X)), Rgba.Hex("#3A0A20"));
        return Tile.End(c);
    }

    private static Canvas SmokeBomb()
    {
        var c = Tile.Begin(Purple, new Vector2(128, 100));
        // Listed from lowest to highest, so a higher puff overlaps the one below it.
        var puffs = new (float x, float y, float r, Rgba colour)[]
        {
            (150, 150, 34, Rgba.Hex("#B070E0")), (104, 118, 40, Rgba.Hex("#C088F0")), (160, 96, 44, Rgba.Hex("#E090D0")),
            (118, 66, 38, Rgba.Hex("#D0A8F8")), (170, 52, 30, Rgba.Hex("#F0B8E0")), (90, 40, 24, Rgba.Hex("#E8D0FF")),
        };
        foreach (var (x, y, r, colour) in puffs)
        {
            var at = new Vector2(x, y);
            // Brightness falls from 1.1 at the puff's top to 0.75 at its bottom.
            c.Fill(Circle(at, r), p => colour.Times(1.1f - 0.35f * Math.Clamp((p.Y - (y - r)) / (2 * r), 0f, 1f)).WithAlpha(0.92f));
        }
        Bodies.Can(c, new Vector2(128, 218), 30, 52, Rgba.Hex("#4C5E2A"), Rgba.Hex("#2A3418"));
        // The label is centred on the can, which spans y 166 to 218, and the second shape keeps
        // only 8 pixels above and below 192.
        c.Fill(Intersect(RoundBox(new Vector2(128, 192), new Vector2(30, 22), 0), p => MathF.Abs(p.Y - 192) - 8), Rgba.Hex("#F2C230"));
        return Tile.End(c);
    }

    private static Canvas RomanCandle()
    {
        var c = Tile.Begin(Green, new Vector2(128, 70));
        var stars = new (Rgba colour, float x, float y)[] { (Red, 112, 34), (Green, 146, 70), (Blue, 118, 104), (Gold, 136, 134) };
        foreach (var (colour, x, y) in stars)
        {
            // The lowest star's trail starts at y = 168, just inside the tube whose top is at 166,
            // so the tube drawn later hides its start.
            Sky.Trail(c, new Vector2(128 + (x - 128) * 0.3f, y + 34), new Vector2(x, y + 8), colour.WithAlpha(0.8f), 3.4f);
            Sky.StarDot(c, new Vector2(x, y), 11f, colour);
        }
        var tube = RoundBox(new Vector2(128, 202), new Vector2(17, 36), 3);
        Bodies.Solid(c, tube, Rgba.Hex("#C8202A"), 111, 145);
        for (int i = 0; i < 5; i++)
            c.Fill(Intersect(tube, RoundBox(new Vector2(128, 170 + i * 16), new Vector2(30, 3.5f), 0, 0.5f)), Rgba.Hex("#F6D64A"));
        c.Fill(Ellipse(new Vector2(128, 167), 15, 4.5f), Rgba.Hex("#1A100A"));
        // The base is drawn last so that it covers the tube's foot, which ends at y = 238.
        Bodies.Solid(c, RoundBox(new Vector2(128, 236), new Vector2(34, 4), 2), Rgba.Hex("#6A4A2A"), 94, 162);
        return Tile.End(c);
    }
}
