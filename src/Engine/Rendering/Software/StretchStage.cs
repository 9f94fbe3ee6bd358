using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// A window bigger than the most the particles are drawn at gets the tone-mapped image stretched to
/// its own size, bilinearly, four bytes at a time: the splats, smoke, bloom and tone map then cost
/// what they cost at 720p, and only the stretch and the upload grow with the window.
/// <list type="bullet">
/// <item>Reads the tone map's bytes and the bands it wrote anew.</item>
/// <item>Owns <see cref="Image"/>: its own bytes of the image's size when it stretches, else the
/// tone map's. It writes only the rows whose drawn rows were written anew, and carries the changed
/// rows over to the image's.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Run"/> after the tone map (a job of
/// a few rows an item, when it stretches); the stars and the reflection then lay theirs into
/// <see cref="Image"/>, asking <see cref="Rewritten"/> which rows hold this frame's image.</item>
/// </list>
/// </summary>
internal sealed class StretchStage
{
    private const int StretchRows = 8;

    private readonly WorkerPool _workers;
    private readonly ComposeStage _compose;
    private readonly Action<int> _stretchJob;
    // Per image column: the drawn column on its left and the weight of the one on its right, of 256.
    private int[] _stretchLeft = Array.Empty<int>();
    private int[] _stretchWeight = Array.Empty<int>();
    private int _width, _height, _imageWidth, _imageHeight;

    public StretchStage(WorkerPool workers, ComposeStage compose)
    {
        _workers = workers;
        _compose = compose;
        _stretchJob = StretchBand;
    }

    /// <summary>The finished image: RGBA bytes of the image's size, top row first.</summary>
    public byte[] Image { get; private set; } = Array.Empty<byte>();

    private bool Stretched => !ReferenceEquals(_compose.Image, Image);

    /// <summary>After the tone map is resized to <paramref name="drawn"/>: an image of <paramref name="imageWidth"/> x <paramref name="imageHeight"/>.</summary>
    public void Resize(int imageWidth, int imageHeight, in DrawnSize drawn)
    {
        (_width, _height, _imageWidth, _imageHeight) = (drawn.Width, drawn.Height, imageWidth, imageHeight);
        if (imageWidth == drawn.Width && imageHeight == drawn.Height) Image = _compose.Image;
        else
        {
            Image = new byte[imageWidth * imageHeight * 4];
            MemoryMarshal.Cast<byte, uint>(Image.AsSpan()).Fill(ComposeStage.Black);
        }
        _stretchLeft = new int[imageWidth];
        _stretchWeight = new int[imageWidth];
        for (int x = 0; x < imageWidth; x++)
        {
            var (left, _, weight) = Source(x, imageWidth, _width);
            _stretchLeft[x] = left;
            _stretchWeight[x] = weight;
        }
    }

    /// <summary>The two drawn pixels a pixel of the image lies between, and the weight of the second, of 256.</summary>
    private static (int first, int second, int weight) Source(int at, int imageSize, int drawnSize)
    {
        float f = Math.Max(0f, (at + 0.5f) * drawnSize / imageSize - 0.5f);
        int first = Math.Min(drawnSize - 1, (int)f);
        int second = Math.Min(drawnSize - 1, first + 1);
        return (first, second, (int)((f - first) * 256f));
    }

    /// <summary>True when image row <paramref name="y"/> was written anew this frame (its drawn rows were tone-mapped).</summary>
    public bool Rewritten(int y)
    {
        if (!Stretched) return _compose.Rewritten(y / DrawnSize.BandRows);
        var (a, b, _) = Source(y, _imageHeight, _height);
        return _compose.Rewritten(a / DrawnSize.BandRows) || _compose.Rewritten(b / DrawnSize.BandRows);
    }

    /// <summary>Stretches the rows written anew; <paramref name="changed"/>, the drawn rows that changed, becomes the image rows they reach.</summary>
    public void Run(ChangedRows changed)
    {
        if (!Stretched) return;
        _workers.Run((_imageHeight + StretchRows - 1) / StretchRows, _stretchJob);
        if (changed.Count == 0) return;
        // The image rows the changed drawn rows reach, a row of margin for the blend.
        int first = Math.Max(0, (int)((long)changed.First * _imageHeight / _height) - 1);
        int end = Math.Min(_imageHeight, (int)(((long)changed.First + changed.Count) * _imageHeight / _height) + 2);
        changed.Set(first, end);
    }

    private void StretchBand(int band)
    {
        var drawn = _compose.Image.AsSpan();
        var image = MemoryMarshal.Cast<byte, uint>(Image.AsSpan());
        Span<byte> mixed = stackalloc byte[_width * 4];
        var mid = MemoryMarshal.Cast<byte, uint>(mixed);
        int y1 = Math.Min(_imageHeight, (band + 1) * StretchRows);
        for (int y = band * StretchRows; y < y1; y++)
        {
            if (!Rewritten(y)) continue;
            var (a, b, wy) = Source(y, _imageHeight, _height);
            // Down first, a whole row of bytes in SIMD groups; then across, a pixel at a time.
            BlendBytes(drawn.Slice(a * _width * 4, _width * 4), drawn.Slice(b * _width * 4, _width * 4), wy, mixed);
            var row = image.Slice(y * _imageWidth, _imageWidth);
            for (int x = 0; x < row.Length; x++)
            {
                int l = _stretchLeft[x];
                row[x] = Blend(mid[l], mid[Math.Min(_width - 1, l + 1)], _stretchWeight[x]);
            }
        }
    }

    /// <summary>Bytes of two rows mixed with <paramref name="weight"/> of 256 of the second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BlendBytes(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, int weight, Span<byte> into)
    {
        int lanes = Vector<byte>.Count, x = 0;
        var w = new Vector<ushort>((ushort)weight);
        var keep = new Vector<ushort>((ushort)(256 - weight));
        for (; x + lanes <= into.Length; x += lanes)
        {
            Vector.Widen(new Vector<byte>(first.Slice(x, lanes)), out var aLow, out var aHigh);
            Vector.Widen(new Vector<byte>(second.Slice(x, lanes)), out var bLow, out var bHigh);
            var low = Vector.ShiftRightLogical(aLow * keep + bLow * w, 8);
            var high = Vector.ShiftRightLogical(aHigh * keep + bHigh * w, 8);
            Vector.Narrow(low, high).CopyTo(into.Slice(x, lanes));
        }
        for (; x < into.Length; x++) into[x] = (byte)((first[x] * (256 - weight) + second[x] * weight) >> 8);
    }

    /// <summary>Two RGBA pixels mixed with <paramref name="weight"/> of 256 of the second, two channels at a time.</summary>
    private static uint Blend(uint a, uint b, int weight)
    {
        uint w = (uint)weight, keep = 256u - w;
        uint redBlue = (((a & 0x00FF00FFu) * keep + (b & 0x00FF00FFu) * w) >> 8) & 0x00FF00FFu;
        uint greenAlpha = ((((a >> 8) & 0x00FF00FFu) * keep + ((b >> 8) & 0x00FF00FFu) * w) >> 8) & 0x00FF00FFu;
        return redBlue | (greenAlpha << 8);
    }
}
