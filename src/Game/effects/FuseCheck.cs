using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>How an effect behaviour learns that its fuse has burned out: it asks the "FIT" child every frame.</summary>
public static class FuseCheck
{
    public const string FuseName = "FIT";

    /// <summary>True once the fuse on the direct child named "FIT" has set its burned-out flag; false without such a fuse.</summary>
    public static bool BurnedOut(SceneObject firework)
    {
        var child = firework.Find(FuseName);
        if (child == null) return false;
        var fuse = child.GetComponent<fitil>();
        return fuse != null && fuse.fit_stop;
    }
}
