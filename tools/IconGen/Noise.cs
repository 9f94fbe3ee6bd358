namespace Fireworks.Tools.IconGen;

/// <summary>Deterministic randomness: a hash for scattered details and value noise that repeats, so textures tile.</summary>
internal static class Noise
{
    /// <summary>A number in [0, 1) for integer coordinates and a seed.</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise in [0, 1] on a lattice of <paramref name="cells"/> cells across <paramref name="period"/> pixels, repeating with that period.</summary>
    public static float Value(float x, float y, int period, int cells, int seed)
    {
        float fx = x / period * cells, fy = y / period * cells;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = Smooth(fx - x0), ty = Smooth(fy - y0);
        float Corner(int cx, int cy) => Hash(Wrap(cx, cells), Wrap(cy, cells), seed);
        float top = Corner(x0, y0) + (Corner(x0 + 1, y0) - Corner(x0, y0)) * tx;
        float bottom = Corner(x0, y0 + 1) + (Corner(x0 + 1, y0 + 1) - Corner(x0, y0 + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    /// <summary>Value noise summed over a few octaves, in [0, 1].</summary>
    public static float Fractal(float x, float y, int period, int cells, int seed, int octaves = 3)
    {
        float sum = 0f, weight = 0f, amplitude = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, period, cells << o, seed + o) * amplitude;
            weight += amplitude;
            amplitude *= 0.5f;
        }
        return sum / weight;
    }

    private static int Wrap(int v, int n) => ((v % n) + n) % n;

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
