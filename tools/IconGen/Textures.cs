using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>
/// The material textures of the firework bodies. They repeat at their edges (a tube's wrap meets
/// itself around the cylinder). On a cylinder's side u runs around and v from the bottom (0) to the
/// top (1); image rows run the other way, top first.
/// </summary>
internal static class Textures
{
    public static IEnumerable<(string name, Canvas picture)> All()
    {
        yield return ("tube_red", LabelledTube(Rgba.Hex("#B5121B"), Rgba.Hex("#F4E6C8"), Rgba.Hex("#E0B040"), 11));
        yield return ("tube_gold", Spiral(Rgba.Hex("#16110A"), Rgba.Hex("#D9A43A"), 4, 12));
        yield return ("tube_silver", Zigzag(Rgba.Hex("#9AA3AD"), Rgba.Hex("#1C1F26"), 13));
        yield return ("tube_blue", Rings(Rgba.Hex("#1846A8"), Rgba.Hex("#EEF3FF"), 14));
        yield return ("candle_tube", Spiral(Rgba.Hex("#C8202A"), Rgba.Hex("#F6D64A"), 3, 15));
        yield return ("dynamite", LabelledTube(Rgba.Hex("#C42A1C"), Rgba.Hex("#F1E3B8"), Rgba.Hex("#201814"), 16));
        yield return ("smoke_can", Banded(Rgba.Hex("#4C5E2A"), Rgba.Hex("#F2C230"), Rgba.Hex("#15150F"), 17));
        yield return ("confetti_tube", Dots(Rgba.Hex("#D8287A"), 18));
        yield return ("spinner_side", Spiral(Rgba.Hex("#1D7A3A"), Rgba.Hex("#F2F2E8"), 8, 19));
        yield return ("cake_rainbow", CakeSide(Rgba.Hex("#2A1450"), new[] { "#FF4050", "#FFB030", "#F0F040", "#40E070", "#40A0FF", "#B060FF" }, 20));
        yield return ("cake_random", CakeSide(Rgba.Hex("#0E3A3E"), new[] { "#40F0E0", "#FF60C0", "#F0F0F0" }, 21));
        yield return ("cake_finale", CakeSide(Rgba.Hex("#141414"), new[] { "#FFD060", "#FFF4D0", "#E0A030" }, 22));
        yield return ("cake_top", CakeTop(23));
        yield return ("firecracker", FirecrackerAtlas(24));
        yield return ("bengal_coating", Coating(25));
        yield return ("bengal_burnt", BurntBand(26));
        yield return ("scorch", Scorch(27));
        yield return ("windows", Windows(28));
    }

    /// <summary>
    /// A town facade at night: rows of windows in a dark wall, some lit warm or cool, most dark glass.
    /// A building's material gives it as its texture and as its emission's, so only the lit panes glow.
    /// </summary>
    private static Canvas Windows(int seed)
    {
        const int size = 128, columns = 8, rows = 16;
        var wall = Rgba.Hex("#2A2B30");
        var glass = Rgba.Hex("#0C1018");
        var warm = Rgba.Hex("#FFD58A");
        var cool = Rgba.Hex("#CFE0FF");
        return Paint(size, size, (x, y) =>
        {
            int cx = x * columns / size, cy = y * rows / size;
            float u = (x + 0.5f) * columns / size - cx, v = (y + 0.5f) * rows / size - cy;
            if (u < 0.22f || u > 0.78f || v < 0.25f || v > 0.8f) return Grain(wall, x, y, 16, seed, 0.08f);
            float lit = Noise.Hash(cx, cy, seed);
            if (lit > 0.4f) return glass;
            var pane = Noise.Hash(cx, cy, seed + 3) < 0.7f ? warm : cool;
            return pane.Times(0.75f + 0.5f * Noise.Hash(cx, cy, seed + 5));
        });
    }

    private static Canvas Paint(int w, int h, Func<int, int, Rgba> colour)
    {
        var c = new Canvas(w, h);
        c.Fill(_ => -1f, p => colour((int)p.X, (int)p.Y));
        return c;
    }

    /// <summary>Paper grain: a faint, repeating mottle.</summary>
    private static Rgba Grain(Rgba c, int x, int y, int size, int seed, float strength = 0.12f)
    {
        float n = Noise.Fractal(x, y, size, 8, seed) - 0.5f;
        float fibre = Noise.Hash(x, y, seed + 7) - 0.5f;
        return c.Times(1f + n * strength * 2f + fibre * strength * 0.5f);
    }

