namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// Where mirroring surfaces (the lake) show in a particle image of <see cref="Width"/> x <see cref="Height"/>
/// pixels, and for each such pixel the point of the image its reflection is read from and how much
/// of it shows (the surface's share of each tap, through the fog). A renderer makes one when it keeps
/// a still scene, for the splatter to mirror each frame's image in (see <see cref="ParticleSplatter.Mirror"/>).
/// Pixels are added row by row from the top, left to right in a row.
/// </summary>
public sealed class MirrorMap
{
    private int[] _pixel;
    private ushort[] _sourceX, _sourceY;
    private float[] _weight;
    // Where each row's pixels start; rows past the last added start at Count.
    private readonly int[] _rowStart;
    private int _rowsStarted;

    /// <param name="capacity">The pixels it is likely to get.</param>
    public MirrorMap(int width, int height, int capacity = 1024)
    {
        if (width <= 0 || height <= 0 || width > ushort.MaxValue || height > ushort.MaxValue)
            throw new ArgumentOutOfRangeException(nameof(width), $"a mirror map of {width} x {height} pixels");
        Width = width;
        Height = height;
        _rowStart = new int[height + 1];
        capacity = Math.Max(1, capacity);
        (_pixel, _sourceX, _sourceY, _weight) = (new int[capacity], new ushort[capacity], new ushort[capacity], new float[capacity]);
        FirstRow = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Mirroring pixels added.</summary>
    public int Count { get; private set; }

    /// <summary>The first row holding a mirroring pixel (<see cref="Height"/> when there is none).</summary>
    public int FirstRow { get; private set; }

    /// <summary>The last row holding a mirroring pixel (-1 when there is none).</summary>
    public int LastRow => Count == 0 ? -1 : _pixel[Count - 1] / Width;

    /// <summary>The last row any pixel's reflection reads, its ripples included (-1 when there is none).</summary>
    public int LastRowRead { get; private set; } = -1;

    /// <summary>Rows apart of the taps a reflection is read from: ripples smear it up and down.</summary>
    public const int TapRows = 4;

    /// <summary>
    /// Pixel (<paramref name="x"/>, <paramref name="y"/>) mirrors the image around
    /// (<paramref name="sourceX"/>, <paramref name="sourceY"/>), each of its three taps times <paramref name="weight"/>.
    /// </summary>
    public void Add(int x, int y, int sourceX, int sourceY, float weight)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || (uint)sourceX >= (uint)Width || (uint)sourceY >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) mirroring ({sourceX}, {sourceY}) in {Width} x {Height}");
        int at = y * Width + x;
        if (Count > 0 && at <= _pixel[Count - 1]) throw new ArgumentException($"({x}, {y}) comes after a pixel at or past it", nameof(x));
        if (Count == _pixel.Length)
        {
            Array.Resize(ref _pixel, Count * 2);
            Array.Resize(ref _sourceX, Count * 2);
            Array.Resize(ref _sourceY, Count * 2);
            Array.Resize(ref _weight, Count * 2);
        }
        while (_rowsStarted <= y) _rowStart[_rowsStarted++] = Count;
        FirstRow = Math.Min(FirstRow, y);
        LastRowRead = Math.Max(LastRowRead, Math.Min(Height - 1, sourceY + TapRows));
        _pixel[Count] = at;
        _sourceX[Count] = (ushort)sourceX;
        _sourceY[Count] = (ushort)sourceY;
        _weight[Count] = weight;
        Count++;
    }

    /// <summary>The pixels of row <paramref name="y"/>: indices from its start to its end.</summary>
    internal (int start, int end) Row(int y) =>
        (y < _rowsStarted ? _rowStart[y] : Count, y + 1 < _rowsStarted ? _rowStart[y + 1] : Count);

    internal ReadOnlySpan<int> Pixel => _pixel;
    internal ReadOnlySpan<ushort> SourceX => _sourceX;
    internal ReadOnlySpan<ushort> SourceY => _sourceY;
    internal ReadOnlySpan<float> Weight => _weight;
}
