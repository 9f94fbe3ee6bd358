using Fireworks.Engine.Time;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Coverage maps of the alpha particles, made here rather than shipped: a lumpy puff of smoke and a
/// soft round dot (confetti, embers). Values are opacities in [0, 1], rows top first.
/// </summary>
internal static class PuffSprite
{
    public const int Size = 64;

    public static readonly float[] Smoke = MakeSmoke(11);
    public static readonly float[] Dot = MakeDot();

    /// <summary>Overlapping soft lumps inside a round fade, so a cloud of puffs reads as billows, not discs.</summary>
    private static float[] MakeSmoke(ulong seed)
    {
        var random = new GameRandom(seed);
        var lumps = new (float x, float y, float r)[9];
        for (int i = 0; i < lumps.Length; i++)
            lumps[i] = (random.Range(0.3f, 0.7f), random.Range(0.3f, 0.7f), random.Range(0.14f, 0.26f));
        var map = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float density = 0f;
                foreach (var (lx, ly, lr) in lumps)
                    density += MathF.Exp(-((u - lx) * (u - lx) + (v - ly) * (v - ly)) / (lr * lr) * 1.6f);
                float edge = Math.Clamp(1f - ((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 4f, 0f, 1f);
                map[y * Size + x] = Math.Clamp(density * 0.8f, 0f, 1f) * edge;
            }
        return map;
    }

    private static float[] MakeDot()
    {
        var map = new float[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float q = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                map[y * Size + x] = q * q;
            }
        return map;
    }
}
