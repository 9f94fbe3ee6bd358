namespace Fireworks.Engine.Rendering;

/// <summary>An image asset: RGBA8 pixels, top row first. The renderer uploads it once.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Set by the renderer when it has uploaded the pixels.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
