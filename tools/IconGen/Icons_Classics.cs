/*
 * Draws the icons of the classic effects, which Classics hands out one by one as pairs of name and
 * picture. The shells go through ShellIcon, which opens a tile, lets a callback paint the burst
 * and sets the mortar tube over it; the ground pieces have a method each, with the two fan cakes
 * sharing one. Painting order matters throughout: the glow comes with Tile.Begin, later fills
 * cover earlier ones, and Tile.End finishes the canvas. Coordinates are pixels with y growing
 * downward, so an angle of -π/2 points up, and curves are built from short capsules joined end to
 * end.
 */
using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>The classic effects: aerial shells over their mortar tube, and the ground pieces.</summary>
internal static partial class Icons
{
    private static readonly Rgba White = Rgba.Hex("#FFFFFF"), Violet = Rgba.Hex("#B048FF");
    /// <summary>
    /// The centre of the shell bursts and of the glow behind them. The tube's mouth is at y = 198,
    /// so a burst of radius 76 ends at 160 and stays clear of it; moving this point or enlarging a
    /// burst uses up that gap.
    /// </summary>
    private static readonly Vector2 Sky0 = new(128, 84);

    /// <summary>
    /// An iterator, so a picture is drawn when the caller asks for the next pair, and enumerating
    /// twice draws the icons twice.
    /// </summary>
    private static IEnumerable<(string name, Canvas picture)> Classics()
    {
        yield return ("shell_chrysanthemum", ShellIcon(Orange, Rgba.Hex("#B02018"), c =>
        {
            Sky.Peony(c, Sky0, 64, new[] { Orange, Red }, rays: 22);
            // Uses as many directions as the burst has rays, so the two counts of 22 belong
            // together. The sparkles sit at radii 52, 40 and 28.
            for (int k = 0; k < 22; k++)
                for (int s = 1; s <= 3; s++) Sky.Sparkle(c, Sky0 + Dir(k * MathF.Tau / 22) * (64 - s * 12), 3.5f, Gold);
        }));
        yield return ("shell_dahlia", ShellIcon(Violet, Rgba.Hex("#4A2490"), c =>
        {
            // Nine petals 40 degrees apart, widening from 1.5 to 6 pixels on the way out. The star
            // comes after its petal to cover the blunt end.
            for (int k = 0; k < 9; k++)
            {
                var d = Dir(k * MathF.Tau / 9 + 0.2f);
                c.Fill(Capsule(Sky0 + d * 14, Sky0 + d * 62, 1.5f, 6f), Violet.WithAlpha(0.6f));
                Sky.StarDot(c, Sky0 + d * 66, 8f, Violet);
            }
        }));
        yield return ("shell_kamuro", ShellIcon(Gold, Rgba.Hex("#6A4A18"), c =>
        {
            Sky.Willow(c, Sky0, 68, Rgba.Hex("#E0A040"), rays: 20);
            Sky.Crackle(c, Sky0 + new Vector2(0, 14), 62, Gold, grains: 36, seed: 12);
        }));
        // The display shells: the same breaks, fuller, over a red-banded display mortar.
        yield return ("shell_3in_chrysanthemum", ShellIcon(Orange, Rgba.Hex("#7A1010"), c =>
        {
            Sky.Peony(c, Sky0, 72, new[] { Red, Orange }, rays: 32);
            // The same scheme as the smaller chrysanthemum with 32 rays; the sparkles sit at radii
            // 59, 46 and 33.
            for (int k = 0; k < 32; k++)
                for (int s = 1; s <= 3; s++) Sky.Sparkle(c, Sky0 + Dir(k * MathF.Tau / 32) * (72 - s * 13), 3f, Gold);
        }));
        yield return ("shell_5in_kamuro", ShellIcon(Gold, Rgba.Hex("#4A3010"), c =>
        {
            Sky.Willow(c, Sky0, 76, Rgba.Hex("#E8B050"), rays: 28);
            Sky.Crackle(c, Sky0 + new Vector2(0, 14), 70, Gold, grains: 60, seed: 14);
        }));
        yield return ("shell_8in_dahlia", ShellIcon(Violet, Rgba.Hex("#2A1460"), c =>
        {
            for (int k = 0; k < 14; k++)
            {
                var d = Dir(k * MathF.Tau / 14 + 0.1f);
                c.Fill(Capsule(Sky0 + d * 12, Sky0 + d * 70, 1.5f, 6f), Violet.WithAlpha(0.6f));
                Sky.StarDot(c, Sky0 + d * 74, 8f, Violet);
            }
            Sky.StarDot(c, Sky0, 10f, White);
        }));
        yield return ("shell_palm", ShellIcon(Gold, Rgba.Hex("#7A5418"), c =>
        {
            // The rising stem is drawn before the fronds, from just above the tube's mouth up into
            // the burst, so that the fronds cover its top.
            Sky.Trail(c, new Vector2(128, 190), Sky0 + new Vector2(0, 10), Gold, 4f);
            for (int k = 0; k < 8; k++)
            {
                // Spreads eight fronds over the upper half circle. The half step puts the first at
                // -168.75 degrees and the last at -11.25, so none lies level or points straight
                // up.
                float a = -MathF.PI + (k + 0.5f) * MathF.PI / 8;
                Frond(c, Sky0, Dir(a) * 58, Gold);
            }
        }));
        yield return ("shell_ring", ShellIcon(Green, Rgba.Hex("#1D6A3A"), c =>
        {
            Sky.Ring(c, Sky0, 70, 52, 0f, Green, stars: 30);
            Sky.Peony(c, Sky0, 12, new[] { Gold }, rays: 6);
        }));
        yield return ("shell_crossette", ShellIcon(Silver, Rgba.Hex("#5A6A80"), c =>
        {
            for (int k = 0; k < 8; k++)
            {
                var at = Sky0 + Dir(k * MathF.Tau / 8) * 42;
                c.Fill(Capsule(Sky0 + Dir(k * MathF.Tau / 8) * 10, at, 0.6f, 1.8f), Gold.WithAlpha(0.6f));
                // Four short arms on the diagonals around each split point. Where an arm continues
                // its own ray, as on the 45 degree one, it reaches 42 + 24 = 66 pixels from the
                // centre.
                for (int arm = 0; arm < 4; arm++)
                {
                    var end = at + Dir(MathF.PI / 4 + arm * MathF.PI / 2) * 24;
                    c.Fill(Capsule(at, end, 0.6f, 2f), Silver.WithAlpha(0.8f));
                    Sky.StarDot(c, end, 3.6f, Silver);
                }
            }
        }));
        yield return ("shell_strobe", ShellIcon(Silver, Rgba.Hex("#5A6A80"), c =>
        {
            for (int i = 0; i < 34; i++)
            {
                // The square root spreads the points evenly over the disc. Without it half of them
                // would crowd inside half the radius, which is a quarter of the area.
                var at = Sky0 + Dir(Noise.Hash(i, 0, 21) * MathF.Tau) * MathF.Sqrt(Noise.Hash(i, 1, 21)) * 70;
                // Even points flash and odd ones are dim dots, so the icon shows stars lit and
                // unlit at once.
                if (i % 2 == 0) Sky.Sparkle(c, at, 9, White);
                else c.Fill(Circle(at, 2.5f), new Rgba(0.5f, 0.55f, 0.7f, 0.8f));
            }
        }));
        yield return ("shell_brocade", ShellIcon(Gold, Rgba.Hex("#7A5418"), c =>
        {
            Sky.Willow(c, Sky0, 70, Gold, rays: 16);
            Sky.Crackle(c, Sky0 + new Vector2(0, 10), 66, Rgba.Hex("#FFE8A0"), grains: 44, seed: 14);
        }));
        yield return ("shell_horsetail", ShellIcon(Gold, Rgba.Hex("#7A5418"), c =>
        {
            var top = new Vector2(150, 42);
            for (int k = 0; k < 9; k++)
            {
                // Offsets from -28 to 28 that fan the nine tails out sideways; the height of a
                // tail doesn't depend on them.
                float spread = (k - 4) * 7f;
                var previous = new Vector2(128, 130);
                for (int s = 1; s <= 16; s++)
                {
                    float t = s / 16f;
                    // Up to the top of the throw, over it and down in one falling tail.
                    var p = new Vector2(128 + spread * 0.5f * t + 60 * t * t, 150 - 489 * t + 543 * t * t);
                    // Ends the tail before it runs into the tube. y depends on t alone, so the
                    // nine tails stop at the same step: s = 15 gives about 169 and s = 16 gives
                    // 204. The highest point, about 40, comes near t = 0.45.
                    if (p.Y > 200) break;
                    c.Fill(Capsule(previous, p, 2.2f * (1 - t * 0.6f)), Gold.WithAlpha(0.85f - 0.4f * t));
                    previous = p;
                }
            }
            c.Glow(Circle(top, 6), Gold.WithAlpha(0.3f), 20);
        }));
        yield return ("shell_fish", ShellIcon(Rgba.Hex("#F0F0A0"), Rgba.Hex("#5A6A80"), c =>
        {
            for (int k = 0; k < 10; k++)
            {
                var d = Dir(k * MathF.Tau / 10 + 0.3f);
                var side = new Vector2(-d.Y, d.X);
                var previous = Sky0 + d * 12;
                for (int s = 1; s <= 12; s++)
                {
                    float t = s / 12f;
                    // Swings 7 pixels to either side of the ray, a little over two waves along its
                    // length. Adding k shifts the wave so that neighbouring fish don't wriggle in
                    // step.
                    var p = Sky0 + d * (12 + 58 * t) + side * MathF.Sin(t * 14 + k) * 7;
                    c.Fill(Capsule(previous, p, 1.6f), Rgba.Hex("#F8F4B0").WithAlpha(0.4f + 0.6f * t));
                    previous = p;
                }
                Sky.StarDot(c, previous, 4f, Rgba.Hex("#FFF8C0"));
            }
        }));
        yield return ("shell_double_break", ShellIcon(Blue, Rgba.Hex("#1B3E80"), c =>
        {
            Sky.Peony(c, Sky0, 68, new[] { Blue, Cyan }, rays: 20);
            // Painted after the outer burst so that it lies on top, and turned a little so that
            // its rays don't line up with the outer ones.
            Sky.Peony(c, Sky0, 30, new[] { Gold }, rays: 12, turn: 0.2f);
        }));
        yield return ("shell_pistil", ShellIcon(Red, Rgba.Hex("#B02018"), c =>
        {
            Sky.Peony(c, Sky0, 68, new[] { Red, Pink }, rays: 20);
            Sky.Peony(c, Sky0, 26, new[] { Green }, rays: 10, turn: 0.15f);
        }));
        yield return ("shell_colour_change", ShellIcon(Green, Rgba.Hex("#3A2060"), c =>
        {
            var colours = new[] { Red, Green, Blue };
            for (int k = 0; k < 18; k++)
            {
                var d = Dir(k * MathF.Tau / 18);
                // Three stretches along one ray, from 14 to 30, 32 to 48 and 50 to 66 pixels,
                // coloured red, green and blue outward. The star at 68 repeats the last colour.
                for (int band = 0; band < 3; band++)
                    c.Fill(Capsule(Sky0 + d * (14 + band * 18), Sky0 + d * (30 + band * 18), 1.2f + band * 0.6f), colours[band].WithAlpha(0.85f));
                Sky.StarDot(c, Sky0 + d * 68, 4f, Blue);
            }
        }));
        yield return ("shell_heart", ShellIcon(Pink, Rgba.Hex("#8A2048"), c =>
        {
            for (int k = 0; k < 30; k++)
            {
                float t = k * MathF.Tau / 30;
                // A heart curve with y pointing up, hence the minus sign where the point is
                // placed. At t = 0 y is 13 - 5 - 2 - 1 = 5, the notch, 21 pixels above the centre;
                // at t = π it is -17, the tip, about 71 pixels below.
                float x = 16 * MathF.Pow(MathF.Sin(t), 3);
                float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
                Sky.StarDot(c, Sky0 + new Vector2(x, -y) * 4.2f, 4.2f, Pink);
            }
        }));
        yield return ("shell_time_rain", ShellIcon(Gold, Rgba.Hex("#6A4A18"), c =>
        {
            for (int k = 0; k < 14; k++)
            {
                var start = Sky0 + Dir(k * MathF.Tau / 14) * 30;
                // Each strand falls 13 pixels a step while drifting outward by its own direction,
                // and its sparkles shrink from 4 to 1.9. The lowest one lands near y = 191, just
                // above the tube.
                for (int s = 0; s < 7; s++)
                    Sky.Sparkle(c, start + new Vector2(Dir(k * MathF.Tau / 14).X * s * 4, s * 13), 4f - s * 0.35f, Gold);
                Sky.StarDot(c, start, 3.6f, Orange);
            }
        }));
        yield return ("rocket_whistler", RocketIcon(Silver, c =>
        {
            Sky.Peony(c, new Vector2(150, 86), 62, new[] { Silver, White });
            var previous = new Vector2(100, 170);
            // The whistle's wavy line climbs 5 pixels a step from y = 170 to 100, with a sine
            // swaying it by up to 6 pixels.
            for (int s = 1; s <= 14; s++)
            {
                var p = new Vector2(100 + s * 1.5f + MathF.Sin(s * 1.3f) * 6, 170 - s * 5f);
                c.Fill(Capsule(previous, p, 1.3f), Cyan.WithAlpha(0.8f));
                previous = p;
            }
        }));
        yield return ("fountain", Fountain());
        yield return ("catherine_wheel", CatherineWheel());
        yield return ("star_mine", Mine());
        yield return ("cake_fan", FanCake(zigzag: false));
        yield return ("cake_z", FanCake(zigzag: true));
        yield return ("cake_comet", CometCake());
        yield return ("strobe_pot", StrobePot());
        yield return ("sparklers", Sparklers());
    }

