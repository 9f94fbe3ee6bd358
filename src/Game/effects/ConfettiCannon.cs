/*
 * Leans the cannon at random on its first frame, then watches the Pyrotechnics on the same object
 * and fires once when it is lit. It reads that state directly and looks for no fuse, so
 * WaitsForFuse is false. CheckTemplate reports the missing pieces that OnFrame would otherwise
 * skip in silence.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>Confetti: one burst in the frame it is lit; its second child (the cap) is removed.</summary>
[DataName("CONFETI")]
public sealed class ConfettiCannon : Behaviour, IFireworkKind
{
    [DataName("zalp")] public Emitter? Confetti;
    [DataName("zalpa")] internal bool fired;
    internal float anglex, anglez, angley;

    protected override void OnFirstFrame()
    {
        (anglex, angley, anglez) = StartupLean.Lean(SceneObject, Random, 3f, 30f);
    }

    protected override void OnFrame()
    {
        if (fired) return;
        var item = GetComponent<Pyrotechnics>();
        if (item == null || !item.Lit) return;
        if (SceneObject.ChildCount > 1) Destroy(SceneObject.GetChild(1));
        if (Confetti != null) Confetti.Play();
        var audio = GetComponent<AudioSource>();
        if (audio != null) audio.Play();
        // Set even when the emitter or sound was missing, so a shot with absent parts still counts
        // and is not retried.
        fired = true;
    }

    public string KindName => "confetti";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => false;

    public void CheckTemplate(TemplateCheck check)
    {
        var root = SceneObject;
        // The else keeps GetChild(1) from being asked for when there are fewer than two children.
        if (root.ChildCount < 2) check.Add("children", "no second child: the confetti cannon throws off its second child (its cap) when it fires");
        else if (TemplateCheck.Holds(root.GetChild(1), Confetti))
            check.Add("children[1]", "holds the confetti emitter; the cannon removes its second child as it fires, so put its cap second");
        check.NeedEmitter("CONFETI.zalp", Confetti, "confetti emitter");
        check.NeedOwnAudio(SceneObject, "confetti cannon plays its pop there");
    }
}
