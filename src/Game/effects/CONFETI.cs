/*
 * Tilts the object a little at random on its first frame, then polls its Pyrotechnics every frame
 * until that is active, when the burst and its sound play once and zalpa makes later frames return
 * at once.
 */
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>Confetti: one burst in the frame it is lit; its second child (the cap) is removed.</summary>
public sealed class CONFETI : Behaviour
{
    public Emitter? zalp;
    internal bool zalpa;
    internal float anglex, anglez, angley;

    protected override void OnFirstFrame()
    {
        anglex = Random.Range(-3f, 3f);
        angley = Random.Range(-30f, 30f);
        anglez = Random.Range(-3f, 3f);
        Transform.Rotate(anglex, angley, anglez);
        StartupLean.LevelFirstChild(SceneObject);
    }

    protected override void OnFrame()
    {
        if (zalpa) return;
        var item = GetComponent<Pyrotechnics>();
        if (item == null || !item.activ) return;
        // Children count from 0, so index 1 exists only when there are at least two.
        if (SceneObject.ChildCount > 1) Destroy(SceneObject.GetChild(1));
        if (zalp != null) zalp.Play();
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Play();
        zalpa = true;
    }
}