    /// <summary>A burst in the sky over the mortar tube that fired it.</summary>
    private static Canvas ShellIcon(Rgba glow, Rgba tube, Action<Canvas> burst)
    {
        var c = Tile.Begin(glow, Sky0);
        burst(c);
        // Painted after the burst, so sparks that hang low pass behind the tube.
        Bodies.Can(c, new Vector2(128, 232), 20, 34, tube, Rgba.Hex("#120C08"));
        return Tile.End(c);
    }

    /// <summary>A palm frond: a thick gold tail out along <paramref name="reach"/> drooping at its end.</summary>
    private static void Frond(Canvas c, Vector2 from, Vector2 reach, Rgba colour)
    {
        // Holds the end of the last piece; the loop must move it on at the end of each step or the
        // pieces would all start from the same point.
        var previous = from;
        for (int s = 1; s <= 12; s++)
        {
            float t = s / 12f;
            // The droop grows with the square of t: 7.5 pixels halfway and the full 30 at the end,
            // so the frond leaves the centre almost straight.
            var p = from + reach * t + new Vector2(0, 30 * t * t);
            c.Fill(Capsule(previous, p, 4.5f * (1 - t) + 1f), colour.WithAlpha(0.9f - 0.4f * t));
            previous = p;
        }
    }

    /// <summary>
    /// Sprays count thin arcs from one point, landing up to half of spread to either side. The rise
    /// follows 2t - 1.4t², which peaks at about 0.71 of an arc's height near t = 0.71 and ends at
    /// 0.6, so the sparks turn over but don't fall back to the mouth. The height varies between 70
    /// and 100 percent of the one given, and every third arc ends in a sparkle.
    /// </summary>
    private static void SparkArcs(Canvas c, Vector2 from, int count, float spread, float height, int seed)
    {
        for (int k = 0; k < count; k++)
        {
            float across = (Noise.Hash(k, 0, seed) - 0.5f) * spread;
            float h = height * (0.7f + 0.3f * Noise.Hash(k, 1, seed));
            var previous = from;
            for (int s = 1; s <= 14; s++)
            {
                float t = s / 14f;
                var p = from + new Vector2(across * t, -h * (2 * t - t * t * 1.4f));
                c.Fill(Capsule(previous, p, 1.2f), Rgba.Lerp(Rgba.Hex("#FFF6C8"), Gold, t).WithAlpha(1 - t * 0.5f));
                previous = p;
            }
            if (k % 3 == 0) Sky.Sparkle(c, previous, 5, Rgba.Hex("#FFE8A0"));
        }
    }

