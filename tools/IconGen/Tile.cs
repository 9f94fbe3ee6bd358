using System.Numerics;
using static Fireworks.Tools.IconGen.Shapes;

namespace Fireworks.Tools.IconGen;

/// <summary>The dark rounded tile every icon sits on: a night-sky gradient, a few faint stars, a rim and a glow behind the subject.</summary>
internal static class Tile
{
    public const int Size = 256;
    private static readonly Sdf Outline = RoundBox(new Vector2(Size / 2f), new Vector2(Size / 2f - 6f), 44f);

    /// <summary>A new canvas with the tile drawn; <paramref name="glow"/> tints the light behind the subject.</summary>
    public static Canvas Begin(Rgba glow, Vector2 glowCentre)
    {
        var c = new Canvas(Size, Size);
        var top = Rgba.Hex("#1B2150");
        var bottom = Rgba.Hex("#05060E");
        c.Fill(Outline, p => Rgba.Lerp(top, bottom, Math.Clamp(p.Y / Size * 0.9f + Vector2.Distance(p, new Vector2(Size / 2f, Size * 0.3f)) / Size * 0.5f, 0f, 1f)));
        for (int i = 0; i < 22; i++)
        {
            var at = new Vector2(20f + Noise.Hash(i, 1, 5) * (Size - 40f), 20f + Noise.Hash(i, 2, 5) * (Size - 40f));
            c.Fill(Circle(at, 0.6f + Noise.Hash(i, 3, 5) * 0.9f), new Rgba(0.8f, 0.85f, 1f, 0.35f + Noise.Hash(i, 4, 5) * 0.4f));
        }
        c.Glow(Circle(glowCentre, 10f), glow.WithAlpha(glow.A * 0.55f), 46f);
        return c;
    }

    /// <summary>Trims the subject to the tile and draws the rim.</summary>
    public static Canvas End(Canvas c)
    {
        c.Mask(Outline);
        c.Fill(p => MathF.Abs(Outline(p) + 1.5f) - 1.2f, new Rgba(0.55f, 0.62f, 1f, 0.35f));
        return c;
    }
}
