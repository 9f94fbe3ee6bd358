using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>How an effect behaviour learns that its fuse has burned out: it asks the "FIT" child every frame.</summary>
public static class FuseCheck
{
    public const string FuseName = "FIT";

    /// <summary>
    /// True once the fuse on the direct child named "FIT" has set its burned-out flag; false without
    /// such a fuse. <paramref name="fuse"/> keeps the fuse found, so a firework waiting to be lit
    /// does not search its children every frame; it is looked for again once it is gone or has
    /// left the firework.
    /// </summary>
    public static bool BurnedOut(SceneObject firework, ref Fuse? fuse)
    {
        if (fuse == null || !IsFuseOf(fuse, firework)) fuse = Find(firework);
        return fuse != null && fuse.BurnedOut;
    }

    private static bool IsFuseOf(Fuse fuse, SceneObject firework) => ReferenceEquals(fuse.SceneObject.Parent, firework);

    private static Fuse? Find(SceneObject firework)
    {
        var child = firework.Find(FuseName);
        return child == null ? null : child.GetComponent<Fuse>();
    }
}