    private static Canvas Fountain()
    {
        var mouth = new Vector2(128, 160);
        var c = Tile.Begin(Gold, new Vector2(128, 110));
        SparkArcs(c, mouth, 30, 200, 150, 51);
        var cone = Polygon(mouth + new Vector2(-9, 0), mouth + new Vector2(9, 0), new Vector2(160, 226), new Vector2(96, 226));
        Bodies.Solid(c, cone, Rgba.Hex("#D8A030"), 96, 160);
        // The band is wider than the cone and is cut to its sloping sides by the intersection. It
        // has to follow Solid, which would paint over it.
        c.Fill(Intersect(cone, RoundBox(new Vector2(128, 200), new Vector2(40, 5), 0)), Red);
        return Tile.End(c);
    }

    private static Canvas CatherineWheel()
    {
        var hub = new Vector2(128, 104);
        var c = Tile.Begin(Gold, hub);
        // The post goes in first so that the disc painted later hides its upper end.
        Bodies.Solid(c, RoundBox(new Vector2(128, 178), new Vector2(6, 60), 2), Rgba.Hex("#8A6030"), 122, 134);
        for (int arm = 0; arm < 2; arm++)
        {
            float start = arm * MathF.PI;
            var previous = hub + Dir(start) * 30;
            for (int s = 1; s <= 30; s++)
            {
                float t = s / 30f;
                // Each arm starts on the rim of the disc at radius 30 and winds out to 100 while
                // turning 3.6 radians, a little more than half a turn. The second arm starts half
                // a turn away.
                var p = hub + Dir(start + t * 3.6f) * (30 + t * 70);
                float w = 4f * (1 - t) + 0.6f;
                c.Fill(Capsule(previous, p, w), Rgba.Lerp(Rgba.Hex("#FFF6C8"), Orange, t).WithAlpha(1 - t * 0.6f));
                if (s % 6 == 0) Sky.Sparkle(c, p, 6, Rgba.Hex("#FFE8A0"));
                previous = p;
            }
        }
        c.Fill(Circle(hub, 30), Rgba.Hex("#1D7A3A"));
        // Taking the smaller circle out of the larger leaves a ring 6 pixels wide at the rim.
        c.Fill(Subtract(Circle(hub, 30), Circle(hub, 24)), Rgba.Hex("#F2C230"));
        c.Fill(Circle(hub, 6), Rgba.Hex("#101010"));
        return Tile.End(c);
    }

