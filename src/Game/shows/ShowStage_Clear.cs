using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

// Clearing the launch site for a new show.
public sealed partial class ShowStage
{
    /// <summary>
    /// Takes everything off the launch site: every firework (placed, spent or a placement preview),
    /// what their bursts left on the ground (casings, scorch marks), the fuses between them and the
    /// timeline's cues. The venue, the seat, the music and the view stay.
    /// </summary>
    public void ClearSite()
    {
        foreach (var firework in LiveWorld.FindObjectsWithTag(Pyrotechnics.PyroTag)) Destroy(firework);
        LiveWorld.DestroyTagged(Pyrotechnics.ExplosionTag);
        _placed.Clear();
        _cues.Clear();
        _nextCue = 0;
        var links = FuseLinks.Instance;
        if (links != null) links.Clear();
    }
}
