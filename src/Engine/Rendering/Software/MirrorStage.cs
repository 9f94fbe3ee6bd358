using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The water's reflection of the sparks and stars, added into the finished image while a still
/// scene is shown from a kept picture: software OpenGL would pay a pass over the water for it every
/// frame. Each mirroring pixel gets its weight times the image's light at three points a few rows
/// apart around its mirror point, seen through its own smoke (its alpha), as the lit shader's
/// mirroring build adds it. The taps read the image as it was before any reflection went in, so the
/// result is the same whatever the number of threads: the rows the water both mirrors and is in
/// (near the shore, or a steep view down onto it) are copied first, and read from the copy.
/// <list type="bullet">
/// <item>Reads the renderer's map of the water (<see cref="MirrorMap"/>), which rows of the image
/// this frame wrote anew and the stars' pixels (rows with neither are black, and mirror nothing).</item>
/// <item>Owns which pixels it lit last frame, the copy of the rows it both reads and writes, and
/// what it found of the map's pixels that can be mirrored a SIMD group at a time. Writes into the
/// finished image: last frame's reflection back to black where the rows were not written anew,
/// then this frame's added; adds the rows of both to the changed rows.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="TakeOff"/> after the stretch, before
/// the stars (which are laid over what is there), and <see cref="Add"/> last, after the stars. One
/// job, an item some rows of the map.</item>
/// </list>
/// </summary>
internal sealed class MirrorStage
{
    /// <summary>
    /// Map pixels to a job, about: each job costs a wake-up of a thread, which on a busy machine can
    /// cost more than mirroring a few thousand pixels.
    /// </summary>
    private const int MirrorPixelsPerJob = 32768;

    private readonly WorkerPool _workers;
    private readonly StretchStage _image;
    private readonly StarStage _stars;
    private Action<int>? _mirrorJob;
    private int _mirrorJobRows;
    // The map the last reflection was added by, and the image it went into (a resized image starts black).
    private MirrorMap? _mirrorNow;
    private byte[]? _mirroredPixels;
    // Per image row, how many of its map pixels got light; which ones, in the row's own stretch of the map's order.
    private int[] _mirrorLitCount = [];
    private int[] _mirrorLit = [];
    // The rows both read and written, as they were before any reflection went in.
    private uint[] _mirrorCopy = [];
    private int _mirrorCopyFirst, _mirrorCopyRows;
    // Per map pixel, for the SIMD group of pixels from it on (in its row, reading side by side): the
    // top source row of the group, how many rows its sources span (0: no such group, or more than
    // two) and which lanes read the second.
    private MirrorMap? _mirrorGroupsOf;
    private ushort[] _mirrorGroupTop = [], _mirrorGroupSecond = [];
    private byte[] _mirrorGroupRows = [];
    // Per stretch of the map's pixels, in its order, the first and last rows their taps read.
    private const int MirrorStretch = 64;
    private int[] _mirrorStretchTop = [], _mirrorStretchBottom = [];
    // Per image row, how many rows above it may hold light this frame (those tone-mapped anew, or with a star).
    private int[] _mirrorRowsLit = [];
    // The finished image of this frame, and its size.
    private byte[] _pixels = [];
    private int _imageWidth, _imageHeight;

    public MirrorStage(WorkerPool workers, StretchStage image, StarStage stars)
    {
        _workers = workers;
        _image = image;
        _stars = stars;
    }