    private static Canvas Mine()
    {
        // The same point as the top of the can below, 232 - 56 = 176; change them together or the
        // stars leave from beside the mouth.
        var mouth = new Vector2(128, 176);
        var c = Tile.Begin(Orange, new Vector2(128, 100));
        var colours = new[] { Red, Gold, Green };
        for (int k = 0; k < 16; k++)
        {
            // Straight up, give or take 0.35 radians (20 degrees), which keeps the stars in a
            // narrow column.
            float a = -MathF.PI / 2 + (Noise.Hash(k, 0, 61) - 0.5f) * 0.7f;
            float r = 80 + Noise.Hash(k, 1, 61) * 60;
            var end = mouth + Dir(a) * r;
            c.Fill(Capsule(mouth + Dir(a) * 10, end, 0.5f, 2.4f), colours[k % 3].WithAlpha(0.7f));
            Sky.StarDot(c, end, 5f, colours[k % 3]);
        }
        Bodies.Can(c, new Vector2(128, 232), 22, 56, Rgba.Hex("#B02018"), Rgba.Hex("#120C08"));
        return Tile.End(c);
    }

    private static Canvas FanCake(bool zigzag)
    {
        var c = Tile.Begin(zigzag ? Cyan : Silver, new Vector2(128, 80));
        // Lies behind the cake's top face, which runs from y = 141 to 211 on the centre line, so
        // the fan seems to rise out of the tubes.
        var from = new Vector2(128, 150);
        for (int k = 0; k < 7; k++)
        {
            // Seven shots from -0.84 to 0.84 radians around vertical, with the middle one straight
            // up.
            float a = -MathF.PI / 2 + (k - 3) * 0.28f;
            // The zigzag version alternates between 60 and 100 pixels, and the plain fan keeps one
            // length.
            float reach = zigzag ? 60 + 40 * (k % 2) : 110;
            var end = from + Dir(a) * reach;
            Sky.Trail(c, from + Dir(a) * 10, end, Silver.WithAlpha(0.8f), 2.4f);
            if (zigzag) Sky.Sparkle(c, end, 10, k % 2 == 0 ? White : Blue);
            else Sky.StarDot(c, end, 6f, k % 2 == 0 ? Purple : Gold);
        }
        if (zigzag)
        {
            // Corners in stroke order: along the top, down the diagonal and along the bottom, so
            // four points give three strokes.
            var z = new[] { new Vector2(70, 36), new Vector2(186, 36), new Vector2(70, 112), new Vector2(186, 112) };
            for (int i = 0; i < 3; i++) c.Fill(Capsule(z[i], z[i + 1], 2.2f), Cyan.WithAlpha(0.55f));
        }
        Bodies.Cake(c, new Vector2(128, 176), 70, Rgba.Hex(zigzag ? "#4A2490" : "#15676C"), Rgba.Hex(zigzag ? "#2E1460" : "#0B3F42"), Rgba.Hex("#9C7A4E"), 3);
        return Tile.End(c);
    }

