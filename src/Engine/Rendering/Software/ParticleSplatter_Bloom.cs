namespace Fireworks.Engine.Rendering.Software;

public sealed partial class ParticleSplatter
{
    private const int ComposeRows = 8;
    private const float ToneRange = 8f;
    private const int ToneSteps = 4096;

    /// <summary>Soft shoulder: linear up to 0.6, then easing into full brightness instead of clipping.</summary>
    private static readonly byte[] Tone = BuildTone();

    private readonly Action<int> _downJob, _blurHJob, _blurVJob, _eighthJob, _composeJob;
    private float[] _quarter = Array.Empty<float>(), _quarterTemp = Array.Empty<float>();
    private float[] _eighth = Array.Empty<float>(), _eighthTemp = Array.Empty<float>();
    private int _qw, _qh, _ew, _eh;
    private float[] _kernel = Array.Empty<float>();
    private float[] _blurSrc = Array.Empty<float>(), _blurDst = Array.Empty<float>();
    private int _blurW, _blurH;
    private static readonly float[] QuarterKernel = Gaussian(2.0f, 5);
    private static readonly float[] EighthKernel = Gaussian(2.5f, 6);

    private void ResizeBloom()
    {
        _qw = (Width + 3) / 4;
        _qh = (Height + 3) / 4;
        _ew = (_qw + 1) / 2;
        _eh = (_qh + 1) / 2;
        _quarter = new float[_qw * _qh * 3];
        _quarterTemp = new float[_qw * _qh * 3];
        _eighth = new float[_ew * _eh * 3];
        _eighthTemp = new float[_ew * _eh * 3];
    }

    private void RenderBloomAndCompose()
    {
        if (Bloom)
        {
            _workers.Run(_qh, _downJob);
            Blur(_quarter, _quarterTemp, _qw, _qh, QuarterKernel);
            _workers.Run(_eh, _eighthJob);
            Blur(_eighth, _eighthTemp, _ew, _eh, EighthKernel);
        }
        _workers.Run((Height + ComposeRows - 1) / ComposeRows, _composeJob);
    }

    /// <summary>Separable blur of <paramref name="buffer"/> in place (through <paramref name="temp"/>).</summary>
    private void Blur(float[] buffer, float[] temp, int w, int h, float[] kernel)
    {
        _kernel = kernel;
        _blurW = w;
        _blurH = h;
        _blurSrc = buffer;
        _blurDst = temp;
        _workers.Run(h, _blurHJob);
        _blurSrc = temp;
        _blurDst = buffer;
        _workers.Run(h, _blurVJob);
    }

    /// <summary>One quarter-resolution row: the average of each 4 x 4 block of the full image.</summary>
    private void Downsample(int qy)
    {
        int w = Width, h = Height;
        var accum = _accum;
        int y0 = qy * 4, y1 = Math.Min(h, y0 + 4);
        for (int qx = 0; qx < _qw; qx++)
        {
            int x0 = qx * 4, x1 = Math.Min(w, x0 + 4);
            float r = 0f, g = 0f, b = 0f;
            for (int y = y0; y < y1; y++)
            {
                int i = (y * w + x0) * 3;
                for (int x = x0; x < x1; x++, i += 3)
                {
                    r += accum[i];
                    g += accum[i + 1];
                    b += accum[i + 2];
                }
            }
            int o = (qy * _qw + qx) * 3;
            _quarter[o] = r * (1f / 16f);
            _quarter[o + 1] = g * (1f / 16f);
            _quarter[o + 2] = b * (1f / 16f);
        }
    }

    private void DownsampleEighth(int ey)
    {
        for (int ex = 0; ex < _ew; ex++)
        {
            float r = 0f, g = 0f, b = 0f;
            int n = 0;
            for (int dy = 0; dy < 2; dy++)
            {
                int qy = ey * 2 + dy;
                if (qy >= _qh) continue;
                for (int dx = 0; dx < 2; dx++)
                {
                    int qx = ex * 2 + dx;
                    if (qx >= _qw) continue;
                    int i = (qy * _qw + qx) * 3;
                    r += _quarter[i];
                    g += _quarter[i + 1];
                    b += _quarter[i + 2];
                    n++;
                }
            }
            int o = (ey * _ew + ex) * 3;
            float inv = 1f / Math.Max(1, n);
            _eighth[o] = r * inv;
            _eighth[o + 1] = g * inv;
            _eighth[o + 2] = b * inv;
        }
    }

    private void BlurRowsH(int y)
    {
        var src = _blurSrc;
        var dst = _blurDst;
        var k = _kernel;
        int radius = k.Length / 2, w = _blurW;
        int row = y * w;
        for (int x = 0; x < w; x++)
        {
            float r = 0f, g = 0f, b = 0f;
            for (int t = -radius; t <= radius; t++)
            {
                int sx = Math.Clamp(x + t, 0, w - 1);
                int i = (row + sx) * 3;
                float kw = k[t + radius];
                r += src[i] * kw;
                g += src[i + 1] * kw;
                b += src[i + 2] * kw;
            }
            int o = (row + x) * 3;
            dst[o] = r;
            dst[o + 1] = g;
            dst[o + 2] = b;
        }
    }