    /// <summary>A coloured wrap with a pale label band across the middle and thin trim lines at its edges.</summary>
    private static Canvas LabelledTube(Rgba paper, Rgba label, Rgba trim, int seed)
    {
        const int size = 128;
        return Paint(size, size, (x, y) =>
        {
            float v = 1f - (y + 0.5f) / size;
            float fromBand = MathF.Abs(v - 0.5f);
            var c = fromBand < 0.14f ? label : paper;
            if (MathF.Abs(fromBand - 0.155f) < 0.012f || MathF.Abs(v - 0.06f) < 0.012f || MathF.Abs(v - 0.94f) < 0.012f) c = trim;
            // Small stars printed on the label.
            if (fromBand < 0.1f)
            {
                var cell = new Vector2((x % 32) - 16f, (y % 32) - 16f);
                if (Star(Vector2.Zero, 7f, 3f, 5, -MathF.PI / 2f)(cell) < 0f) c = paper;
            }
            return Grain(c, x, y, size, seed);
        });
    }

    /// <summary>Two-colour stripes at 45 degrees: a spiral around the tube.</summary>
    private static Canvas Spiral(Rgba a, Rgba b, int turns, int seed)
    {
        const int size = 128;
        return Paint(size, size, (x, y) =>
        {
            float s = ((x + y) / (float)size * turns) % 1f;
            var c = s < 0.5f ? a : b;
            return Grain(c, x, y, size, seed, 0.08f);
        });
    }

    private static Canvas Zigzag(Rgba paper, Rgba ink, int seed)
    {
        const int size = 128;
        return Paint(size, size, (x, y) =>
        {
            float zig = MathF.Abs((x % 32) - 16f) / 16f * 12f;
            float row = (y + zig) % 32f;
            var c = row < 7f ? ink : paper;
            return Grain(c, x, y, size, seed, 0.1f);
        });
    }

    private static Canvas Rings(Rgba paper, Rgba ring, int seed)
    {
        const int size = 128;
        return Paint(size, size, (x, y) =>
        {
            float row = y % 32f;
            var c = row is > 4f and < 9f ? ring : paper;
            // A ring of white dots between the stripes.
            if (Vector2.Distance(new Vector2(x % 16f, row), new Vector2(8f, 21f)) < 3.2f) c = ring;
            return Grain(c, x, y, size, seed, 0.1f);
        });
    }

    private static Canvas Banded(Rgba paper, Rgba band, Rgba stripe, int seed)
    {
        const int size = 128;
        return Paint(size, size, (x, y) =>
        {
            float v = 1f - (y + 0.5f) / size;
            var c = paper;
            if (v is > 0.35f and < 0.65f)
            {
                c = band;
                if (((x + y) / 10) % 2 == 0 && v is > 0.4f and < 0.6f) c = stripe;
            }
            return Grain(c, x, y, size, seed, 0.1f);
        });
    }

    private static Canvas Dots(Rgba paper, int seed)
    {
        const int size = 128;
        var colours = new[] { Rgba.Hex("#FFE040"), Rgba.Hex("#40E0FF"), Rgba.Hex("#FFFFFF"), Rgba.Hex("#70F070") };
        return Paint(size, size, (x, y) =>
        {
            int cx = x / 16, cy = y / 16;
            var centre = new Vector2(cx * 16 + 8 + (cy % 2) * 0f, cy * 16 + 8);
            var c = paper;
            if (Vector2.Distance(new Vector2(x, y), centre) < 4.5f) c = colours[(cx + cy * 3) % colours.Length];
            return Grain(c, x, y, size, seed, 0.08f);
        });
    }

    /// <summary>A battery's printed side: a dark ground with colourful bursts of rays.</summary>
    private static Canvas CakeSide(Rgba ground, string[] inks, int seed)
    {
        const int size = 128;
        var c = Paint(size, size, (x, y) => Grain(ground, x, y, size, seed, 0.08f));
        for (int i = 0; i < 5; i++)
        {
            var centre = new Vector2(16 + (i * 47) % 112, 20 + (i * 29) % 90);
            var ink = Rgba.Hex(inks[i % inks.Length]);
            for (int r = 0; r < 12; r++)
            {
                var d = Dir(r * MathF.Tau / 12f + i);
                c.Fill(Capsule(centre + d * 5f, centre + d * 17f, 1.6f, 0.6f), ink);
            }
            c.Fill(Circle(centre, 3f), ink);
        }
        // Trim bands at the top and bottom edge.
        c.Fill(p => MathF.Min(p.Y - 6f, size - 6f - p.Y), Rgba.Hex(inks[0]).Times(0.85f));
        return c;
    }