    private static Canvas CometCake()
    {
        var c = Tile.Begin(Gold, new Vector2(128, 70));
        foreach (var (x, y) in new[] { (74f, 56f), (128f, 34f), (182f, 60f) })
        {
            // Pulls the foot of the trail to 30 percent of the head's distance from the middle: a
            // head at x = 74 starts from 111.8, which keeps the outer trails rooted on the cake.
            var from = new Vector2(128 + (x - 128) * 0.3f, 150);
            var head = new Vector2(x, y);
            c.Fill(Capsule(from, head, 1f, 7f), Gold.WithAlpha(0.7f));
            Sky.StarDot(c, head, 9f, Gold);
            // Four sparkles at fifths of the way from head to foot, set 7 pixels to the left and
            // right in turn.
            for (int s = 1; s < 5; s++) Sky.Sparkle(c, Vector2.Lerp(head, from, s / 5f) + new Vector2(s % 2 == 0 ? 7 : -7, 0), 5, Rgba.Hex("#FFE8A0"));
        }
        Bodies.Cake(c, new Vector2(128, 172), 70, Rgba.Hex("#2A2418"), Rgba.Hex("#17130C"), Rgba.Hex("#C89A40"), 3);
        return Tile.End(c);
    }

    private static Canvas StrobePot()
    {
        var c = Tile.Begin(Silver, new Vector2(128, 100));
        for (int i = 0; i < 24; i++)
        {
            // Scatters the points over x from 53 to 203 and y from 40 to 160, above the pot's
            // mouth at 178.
            var at = new Vector2(128 + (Noise.Hash(i, 0, 71) - 0.5f) * 150, 40 + Noise.Hash(i, 1, 71) * 120);
            if (i % 2 == 0) Sky.Sparkle(c, at, 10, White);
            else c.Fill(Circle(at, 2.5f), new Rgba(0.5f, 0.55f, 0.7f, 0.8f));
        }
        Bodies.Can(c, new Vector2(128, 226), 30, 48, Rgba.Hex("#8A95A8"), Rgba.Hex("#2A3040"));
        return Tile.End(c);
    }

