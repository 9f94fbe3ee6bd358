using System.Numerics;

namespace Fireworks.Tools.IconGen;

/// <summary>
/// A picture being drawn: premultiplied floating-point RGBA, top row first. Shapes are filled with
/// a one-pixel anti-aliased edge taken from their signed distance; glows add light.
/// </summary>
internal sealed class Canvas
{
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Sdf shape, Rgba colour) => Fill(shape, _ => colour);

    /// <summary>Paints the inside of <paramref name="shape"/> over what is there, with a colour per pixel.</summary>
    public void Fill(Sdf shape, Func<Vector2, Rgba> paint)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float cover = Math.Clamp(0.5f - shape(p), 0f, 1f);
            if (cover <= 0f) continue;
            var c = paint(p);
            Over(x, y, c, c.A * cover);
        }
    }

    /// <summary>Adds light around <paramref name="shape"/>, full inside and falling off over <paramref name="radius"/> pixels outside.</summary>
    public void Glow(Sdf shape, Rgba colour, float radius)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float d = shape(new Vector2(x + 0.5f, y + 0.5f));
            float k = d <= 0f ? 1f : MathF.Exp(-d / radius);
            if (k < 1e-3f) continue;
            k *= colour.A;
            int i = (y * Width + x) * 4;
            _px[i] += colour.R * k;
            _px[i + 1] += colour.G * k;
            _px[i + 2] += colour.B * k;
            _px[i + 3] = MathF.Max(_px[i + 3], MathF.Min(1f, k));
        }
    }

    /// <summary>Keeps only what lies inside <paramref name="shape"/> (anti-aliased).</summary>
    public void Mask(Sdf shape)
    {
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            int i = (y * Width + x) * 4;
            for (int c = 0; c < 4; c++) _px[i + c] *= cover;
        }
    }

    /// <summary>8-bit straight RGBA; light above 1 rolls off softly toward white instead of clipping.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < _px.Length; i += 4)
        {
            float a = Math.Clamp(_px[i + 3], 0f, 1f);
            for (int c = 0; c < 3; c++)
            {
                float v = a > 1e-6f ? _px[i + c] / a : 0f;
                bytes[i + c] = ToByte(RollOff(v));
            }
            bytes[i + 3] = ToByte(a);
        }
        return bytes;
    }

    private void Over(int x, int y, Rgba c, float alpha)
    {
        int i = (y * Width + x) * 4;
        float keep = 1f - Math.Clamp(alpha, 0f, 1f);
        _px[i] = c.R * alpha + _px[i] * keep;
        _px[i + 1] = c.G * alpha + _px[i + 1] * keep;
        _px[i + 2] = c.B * alpha + _px[i + 2] * keep;
        _px[i + 3] = alpha + _px[i + 3] * keep;
    }

    private static float RollOff(float v)
    {
        const float knee = 0.8f;
        return v <= knee ? v : knee + (1f - knee) * (1f - MathF.Exp(-(v - knee) / (1f - knee)));
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