    /// <summary>The top of a battery: cardboard with the mouths of its 5 x 5 tubes.</summary>
    private static Canvas CakeTop(int seed)
    {
        const int size = 160;
        var card = Rgba.Hex("#9C7A4E");
        var c = Paint(size, size, (x, y) => Grain(card, x, y, size, seed, 0.1f));
        for (int i = 0; i < 5; i++)
        for (int j = 0; j < 5; j++)
        {
            var centre = new Vector2((0.1f + 0.2f * i) * size, (0.1f + 0.2f * j) * size);
            c.Fill(Circle(centre, 12.5f), Rgba.Hex("#E8DCC0"));
            c.Fill(Circle(centre, 9.5f), Rgba.Hex("#1A120C"));
        }
        return c;
    }

    /// <summary>
    /// A firecracker's wrap in eight columns (the material shows one column around the body): column 0
    /// is the fresh red paper, column 1 the charred paper the firecracker shows once its fuse has burned.
    /// </summary>
    private static Canvas FirecrackerAtlas(int seed)
    {
        const int column = 64, height = 128;
        var fresh = Rgba.Hex("#C8141E");
        var gold = Rgba.Hex("#E8B838");
        return Paint(column * 8, height, (x, y) =>
        {
            int col = x / column;
            int lx = x % column;
            float v = 1f - (y + 0.5f) / height;
            var c = v is < 0.12f or > 0.88f ? gold : fresh;
            if (MathF.Abs(v - 0.5f) < 0.03f) c = gold;
            c = Grain(c, lx, y, column, seed);
            if (col != 1) return c;
            // Charred: soot over the paper, darkest toward the top where the fuse burned in.
            float soot = Math.Clamp(0.55f + 0.45f * v + (Noise.Fractal(lx, y, column, 4, seed + 3) - 0.5f) * 0.9f, 0f, 1f);
            var ash = Rgba.Hex("#1B1714");
            bool ember = Noise.Hash(lx, y, seed + 9) > 0.992f;
            return ember ? Rgba.Hex("#FF7A20") : Rgba.Lerp(c, ash, soot);
        });
    }

    /// <summary>The bengal stick's coating: grey, grainy, a little metallic.</summary>
    private static Canvas Coating(int seed)
    {
        const int size = 64;
        return Paint(size, size, (x, y) =>
        {
            float n = Noise.Fractal(x, y, size, 8, seed);
            float glint = Noise.Hash(x, y, seed + 1) > 0.97f ? 0.35f : 0f;
            return Rgba.Hex("#8A857C").Times(0.75f + n * 0.45f + glint);
        });
    }

    /// <summary>
    /// The burnt part of the bengal stick, drawn over the coating. The stick's material shows 0.495 of
    /// the texture's height and the fire scrolls its offset from 0.245 to 0.74, so the burn front sits
    /// at v = 0.74: just above it the ash still glows, higher up it is dark; below it (v from 0.245 to
    /// 0.74) the texture is clear and the fresh coating shows through.
    /// </summary>
    private static Canvas BurntBand(int seed)
    {
        const int width = 32, height = 256;
        const float front = 0.74f;
        return Paint(width, height, (x, y) =>
        {
            float v = 1f - (y + 0.5f) / height;
            float above = v >= front ? v - front : v + 1f - front;
            if (above > 0.495f + 0.01f) return new Rgba(0f, 0f, 0f, 0f);
            float n = Noise.Fractal(x, y, width, 4, seed);
            var ash = Rgba.Hex("#2A2622").Times(0.7f + n * 0.6f);
            float heat = MathF.Exp(-above / 0.02f);
            var glow = Rgba.Lerp(ash, Rgba.Hex("#FFB040"), heat);
            return glow.WithAlpha(1f);
        });
    }

    /// <summary>A ground mark: soot darkest at the centre, rays and speckles, fading out at the rim.</summary>
    private static Canvas Scorch(int seed)
    {
        const int size = 128;
        var centre = new Vector2(size / 2f);
        return Paint(size, size, (x, y) =>
        {
            var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
            float r = d.Length() / (size / 2f);
            float angle = MathF.Atan2(d.Y, d.X);
            float rays = 0.5f + 0.5f * MathF.Sin(angle * 11f + MathF.Sin(angle * 3f) * 2f);
            float edge = 0.55f + 0.35f * rays + (Noise.Fractal(x, y, size, 6, seed) - 0.5f) * 0.4f;
            float alpha = Math.Clamp((edge - r) / 0.25f, 0f, 1f) * 0.92f;
            if (Noise.Hash(x, y, seed) > 0.985f && r < 0.95f) alpha = MathF.Max(alpha, 0.8f);
            return Rgba.Hex("#0C0A08").Times(0.6f + r * 0.8f).WithAlpha(alpha);
        });
    }
}
