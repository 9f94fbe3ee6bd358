using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Fireworks.Engine.Threading;

namespace Fireworks.Engine.Rendering.Software;

/// <summary>
/// The night sky's stars, straight into the finished image after the tone map: a few thousand
/// points of four pixels each. They have no glow worth a bloom, and drawn this way a starry sky with
/// no fireworks in it costs no band of the image its clearing, bloom or tone map: only the pixels
/// the stars touched last frame are set back to black.
/// <list type="bullet">
/// <item>Reads the star field, the image's view (the stars are placed at the image's own size), the
/// meshes' depth (a star behind a mesh is left out) and which rows of the image this frame wrote anew.</item>
/// <item>Owns the stars' pixels of this frame and the last (<see cref="Slots"/>). Writes into the
/// finished image: last frame's star pixels back to black where the rows were not written anew,
/// this frame's added over what is there (seen through the smoke); adds their rows to the changed rows.</item>
/// <item><see cref="ParticleSplatter.Render"/> calls <see cref="Draw"/> after the stretch and before
/// the lake's reflection, which mirrors them too. One job, an item a chunk of stars, when there are any.</item>
/// </list>
/// </summary>
internal sealed class StarStage
{
    private const int StarChunk = 256;

    private readonly WorkerPool _workers;
    private readonly StretchStage _image;
    private readonly Action<int> _starJob;
    private int[] _starPixels = Array.Empty<int>(), _starPixelsBefore = Array.Empty<int>();
    private float[] _starR = Array.Empty<float>(), _starG = Array.Empty<float>(), _starB = Array.Empty<float>();
    private int _starPixelCount, _starPixelCountBefore;
    private int _starTop, _starBottom = -1;
    private StarField? _starField;
    private SplatView _imageView;
    private DepthRaster? _depth;
    private int _imageWidth, _imageHeight;
    private float _toDrawn, _exposure;

    public StarStage(WorkerPool workers, StretchStage image)
    {
        _workers = workers;
        _image = image;
        _starJob = CollectStars;
    }

    /// <summary>This frame's star pixels, four slots a star: indices into the image, -1 for none.</summary>
    public ReadOnlySpan<int> Slots => _starPixels.AsSpan(0, _starPixelCount);

    /// <summary>
    /// Lays the stars (none when <paramref name="stars"/> is) seen in <paramref name="imageView"/> into
    /// <paramref name="pixels"/>, the image the view is of, which is drawn at <paramref name="drawnWidth"/>
    /// (the depth's size); <paramref name="exposure"/> scales their light as the particles'.
    /// </summary>
    public void Draw(StarField? stars, byte[] pixels, in SplatView imageView, int drawnWidth, DepthRaster? depth, float exposure, ChangedRows changed)
    {
        _imageView = imageView;
        (_imageWidth, _imageHeight) = (imageView.Width, imageView.Height);
        _toDrawn = drawnWidth / (float)_imageWidth;
        _depth = depth;
        _exposure = exposure;
        var image = MemoryMarshal.Cast<byte, uint>(pixels.AsSpan());
        (_starPixels, _starPixelsBefore) = (_starPixelsBefore, _starPixels);
        _starPixelCountBefore = _starPixelCount;
        // Last frame's stars, where this frame's tone map did not write the band anew.
        for (int k = 0; k < _starPixelCountBefore; k++)
        {
            int i = _starPixelsBefore[k];
            if (i >= 0 && !_image.Rewritten(i / _imageWidth)) image[i] = ComposeStage.Black;
        }
        int top = _starTop, bottom = _starBottom;
        _starTop = _imageHeight;
        _starBottom = -1;
        _starPixelCount = 0;
        if (stars is not null)
        {
            EnsureStarRoom(stars.Count * 4);
            _starField = stars;
            // In parallel: asking the depth image about a star may draw a band of it. Each chunk
            // tone-maps its own slots too.
            _workers.Run((stars.Count + StarChunk - 1) / StarChunk, _starJob);
            _starPixelCount = stars.Count * 4;
            for (int k = 0; k < _starPixelCount; k += 4)
            {
                if (_starPixels[k] < 0) continue;
                int y = _starPixels[k] / _imageWidth;
                _starTop = Math.Min(_starTop, y);
                _starBottom = Math.Max(_starBottom, y + 1);
            }
        }
        for (int k = 0; k < _starPixelCount; k++)
        {
            int i = _starPixels[k];
            if (i < 0) continue;
            uint under = image[i];
            // Behind smoke a star shows as much as the scene does.
            float through = (under >> 24) / 255f;
            uint r = Math.Min(255u, (under & 0xFF) + (uint)(_starR[k] * through));
            uint g = Math.Min(255u, ((under >> 8) & 0xFF) + (uint)(_starG[k] * through));
            uint b = Math.Min(255u, ((under >> 16) & 0xFF) + (uint)(_starB[k] * through));
            image[i] = r | (g << 8) | (b << 16) | (under & 0xFF000000u);
        }
        top = Math.Min(top, _starTop);
        bottom = Math.Max(bottom, _starBottom);
        changed.Include(top, bottom + 1);
    }

