namespace Fireworks.Engine.Rendering;

/// <summary>The built-in shapes the renderer can draw; a model is a hierarchy of them in a template.</summary>
public enum MeshShape
{
    Box,
    Cylinder,
    Cone,
    Sphere,
    Plane,
    Quad,
}

/// <summary>A mesh asset: one of the built-in shapes, unit sized (the object's scale sizes it).</summary>
public sealed class Mesh
{
    public Mesh(string name, MeshShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }
    public MeshShape Shape { get; }

    public override string ToString() => $"Mesh({Name}, {Shape})";
}
