using Fireworks.Engine.Time;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>Textures of the GPU-drawn particles, made here rather than shipped: a soft puff of smoke and a round dot.</summary>
internal static class ParticleImages
{
    public const int Size = 64;

    /// <summary>A white puff, lumpy at the edge, fading out: alpha carries the shape.</summary>
    public static byte[] SmokePuff(ulong seed = 11)
    {
        var random = new GameRandom(seed);
        var lumps = new (float x, float y, float r)[9];
        for (int i = 0; i < lumps.Length; i++)
            lumps[i] = (random.Range(0.3f, 0.7f), random.Range(0.3f, 0.7f), random.Range(0.14f, 0.26f));
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                float density = 0f;
                foreach (var (lx, ly, lr) in lumps)
                {
                    float d2 = ((u - lx) * (u - lx) + (v - ly) * (v - ly)) / (lr * lr);
                    density += MathF.Exp(-d2 * 1.6f);
                }
                float edge = Math.Clamp(1f - ((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 4f, 0f, 1f);
                float a = Math.Clamp(density * 0.8f, 0f, 1f) * edge;
                float shade = 0.85f + 0.15f * Math.Clamp(density - 0.5f, 0f, 1f);
                Write(pixels, x, y, shade, a);
            }
        return pixels;
    }

    /// <summary>A soft round dot for alpha-blended particles that are not smoke (confetti, embers).</summary>
    public static byte[] SoftDot()
    {
        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = (x + 0.5f) / Size * 2f - 1f, dy = (y + 0.5f) / Size * 2f - 1f;
                float q = Math.Clamp(1f - (dx * dx + dy * dy), 0f, 1f);
                Write(pixels, x, y, 1f, q * q);
            }
        return pixels;
    }

    private static void Write(byte[] pixels, int x, int y, float shade, float alpha)
    {
        int i = (y * Size + x) * 4;
        byte s = (byte)(Math.Clamp(shade, 0f, 1f) * 255f);
        pixels[i] = s;
        pixels[i + 1] = s;
        pixels[i + 2] = s;
        pixels[i + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f);
    }
}