    private void EnsureStarRoom(int needed)
    {
        if (_starPixels.Length >= needed) return;
        _starPixels = new int[needed];
        _starPixelsBefore = new int[needed];
        Array.Fill(_starPixelsBefore, -1);
        _starR = new float[needed];
        _starG = new float[needed];
        _starB = new float[needed];
    }

    /// <summary>
    /// One chunk of stars: each star's light spread over its four nearest pixels, twinkling, into
    /// the star's own four slots; a star behind a mesh or off the image leaves its slots empty (-1).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectStars(int chunk)
    {
        var stars = _starField!;
        var m = _imageView.WorldToView;
        float f = _imageView.Focal, cx = _imageWidth * 0.5f, cy = _imageHeight * 0.5f;
        // The depth image is made for the drawing size.
        float toDrawn = _toDrawn;
        // A point's light as the splats have it: the disc of the smallest radius, spread bilinearly.
        float energy = MathF.PI * SplatStage.PointFloor * SplatStage.PointFloor / 3f * _exposure;
        for (int s = chunk * StarChunk; s < Math.Min(stars.Count, (chunk + 1) * StarChunk); s++)
        {
            _starPixels.AsSpan(s * 4, 4).Fill(-1);
            // Below the horizon a star is behind the ground: no need to ask the depth image.
            if (stars.Directions[s].Y <= 0f) continue;
            var d = Vector3.TransformNormal(stars.Directions[s], m);
            if (d.Z < 0.05f) continue;
            float sx = cx + d.X * f / d.Z, sy = cy - d.Y * f / d.Z;
            if (sx < 1f || sy < 1f || sx >= _imageWidth - 1 || sy >= _imageHeight - 1) continue;
            if (_depth is not null && _depth.Covers(sx * toDrawn, sy * toDrawn)) continue;
            float twinkle = stars.Visibility * (0.75f + 0.25f * MathF.Sin(stars.Time * 2.3f + stars.Phases[s] * 7f) * MathF.Sin(stars.Time * 0.9f + stars.Phases[s]));
            var c = stars.Colors[s] * (twinkle * energy);
            float px = sx - 0.5f, py = sy - 0.5f;
            int ix = (int)px, iy = (int)py;
            float fx = px - ix, fy = py - iy;
            SetStarPixel(s * 4, ix, iy, (1f - fx) * (1f - fy), c);
            SetStarPixel(s * 4 + 1, ix + 1, iy, fx * (1f - fy), c);
            SetStarPixel(s * 4 + 2, ix, iy + 1, (1f - fx) * fy, c);
            SetStarPixel(s * 4 + 3, ix + 1, iy + 1, fx * fy, c);
        }
        int first = chunk * StarChunk * 4;
        ToneMapStars(first, Math.Min(stars.Count * 4, first + StarChunk * 4));
    }

    private void SetStarPixel(int slot, int x, int y, float weight, Vector3 light)
    {
        _starPixels[slot] = y * _imageWidth + x;
        _starR[slot] = light.X * weight;
        _starG[slot] = light.Y * weight;
        _starB[slot] = light.Z * weight;
    }

    /// <summary>Star slots [<paramref name="from"/>, <paramref name="to"/>) through the same tone map as the particles, to display values of 0 to 255.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ToneMapStars(int from, int to)
    {
        int lanes = Vector<float>.Count;
        int k = from;
        for (; k + lanes <= to; k += lanes)
        {
            var (r, g, b) = ComposeStage.ToneMap(new Vector<float>(_starR, k), new Vector<float>(_starG, k), new Vector<float>(_starB, k));
            ToDisplay(r).CopyTo(_starR, k);
            ToDisplay(g).CopyTo(_starG, k);
            ToDisplay(b).CopyTo(_starB, k);
        }
        // The last few, through a group of their own.
        if (k < to)
        {
            int n = to - k;
            var (r, g, b) = ComposeStage.ToneMap(Load(_starR, k, n), Load(_starG, k, n), Load(_starB, k, n));
            Store(ToDisplay(r), _starR, k, n);
            Store(ToDisplay(g), _starG, k, n);
            Store(ToDisplay(b), _starB, k, n);
        }
    }

    private static Vector<float> ToDisplay(Vector<float> v) => Vector.Min(Vector<float>.One, v) * new Vector<float>(255f);

    private static Vector<float> Load(float[] values, int at, int n)
    {
        Span<float> group = stackalloc float[Vector<float>.Count];
        group.Clear();
        values.AsSpan(at, n).CopyTo(group);
        return new Vector<float>(group);
    }

    private static void Store(Vector<float> v, float[] values, int at, int n)
    {
        Span<float> group = stackalloc float[Vector<float>.Count];
        v.CopyTo(group);
        group[..n].CopyTo(values.AsSpan(at, n));
    }
}
