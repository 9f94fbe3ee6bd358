using System.Numerics;

namespace Fireworks.Engine.Rendering;

/// <summary>A picture for the UI: a texture, or a part of one (in pixels, origin top-left).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, Vector4? rect = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect ?? new Vector4(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>x, y, width, height in pixels of <see cref="Texture"/>.</summary>
    public Vector4 Rect { get; }

    public override string ToString() => $"Sprite({Name})";
}
