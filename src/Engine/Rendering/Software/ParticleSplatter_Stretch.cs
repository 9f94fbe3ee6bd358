using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fireworks.Engine.Rendering.Software;

// A window bigger than 1280 x 720 gets its particles drawn at that size and stretched to its own,
// bilinearly, four bytes at a time: the splats, smoke, bloom and tone map then cost what they
// cost at 720p, and only the stretch and the upload grow with the window. Rows whose source rows
// were not drawn anew this frame are left as they are.
public sealed partial class ParticleSplatter
{
    private const int StretchRows = 8;

    private readonly Action<int> _stretchJob;
    // Per image column: the drawn column on its left and the weight of the one on its right, of 256.
    private int[] _stretchLeft = Array.Empty<int>();
    private int[] _stretchWeight = Array.Empty<int>();

    private bool Stretched => !ReferenceEquals(_composed, Pixels);

    private void ResizeStretch()
    {
        _stretchLeft = new int[ImageWidth];
        _stretchWeight = new int[ImageWidth];
        for (int x = 0; x < ImageWidth; x++)
        {
            var (left, _, weight) = Source(x, ImageWidth, Width);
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

    /// <summary>True when image row <paramref name="y"/> was written anew this frame (its source rows were drawn).</summary>
    private bool ImageRowRewritten(int y)
    {
        if (!Stretched) return _composeBand[y / BandRows];
        var (a, b, _) = Source(y, ImageHeight, Height);
        return _composeBand[a / BandRows] || _composeBand[b / BandRows];
    }

    private void Stretch()
    {
        if (!Stretched) return;
        _workers.Run((ImageHeight + StretchRows - 1) / StretchRows, _stretchJob);
        if (ChangedRowCount == 0) return;
        // The image rows the changed drawn rows reach, a row of margin for the blend.
        int first = Math.Max(0, (int)((long)ChangedFirstRow * ImageHeight / Height) - 1);
        int end = Math.Min(ImageHeight, (int)(((long)ChangedFirstRow + ChangedRowCount) * ImageHeight / Height) + 2);
        ChangedFirstRow = first;
        ChangedRowCount = end - first;
    }

    private void StretchBand(int band)
    {
        var drawn = _composed.AsSpan();
        var image = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        Span<byte> mixed = stackalloc byte[Width * 4];
        var mid = MemoryMarshal.Cast<byte, uint>(mixed);
        int y1 = Math.Min(ImageHeight, (band + 1) * StretchRows);
        for (int y = band * StretchRows; y < y1; y++)
        {
            if (!ImageRowRewritten(y)) continue;
            var (a, b, wy) = Source(y, ImageHeight, Height);
            // Down first, a whole row of bytes in SIMD groups; then across, a pixel at a time.
            BlendBytes(drawn.Slice(a * Width * 4, Width * 4), drawn.Slice(b * Width * 4, Width * 4), wy, mixed);
            var row = image.Slice(y * ImageWidth, ImageWidth);
            for (int x = 0; x < row.Length; x++)
            {
                int l = _stretchLeft[x];
                row[x] = Blend(mid[l], mid[Math.Min(Width - 1, l + 1)], _stretchWeight[x]);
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
