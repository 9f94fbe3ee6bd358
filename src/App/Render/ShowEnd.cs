using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;

namespace Fireworks.App.Render;

/// <summary>
/// When a show played without a set length is over: no cue still to come, no spark on a fuse, no
/// fuse of a lit firework still burning, and then the sky dark and quiet (nothing glowing, no
/// sound) for <see cref="QuietSeconds"/>. The show's smoke may still hang in the sky: it takes a
/// minute or two to clear, and a video of it clearing would be a minute of dark sky.
/// </summary>
public sealed class ShowEnd
{
    public const double QuietSeconds = 2.0;

    private double _quietSince = double.NaN;

    public bool Over(World world)
    {
        double now = world.Time.PreciseTime;
        if (Busy(world))
        {
            _quietSince = double.NaN;
            return false;
        }
        if (double.IsNaN(_quietSince)) _quietSince = now;
        return now - _quietSince >= QuietSeconds;
    }

    private static bool Busy(World world)
    {
        var stage = ShowStage.Instance;
        var links = FuseLinks.Instance;
        if ((stage != null && stage.CuesPending) || (links != null && links.Burning)) return true;
        foreach (var fuse in world.All<Fuse>())
        {
            var firework = fuse.SceneObject.Parent;
            var item = firework != null ? firework.GetComponent<Pyrotechnics>() : null;
            if (item != null && item.Lit && !fuse.BurnedOut) return true;
        }
        var particles = world.GetSystem<ParticleSystem>();
        var audio = world.GetSystem<AudioSystem>();
        return (particles is not null && particles.LiveAdditive > 0) || (audio is not null && audio.Mixer.ActiveVoices > 0);
    }
}