    /// <summary>
    /// Starts the frame's reflection in <paramref name="pixels"/>, the finished image: takes last
    /// frame's off the rows this frame's tone map did not write anew, back to the black they held.
    /// </summary>
    public void TakeOff(byte[] pixels, int imageWidth, int imageHeight, ChangedRows changed)
    {
        (_pixels, _imageWidth, _imageHeight) = (pixels, imageWidth, imageHeight);
        var map = _mirrorNow;
        _mirrorNow = null;
        if (_mirrorLitCount.Length != _imageHeight)
        {
            _mirrorLitCount = new int[_imageHeight];
            return;
        }
        if (map == null) return;
        var image = MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan());
        bool samePixels = ReferenceEquals(_mirroredPixels, _pixels);
        var at = map.Pixel;
        int first = _imageHeight, end = 0;
        for (int y = map.FirstRow; y <= map.LastRow; y++)
        {
            int lit = _mirrorLitCount[y];
            if (lit == 0) continue;
            _mirrorLitCount[y] = 0;
            first = Math.Min(first, y);
            end = y + 1;
            if (!samePixels || _image.Rewritten(y)) continue;
            int start = map.Row(y).start;
            for (int i = start; i < start + lit; i++) image[at[_mirrorLit[i]]] = ComposeStage.Black;
        }
        changed.Include(first, end);
    }

    /// <summary>
    /// Adds the reflection by <paramref name="map"/> (null: none; a map made for an image of another
    /// size is left unused) into the water's pixels of the image given to <see cref="TakeOff"/>, and
    /// counts its rows among the changed ones.
    /// </summary>
    public void Add(MirrorMap? map, ChangedRows changed)
    {
        // Outside the changed rows the image is black: with none, there is nothing to mirror.
        if (map == null || map.Width != _imageWidth || map.Height != _imageHeight || map.Count == 0 || changed.Count == 0) return;
        _mirrorNow = map;
        _mirroredPixels = _pixels;
        if (_mirrorLit.Length < map.Count) _mirrorLit = new int[map.Count];
        _mirrorCopyFirst = map.FirstRow;
        _mirrorCopyRows = Math.Max(0, Math.Min(map.LastRowRead, map.LastRow) + 1 - map.FirstRow);
        if (_mirrorCopyRows > 0)
        {
            int size = _mirrorCopyRows * _imageWidth;
            if (_mirrorCopy.Length < size) _mirrorCopy = new uint[size];
            MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan()).Slice(_mirrorCopyFirst * _imageWidth, size).CopyTo(_mirrorCopy);
        }
        int rows = map.LastRow + 1 - map.FirstRow;
        int jobs = Math.Clamp(map.Count / MirrorPixelsPerJob, 1, _workers.Parallelism);
        _mirrorJobRows = (rows + jobs - 1) / jobs;
        if (!ReferenceEquals(_mirrorGroupsOf, map)) FindMirrorGroups(map);
        CountRowsLit();
        _workers.Run((rows + _mirrorJobRows - 1) / _mirrorJobRows, _mirrorJob ??= MirrorSomeRows);
        int first = _imageHeight, end = 0;
        for (int y = map.FirstRow; y <= map.LastRow; y++)
        {
            if (_mirrorLitCount[y] == 0) continue;
            first = Math.Min(first, y);
            end = y + 1;
        }
        changed.Include(first, end);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MirrorSomeRows(int job)
    {
        var map = _mirrorNow!;
        var taps = new MirrorTaps(MemoryMarshal.Cast<byte, uint>(_pixels.AsSpan()), _mirrorCopy, _mirrorCopyFirst, _mirrorCopyRows, _imageWidth, _imageHeight);
        var at = map.Pixel;
        var sourceX = map.SourceX;
        var sourceY = map.SourceY;
        var weight = map.Weight;
        int lanes = Vector<uint>.Count;
        int y0 = map.FirstRow + job * _mirrorJobRows, y1 = Math.Min(map.LastRow + 1, y0 + _mirrorJobRows);
        for (int y = y0; y < y1; y++)
        {
            var (start, end) = map.Row(y);
            int lit = start;
            for (int k = start; k < end;)
            {
                // A stretch of pixels whose taps all lie in dark rows is passed over whole.
                int stretch = k / MirrorStretch, stretchEnd = Math.Min(end, (stretch + 1) * MirrorStretch);
                if (_mirrorRowsLit[_mirrorStretchBottom[stretch] + 1] == _mirrorRowsLit[_mirrorStretchTop[stretch]])
                {
                    k = stretchEnd;
                    continue;
                }
                while (k < stretchEnd)
                {
                    if (_mirrorGroupRows[k] != 0)
                    {
                        uint litLanes = MirrorGroup(ref taps, at[k], sourceX[k], _mirrorGroupTop[k], _mirrorGroupRows[k], _mirrorGroupSecond[k], weight.Slice(k, lanes));
                        for (; litLanes != 0; litLanes &= litLanes - 1) _mirrorLit[lit++] = k + BitOperations.TrailingZeroCount(litLanes);
                        k += lanes;
                    }
                    else
                    {
                        if (MirrorOne(ref taps, at[k], sourceX[k], sourceY[k], weight[k])) _mirrorLit[lit++] = k;
                        k++;
                    }
                }
            }
            _mirrorLitCount[y] = lit - start;
        }
    }

    /// <summary>The image as the taps read it: as it was before any reflection went in (the rows both read and written from their copy).</summary>
    private readonly ref struct MirrorTaps
    {
        public readonly Span<uint> Pixels;
        private readonly Span<uint> _copy;
        private readonly int _copyFirst, _copyRows, _width, _height;

        public MirrorTaps(Span<uint> pixels, Span<uint> copy, int copyFirst, int copyRows, int width, int height)
        {
            Pixels = pixels;
            _copy = copy;
            (_copyFirst, _copyRows, _width, _height) = (copyFirst, copyRows, width, height);
        }

        public uint At(int row, int x) =>
            (uint)(row - _copyFirst) < (uint)_copyRows ? _copy[(row - _copyFirst) * _width + x] : Pixels[row * _width + x];

        /// <summary>Pixels side by side from (<paramref name="x"/>, <paramref name="row"/>).</summary>
        public Vector<uint> Group(int row, int x) =>
            (uint)(row - _copyFirst) < (uint)_copyRows ? new Vector<uint>(_copy.Slice((row - _copyFirst) * _width + x)) : new Vector<uint>(Pixels.Slice(row * _width + x));

        public int Above(int row) => Math.Max(0, row - MirrorMap.TapRows);
        public int Below(int row) => Math.Min(_height - 1, row + MirrorMap.TapRows);
    }

    /// <summary>One pixel's reflection added; true when it brought light.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool MirrorOne(ref MirrorTaps taps, int at, int x, int sy, float weight)
    {
        uint mid = taps.At(sy, x), up = taps.At(taps.Above(sy), x), down = taps.At(taps.Below(sy), x);
        if (((mid | up | down) & 0x00FFFFFFu) == 0) return false;
        uint under = taps.Pixels[at];
        // Light in display steps, as the shader's output is rounded to them and added.
        float f = weight * (under >> 24) * (1f / 255f);
        uint r = (uint)(((mid & 0xFF) + (up & 0xFF) + (down & 0xFF)) * f + 0.5f);
        uint g = (uint)((((mid >> 8) & 0xFF) + ((up >> 8) & 0xFF) + ((down >> 8) & 0xFF)) * f + 0.5f);
        uint b = (uint)((((mid >> 16) & 0xFF) + ((up >> 16) & 0xFF) + ((down >> 16) & 0xFF)) * f + 0.5f);
        if ((r | g | b) == 0) return false;
        taps.Pixels[at] = Math.Min(255u, (under & 0xFF) + r) | (Math.Min(255u, ((under >> 8) & 0xFF) + g) << 8)
            | (Math.Min(255u, ((under >> 16) & 0xFF) + b) << 16) | (under & 0xFF000000u);
        return true;
    }

    /// <summary>
    /// The same for a SIMD group of pixels side by side from <paramref name="at"/>, reading side by side
    /// from (<paramref name="x"/>, <paramref name="top"/>), on one row or two (<paramref name="second"/>: the
    /// lanes on the second); most of a night sky is black, and such a group is passed over at once. Returns the lanes that brought light.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint MirrorGroup(ref MirrorTaps taps, int at, int x, int top, int rows, ushort second, ReadOnlySpan<float> weight)
    {
        var mid = taps.Group(top, x);
        var up = taps.Group(taps.Above(top), x);
        var down = taps.Group(taps.Below(top), x);
        if (rows == 2)
        {
            var onSecond = Vector.AsVectorUInt32(Vector.Equals(new Vector<uint>(second) & LaneBits, LaneBits));
            mid = Vector.ConditionalSelect(onSecond, taps.Group(top + 1, x), mid);
            up = Vector.ConditionalSelect(onSecond, taps.Group(taps.Above(top + 1), x), up);
            down = Vector.ConditionalSelect(onSecond, taps.Group(taps.Below(top + 1), x), down);
        }
        var bytes = new Vector<uint>(0xFF);
        if (((mid | up | down) & new Vector<uint>(0x00FFFFFFu)) == Vector<uint>.Zero) return 0;
        var under = new Vector<uint>(taps.Pixels.Slice(at));
        var f = new Vector<float>(weight) * Vector.ConvertToSingle(Vector.ShiftRightLogical(under, 24)) * new Vector<float>(1f / 255f);
        var half = new Vector<float>(0.5f);
        Vector<uint> Light(int shift) => Vector.ConvertToUInt32(Vector.ConvertToSingle(
            (Vector.ShiftRightLogical(mid, shift) & bytes) + (Vector.ShiftRightLogical(up, shift) & bytes) + (Vector.ShiftRightLogical(down, shift) & bytes)) * f + half);
        var r = Light(0);
        var g = Light(8);
        var b = Light(16);
        var lit = Vector.GreaterThan(r | g | b, Vector<uint>.Zero);
        if (lit == Vector<uint>.Zero) return 0;
        var sum = Vector.Min(bytes, (under & bytes) + r)
            | Vector.ShiftLeft(Vector.Min(bytes, (Vector.ShiftRightLogical(under, 8) & bytes) + g), 8)
            | Vector.ShiftLeft(Vector.Min(bytes, (Vector.ShiftRightLogical(under, 16) & bytes) + b), 16)
            | (under & new Vector<uint>(0xFF000000u));
        sum.CopyTo(taps.Pixels.Slice(at));
        uint lanes = 0;
        for (int i = 0; i < Vector<uint>.Count; i++)
            if (lit[i] != 0) lanes |= 1u << i;
        return lanes;
    }

    /// <summary>1, 2, 4, ...: a lane's bit in a group's mask.</summary>
    private static readonly Vector<uint> LaneBits = MakeLaneBits();

    private static Vector<uint> MakeLaneBits()
    {
        var bits = new uint[Vector<uint>.Count];
        for (int i = 0; i < bits.Length; i++) bits[i] = 1u << i;
        return new Vector<uint>(bits);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountRowsLit()
    {
        if (_mirrorRowsLit.Length != _imageHeight + 1) _mirrorRowsLit = new int[_imageHeight + 1];
        // Marked first (1 a row), then summed.
        for (int y = 0; y < _imageHeight; y++) _mirrorRowsLit[y + 1] = _image.Rewritten(y) ? 1 : 0;
        foreach (int pixel in _stars.Slots)
            if (pixel >= 0) _mirrorRowsLit[pixel / _imageWidth + 1] = 1;
        _mirrorRowsLit[0] = 0;
        for (int y = 0; y < _imageHeight; y++) _mirrorRowsLit[y + 1] += _mirrorRowsLit[y];
    }

    /// <summary>Finds, for each pixel of the map, whether the SIMD group from it on can be mirrored at once (see <see cref="MirrorGroup"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindMirrorGroups(MirrorMap map)
    {
        _mirrorGroupsOf = map;
        if (_mirrorGroupTop.Length < map.Count)
        {
            _mirrorGroupTop = new ushort[map.Count];
            _mirrorGroupRows = new byte[map.Count];
            _mirrorGroupSecond = new ushort[map.Count];
        }
        int lanes = Vector<uint>.Count;
        var at = map.Pixel;
        var sourceX = map.SourceX;
        var sourceY = map.SourceY;
        int stretches = (map.Count + MirrorStretch - 1) / MirrorStretch;
        if (_mirrorStretchTop.Length < stretches)
        {
            _mirrorStretchTop = new int[stretches];
            _mirrorStretchBottom = new int[stretches];
        }
        for (int s = 0; s < stretches; s++)
        {
            int top = map.Height, bottom = 0;
            for (int k = s * MirrorStretch; k < Math.Min(map.Count, (s + 1) * MirrorStretch); k++)
            {
                top = Math.Min(top, Math.Max(0, sourceY[k] - MirrorMap.TapRows));
                bottom = Math.Max(bottom, Math.Min(map.Height - 1, sourceY[k] + MirrorMap.TapRows));
            }
            (_mirrorStretchTop[s], _mirrorStretchBottom[s]) = (top, bottom);
        }
        for (int k = 0; k < map.Count; k++)
        {
            _mirrorGroupRows[k] = 0;
            // Side by side: the group's pixels one after another in a row, and so are their sources.
            if (k + lanes > map.Count || at[k] % map.Width + lanes > map.Width || sourceX[k] + lanes > map.Width) continue;
            int top = sourceY[k], low = top;
            bool side = true;
            for (int i = 1; i < lanes && side; i++)
            {
                side = at[k + i] == at[k] + i && sourceX[k + i] == sourceX[k] + i;
                top = Math.Min(top, sourceY[k + i]);
                low = Math.Max(low, sourceY[k + i]);
            }
            if (!side || low - top > 1) continue;
            ushort second = 0;
            for (int i = 0; i < lanes; i++)
                if (sourceY[k + i] != top) second |= (ushort)(1 << i);
            _mirrorGroupTop[k] = (ushort)top;
            _mirrorGroupRows[k] = (byte)(low - top + 1);
            _mirrorGroupSecond[k] = second;
        }
    }
}