    private static Canvas Sparklers()
    {
        var c = Tile.Begin(Orange, new Vector2(128, 90));
        foreach (var (tipX, tipY, bottomX) in new[] { (104f, 84f, 84f), (156f, 74f, 150f) })
        {
            var tip = new Vector2(tipX, tipY);
            for (int i = 0; i < 26; i++)
            {
                // The tip's x goes into the seed so that the two sparklers throw their sparks in
                // different directions; the lengths and colours use the same seed for both.
                float a = Noise.Hash(i, 0, 81 + (int)tipX) * MathF.Tau;
                var end = tip + Dir(a) * (20 + Noise.Hash(i, 1, 81) * 40);
                c.Fill(Capsule(tip + Dir(a) * 6, end, 1.3f, 0.3f), Rgba.Lerp(Orange, Gold, Noise.Hash(i, 2, 81)));
                if (i % 3 == 0) Sky.Sparkle(c, end, 5, Gold);
            }
            c.Glow(Circle(tip, 7), new Rgba(1f, 0.75f, 0.4f), 16);
            c.Fill(Circle(tip, 7), new Rgba(1f, 0.95f, 0.8f));
            // The shading range takes in the whole slant of the stick, which relies on its foot
            // lying left of its tip, as in both entries of the list.
            Bodies.Solid(c, Capsule(tip + new Vector2(0, 7), new Vector2(bottomX, 236), 4f), Rgba.Hex("#8A857C"), bottomX - 6, tipX + 6);
        }
        return Tile.End(c);
    }
}
