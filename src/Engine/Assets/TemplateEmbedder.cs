using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Makes a detached object a copy of another template's root, with its components and children,
/// for "include". References inside the included template are remapped into the copy, exactly as
/// when a template is copied into a world, so the copy never points back into the original.
/// </summary>
internal static class TemplateEmbedder
{
    public static void Embed(SceneObject source, SceneObject target)
    {
        var map = new CloneMap();
        var components = new List<(Component original, Component copy)>();
        CopyInto(source, target, map, components);
        ObjectCopier.CopyFields(map, components);
    }

    private static void CopyInto(SceneObject source, SceneObject target, CloneMap map, List<(Component, Component)> components)
    {
        target.Name = source.Name;
        target.Tag = source.Tag;
        target.Transform.LocalPosition = source.Transform.LocalPosition;
        target.Transform.LocalRotation = source.Transform.LocalRotation;
        target.Transform.LocalScale = source.Transform.LocalScale;
        target.SetActiveSilently(source.ActiveSelf);
        map.Add(source, target);
        foreach (var c in source.Components)
        {
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            target.Attach(copy);
            map.Add(c, copy);
            components.Add((c, copy));
        }
        foreach (var child in source.Children)
            CopyInto(child, target.CreateChild(child.Name), map, components);
    }
}
