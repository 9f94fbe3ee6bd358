using System.Numerics;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// How a surface looks: main colour, main texture with offset and tiling, and a glow. Copying a
/// template copies its materials, so changing a copy's material never touches the template.
/// </summary>
public sealed class Material : ICopyOnInstantiate
{
    public Material(string name = "Material") => Name = name;

    /// <summary>A new material with the same values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureOffset = source.TextureOffset;
        TextureScale = source.TextureScale;
        Emission = source.Emission;
        Unlit = source.Unlit;
        Reflection = source.Reflection;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off by itself (a glowing fuse tip, a lit window), through its texture's colour.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn with its colour only, unaffected by lights.</summary>
    public bool Unlit { get; set; }

    /// <summary>How much a flat, still surface (water, wet ground) mirrors the sky and the bursts above it, 0 to 1.</summary>
    public float Reflection { get; set; }

    public object CopyFor(CloneMap map) => new Material(this);

    public override string ToString() => $"Material({Name})";
}
