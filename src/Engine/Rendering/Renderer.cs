using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>Draws a mesh with one or more materials (several materials cover the parts of a shape, e.g. a cylinder's side and caps).</summary>
public sealed class Renderer : Component
{
    public Mesh? Mesh;
    public List<Material> Materials = new() { new Material() };
    public bool Visible = true;

    /// <summary>The first material. Setting it replaces the first entry.</summary>
    public Material Material
    {
        get
        {
            if (Materials.Count == 0) Materials.Add(new Material());
            return Materials[0];
        }
        set
        {
            if (Materials.Count == 0) Materials.Add(value);
            else Materials[0] = value;
        }
    }
}