    private void BlurRowsV(int y)
    {
        var src = _blurSrc;
        var dst = _blurDst;
        var k = _kernel;
        int radius = k.Length / 2, w = _blurW, h = _blurH;
        int o = y * w * 3;
        Array.Clear(dst, o, w * 3);
        for (int t = -radius; t <= radius; t++)
        {
            int sy = Math.Clamp(y + t, 0, h - 1);
            int i = sy * w * 3;
            float kw = k[t + radius];
            for (int x = 0; x < w * 3; x++) dst[o + x] += src[i + x] * kw;
        }
    }

    /// <summary>Full-resolution rows: the sharp image plus the two glows (bilinear), tone-mapped to bytes.</summary>
    private void Compose(int band)
    {
        int w = Width;
        int y0 = band * ComposeRows, y1 = Math.Min(Height, y0 + ComposeRows);
        var accum = _accum;
        var pixels = Pixels;
        var tone = Tone;
        bool bloom = Bloom;
        float strength = BloomStrength;
        Span<float> qRow = stackalloc float[_qw * 3];
        Span<float> eRow = stackalloc float[_ew * 3];
        const float scale = ToneSteps / ToneRange;
        for (int y = y0; y < y1; y++)
        {
            if (bloom)
            {
                BlendRows(_quarter, _qw, _qh, (y + 0.5f) / 4f - 0.5f, qRow, strength * 0.6f);
                BlendRows(_eighth, _ew, _eh, (y + 0.5f) / 8f - 0.5f, eRow, strength * 0.4f);
            }
            int i = y * w * 3;
            int p = y * w * 4;
            for (int x = 0; x < w; x++, i += 3, p += 4)
            {
                float r = accum[i], g = accum[i + 1], b = accum[i + 2];
                if (bloom)
                {
                    Sample(qRow, _qw, (x + 0.5f) / 4f - 0.5f, ref r, ref g, ref b);
                    Sample(eRow, _ew, (x + 0.5f) / 8f - 0.5f, ref r, ref g, ref b);
                }
                // Light past white spills into the other channels: bright cores burn white.
                float m = MathF.Max(r, MathF.Max(g, b));
                if (m > 1f)
                {
                    float spill = (m - 1f) * 0.35f;
                    r += spill;
                    g += spill;
                    b += spill;
                }
                pixels[p] = tone[Math.Min(ToneSteps - 1, (int)(r * scale))];
                pixels[p + 1] = tone[Math.Min(ToneSteps - 1, (int)(g * scale))];
                pixels[p + 2] = tone[Math.Min(ToneSteps - 1, (int)(b * scale))];
                pixels[p + 3] = 255;
            }
        }
    }

    /// <summary>The row of a small image at fractional row <paramref name="fy"/>, times <paramref name="gain"/>.</summary>
    private static void BlendRows(float[] image, int w, int h, float fy, Span<float> into, float gain)
    {
        int y0 = Math.Clamp((int)MathF.Floor(fy), 0, h - 1);
        int y1 = Math.Min(h - 1, y0 + 1);
        float t = Math.Clamp(fy - y0, 0f, 1f);
        int a = y0 * w * 3, b = y1 * w * 3;
        for (int x = 0; x < w * 3; x++) into[x] = (image[a + x] + (image[b + x] - image[a + x]) * t) * gain;
    }

    private static void Sample(ReadOnlySpan<float> row, int w, float fx, ref float r, ref float g, ref float b)
    {
        int x0 = Math.Clamp((int)MathF.Floor(fx), 0, w - 1);
        int x1 = Math.Min(w - 1, x0 + 1);
        float t = Math.Clamp(fx - x0, 0f, 1f);
        int a = x0 * 3, c = x1 * 3;
        r += row[a] + (row[c] - row[a]) * t;
        g += row[a + 1] + (row[c + 1] - row[a + 1]) * t;
        b += row[a + 2] + (row[c + 2] - row[a + 2]) * t;
    }

    private static float[] Gaussian(float sigma, int radius)
    {
        var k = new float[radius * 2 + 1];
        float sum = 0f;
        for (int i = -radius; i <= radius; i++) sum += k[i + radius] = MathF.Exp(-i * i / (2f * sigma * sigma));
        for (int i = 0; i < k.Length; i++) k[i] /= sum;
        return k;
    }

    private static byte[] BuildTone()
    {
        var lut = new byte[ToneSteps];
        for (int i = 0; i < ToneSteps; i++)
        {
            float v = i * ToneRange / ToneSteps;
            float o = v <= 0.6f ? v : 0.6f + 0.4f * (1f - MathF.Exp(-(v - 0.6f) / 0.4f));
            // Gamma: the image is added in display space.
            lut[i] = (byte)Math.Clamp(MathF.Pow(o, 1f / 1.6f) * 255f + 0.5f, 0f, 255f);
        }
        return lut;
    }
}
