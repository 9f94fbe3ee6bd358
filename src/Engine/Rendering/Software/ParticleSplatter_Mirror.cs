using System.Runtime.InteropServices;

namespace Fireworks.Engine.Rendering.Software;

// The water's reflection of the sparks, added into the finished image while a still scene is shown
// from a kept picture: software OpenGL would pay a pass over the water for it every frame. Each
// mirroring pixel gets its weight times the image's light at three points a few rows apart around
// its mirror point, seen through its own smoke (its alpha), as the lit shader's mirroring build adds
// it. The taps read the image as it was before any reflection went in, so the result is the same
// whatever the number of threads: where the map reads rows it also writes (a steep view down onto
// the water), the new values are gathered first and put in after.
public sealed partial class ParticleSplatter
{
    private const int MirrorRows = 8;

    /// <summary>
    /// The water to mirror this frame's image in, made for an image of its size (a map of another
    /// size is left unused); null while the scene's own shaders draw the reflection.
    /// </summary>
    public MirrorMap? Mirror { get; set; }

    private Action<int>? _mirrorJob, _mirrorPutJob;
    private MirrorMap? _mirrorNow;
    // The image last frame's reflection went into: a resized image starts black.
    private byte[]? _mirroredPixels;
    // Per image row, the map's pixels given light, this frame and last: from the first to the end.
    private int[] _litFrom = [], _litEnd = [], _litFromBefore = [], _litEndBefore = [];
    // Per map pixel, its new value when the values are gathered before they are put in (0: unchanged).
    private uint[] _mirrorValues = [];
    private bool _mirrorInPlace;

    /// <summary>
    /// Takes last frame's reflection off the rows this frame's tone map did not write anew, back to
    /// the black they held; before the stars, which are laid over what is there.
    /// </summary>
    private void TakeOffMirrored()
    {
        if (_litFrom.Length != ImageHeight)
        {
            _litFrom = new int[ImageHeight];
            _litEnd = new int[ImageHeight];
            _litFromBefore = new int[ImageHeight];
            _litEndBefore = new int[ImageHeight];
            _mirroredPixels = null;
        }
        (_litFrom, _litFromBefore) = (_litFromBefore, _litFrom);
        (_litEnd, _litEndBefore) = (_litEndBefore, _litEnd);
        Array.Clear(_litFrom);
        Array.Clear(_litEnd);
        var map = _mirrorNow;
        _mirrorNow = null;
        if (map == null || !ReferenceEquals(_mirroredPixels, Pixels)) return;
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        var at = map.Pixel;
        int first = ImageHeight, end = 0;
        for (int y = map.FirstRow; y <= map.LastRow; y++)
        {
            int from = _litFromBefore[y], to = _litEndBefore[y];
            if (from >= to) continue;
            if (!ImageRowRewritten(y))
                for (int k = from; k < to; k++) pixels[at[k]] = Black;
            first = Math.Min(first, y);
            end = y + 1;
        }
        IncludeChangedRows(first, end);
    }

    /// <summary>Adds the reflection into the water's pixels, after the stars, and counts its rows among the changed ones.</summary>
    private void MirrorWater()
    {
        var map = Mirror;
        // Outside the changed rows the image is black: with none, there is nothing to mirror.
        if (map == null || map.Width != ImageWidth || map.Height != ImageHeight || map.Count == 0 || ChangedRowCount == 0) return;
        _mirrorNow = map;
        _mirroredPixels = Pixels;
        _mirrorInPlace = map.LastRowRead < map.FirstRow;
        if (!_mirrorInPlace && _mirrorValues.Length < map.Count) _mirrorValues = new uint[map.Count];
        int jobs = (map.LastRow - map.FirstRow + MirrorRows) / MirrorRows;
        _workers.Run(jobs, _mirrorJob ??= MirrorSomeRows);
        if (!_mirrorInPlace) _workers.Run(jobs, _mirrorPutJob ??= PutMirroredRows);
        int first = ImageHeight, end = 0;
        for (int y = map.FirstRow; y <= map.LastRow; y++)
        {
            if (_litFrom[y] >= _litEnd[y]) continue;
            first = Math.Min(first, y);
            end = y + 1;
        }
        IncludeChangedRows(first, end);
    }

    private void MirrorSomeRows(int job)
    {
        var map = _mirrorNow!;
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        var at = map.Pixel;
        var sourceX = map.SourceX;
        var sourceY = map.SourceY;
        var weight = map.Weight;
        int w = ImageWidth, bottom = ImageHeight - 1;
        bool inPlace = _mirrorInPlace;
        int y0 = map.FirstRow + job * MirrorRows, y1 = Math.Min(map.LastRow + 1, y0 + MirrorRows);
        for (int y = y0; y < y1; y++)
        {
            var (start, end) = map.Row(y);
            int from = end, to = start;
            for (int k = start; k < end; k++)
            {
                int x = sourceX[k], sy = sourceY[k];
                uint mid = pixels[sy * w + x];
                uint up = pixels[Math.Max(0, sy - MirrorMap.TapRows) * w + x];
                uint down = pixels[Math.Min(bottom, sy + MirrorMap.TapRows) * w + x];
                uint value = 0;
                if (((mid | up | down) & 0x00FFFFFFu) != 0)
                {
                    uint under = pixels[at[k]];
                    // Light in display steps, as the shader's output is rounded to them and added.
                    float f = weight[k] * (under >> 24) * (1f / 255f);
                    uint r = (uint)(((mid & 0xFF) + (up & 0xFF) + (down & 0xFF)) * f + 0.5f);
                    uint g = (uint)((((mid >> 8) & 0xFF) + ((up >> 8) & 0xFF) + ((down >> 8) & 0xFF)) * f + 0.5f);
                    uint b = (uint)((((mid >> 16) & 0xFF) + ((up >> 16) & 0xFF) + ((down >> 16) & 0xFF)) * f + 0.5f);
                    if ((r | g | b) != 0)
                    {
                        value = Math.Min(255u, (under & 0xFF) + r) | (Math.Min(255u, ((under >> 8) & 0xFF) + g) << 8)
                            | (Math.Min(255u, ((under >> 16) & 0xFF) + b) << 16) | (under & 0xFF000000u);
                        from = Math.Min(from, k);
                        to = k + 1;
                    }
                }
                if (!inPlace) _mirrorValues[k] = value;
                else if (value != 0) pixels[at[k]] = value;
            }
            if (from < to) (_litFrom[y], _litEnd[y]) = (from, to);
        }
    }

    private void PutMirroredRows(int job)
    {
        var map = _mirrorNow!;
        var pixels = MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan());
        var at = map.Pixel;
        int y0 = map.FirstRow + job * MirrorRows, y1 = Math.Min(map.LastRow + 1, y0 + MirrorRows);
        for (int y = y0; y < y1; y++)
            for (int k = _litFrom[y]; k < _litEnd[y]; k++)
                if (_mirrorValues[k] != 0) pixels[at[k]] = _mirrorValues[k];
    }

    private void IncludeChangedRows(int first, int end)
    {
        if (end <= first) return;
        if (ChangedRowCount > 0)
        {
            first = Math.Min(first, ChangedFirstRow);
            end = Math.Max(end, ChangedFirstRow + ChangedRowCount);
        }
        ChangedFirstRow = first;
        ChangedRowCount = end - first;
    }
}
