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
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        if (mipmaps)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        }
        else Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _uploaded.Add(tex);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) Raylib_cs.Raylib.UnloadTexture(t);
        _uploaded.Clear();
    }
}
