namespace Fireworks.Engine.Scene;

/// <summary>Copies a hierarchy (template content or live objects) into a world, without lifecycle steps.</summary>
internal static class ObjectCopier
{
    /// <summary>Builds the copy of <paramref name="source"/> and everything beneath it; fields are remapped through <paramref name="map"/>.</summary>
    public static SceneObject CopyHierarchy(SceneObject source, SceneObject? parent, World world, CloneMap map, List<(Component original, Component copy)> components)
    {
        var copy = parent is null ? CreateRoot(source.Name, world) : parent.CreateChild(source.Name);
        CopyObjectState(source, copy);
        map.Add(source, copy);
        foreach (var c in source.Components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the original reference.
            if (c.IsDestroyed) continue;
            var cc = (Component)(Activator.CreateInstance(c.GetType())
                ?? throw new InvalidOperationException($"Cannot construct {c.GetType().Name}."));
            copy.Attach(cc);
            map.Add(c, cc);
            components.Add((c, cc));
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyHierarchy(child, copy, world, map, components);
        return copy;
    }

    /// <summary>Copies the field values of every component once the whole map is known.</summary>
    public static void CopyFields(CloneMap map, List<(Component original, Component copy)> components)
    {
        foreach (var (original, copy) in components)
        {
            // CopiedFields stops below Behaviour, so the enabled flag kept there has to be carried
            // over by hand.
            if (copy is Behaviour bc && original is Behaviour bo) bc.Enabled = bo.Enabled;
            foreach (var field in CloneMap.CopiedFields(original.GetType()))
                field.SetValue(copy, map.CopyValue(field.GetValue(original)));
        }
        // A loop of its own, so OnCopied finds the fields of all the copied components already
        // filled.
        foreach (var (_, copy) in components) copy.NotifyCopied(map);
    }

    private static SceneObject CreateRoot(string name, World world) => new(world, name);

    private static void CopyObjectState(SceneObject source, SceneObject copy)
    {
        copy.Tag = source.Tag;
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        if (!source.ActiveSelf) copy.SetActiveSilently(false);
    }
}
