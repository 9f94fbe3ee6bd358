using Raylib_cs;
using EngineTexture = Fireworks.Engine.Rendering.Texture;

namespace Fireworks.Engine.Raylib.Rendering;

/// <summary>Uploads engine textures on first use (with mipmaps, repeating, trilinear) and remembers them on the texture.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly List<Texture2D> _uploaded = new();

    public TextureCache()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>raylib's 1 x 1 white texture, for surfaces without one.</summary>
    public Texture2D White { get; }

    public Texture2D Of(EngineTexture? texture, bool repeat = true)
    {
        if (texture is null) return White;
        if (texture.BackendHandle is Texture2D ready) return ready;
        var uploaded = Upload(texture.Pixels, texture.Width, texture.Height, repeat);
        texture.BackendHandle = uploaded;
        return uploaded;
    }

    /// <summary>RGBA8 pixels, top row first, as a texture owned by this cache.</summary>
    public Texture2D Upload(byte[] rgba, int width, int height, bool repeat, bool mipmaps = true)
    {
        var tex = Create(rgba, width, height, repeat, mipmaps);
        _uploaded.Add(tex);
        return tex;
    }

    /// <summary>A texture of RGBA8 pixels that the caller owns.</summary>
    public static Texture2D Create(byte[] rgba, int width, int height, bool repeat, bool mipmaps)
    {
        // The mipmap chain is made here and uploaded with the image: mipmaps that the driver makes
        // itself (glGenerateMipmap) make every later draw with the texture slow on software OpenGL.
        var (data, levels) = mipmaps ? MipChain(rgba, width, height) : (rgba, 1);
        Texture2D tex;
        fixed (byte* p = data)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The image followed by each half-size level down to 1 x 1 (2 x 2 box filter), as raylib lays out mipmapped images.</summary>
    private static (byte[] data, int levels) MipChain(byte[] rgba, int width, int height)
    {
        var levels = new List<(byte[] pixels, int w, int h)> { (rgba, width, height) };
        while (levels[^1].w > 1 || levels[^1].h > 1)
        {
            var (src, w, h) = levels[^1];
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var dst = new byte[nw * nh * 4];
            for (int y = 0; y < nh; y++)
                for (int x = 0; x < nw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                        int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                        int sum = src[(y0 * w + x0) * 4 + c] + src[(y0 * w + x1) * 4 + c] + src[(y1 * w + x0) * 4 + c] + src[(y1 * w + x1) * 4 + c];
                        dst[(y * nw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
            levels.Add((dst, nw, nh));
        }
        var data = new byte[levels.Sum(l => l.pixels.Length)];
        int offset = 0;
        foreach (var (pixels, _, _) in levels)
        {
            pixels.CopyTo(data, offset);
            offset += pixels.Length;
        }
        return (data, levels.Count);
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib_cs.Raylib.UnloadTexture(t);
        _uploaded.Clear();
    }
}
