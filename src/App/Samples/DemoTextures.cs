/*
 * Builds the demo's surface textures in memory, as opaque RGBA pixels. Each public method passes a
 * size, a seed and a shading function to Noise, which fills a coarse grid with random values and
 * then visits the pixels row by row. Smooth blends the grid into broad patches, a fresh random
 * value adds grain, and ToByte packs the shaded colour.
 */
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Time;

namespace Fireworks.App.Samples;

/// <summary>Surfaces for the demo scene, made from noise so the scene needs no files.</summary>
public static class DemoTextures
{
    public static Texture Grass() => Noise("grass", 128, 21, (n, fine) => new Color(
        0.16f + 0.10f * n + 0.05f * fine, 0.30f + 0.16f * n + 0.06f * fine, 0.10f + 0.05f * n));

    public static Texture Concrete() => Noise("concrete", 64, 5, (n, fine) =>
    {
        float g = 0.36f + 0.1f * n + 0.06f * fine;
        return new Color(g, g * 0.98f, g * 0.95f);
    });

    /// <summary>Rolled red paper with a gold band, as firework bodies are wrapped.</summary>
    public static Texture Paper() => Noise("paper", 64, 9, (n, fine) => new Color(0.62f + 0.08f * fine, 0.08f + 0.03f * n, 0.07f), band: true);

    private static Texture Noise(string name, int size, ulong seed, Func<float, float, Color> shade, bool band = false)
    {
        var random = new GameRandom(seed);
        var coarse = new float[9 * 9];
        // The grid takes its draws before any pixel does, from the same generator, so reordering
        // or adding draws changes the picture.
        for (int i = 0; i < coarse.Length; i++) coarse[i] = random.Value();
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = Smooth(coarse, x / (float)size * 8f, y / (float)size * 8f);
                float fine = random.Value() - 0.5f;
                var c = shade(n, fine);
                // At size 64 the band covers rows 27 to 37, replacing the shaded colour there.
                if (band && y > size * 0.42f && y < size * 0.58f) c = new Color(0.86f, 0.68f, 0.22f);
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = 255;
            }
        return new Texture(name, size, size, pixels);
    }

    /// <summary>Value noise that wraps every 8 cells, so the texture tiles without seams.</summary>
    private static float Smooth(float[] grid, float x, float y)
    {
        int x0 = (int)x, y0 = (int)y;
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        // Rows are 9 apart but indices wrap at 8, so the ninth row and column are never read. At x
        // = 7.5 the blend is between columns 7 and 0.
        float At(int i, int j) => grid[(j % 8) * 9 + (i % 8)];
        float top = At(x0, y0) + (At(x0 + 1, y0) - At(x0, y0)) * fx;
        float bottom = At(x0, y0 + 1) + (At(x0 + 1, y0 + 1) - At(x0, y0 + 1)) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>
    /// Clamping first keeps overbright shades from overflowing the byte; the cast truncates, so 0.5
    /// gives 127.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f);
}
