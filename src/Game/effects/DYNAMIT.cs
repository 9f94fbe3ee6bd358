using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>Dynamite: when its fuse has burned out it blasts with two emitters, leaves a large ground mark and sinks below the ground.</summary>
public sealed class DYNAMIT : Behaviour, IFireworkKind
{
    private static readonly Vector3 BlastPoint = new(0f, 0.35f, 0f);
    // Just above the launch pad's surface, so the mark shows on the pad as well as on the grass.
    private static readonly Vector3 MarkPoint = new(0f, 0.008f, 0f);
    private const float MarkSize = 2.5f;

    public Emitter? boom_part;
    public Emitter? boom_part2;
    internal Emitter? boomd2;
    internal Emitter? boomd3;
    public SceneObject? boom_sled;
    internal float anglex, angley, anglez;
    internal bool boom;
    public List<AudioClip> Expl = new();
    internal AudioSource? audio;

    protected override void OnFirstFrame()
    {
        if (SceneObject.ChildCount > 1) audio = SceneObject.GetChild(1).GetComponent<AudioSource>();
        anglex = Random.Range(-3f, 3f);
        angley = Random.Range(-30f, 30f);
        anglez = Random.Range(-3f, 3f);
        Transform.Rotate(anglex, angley, anglez);
        StartupLean.LevelFirstChild(SceneObject);
        // Both blasts wait idle at the launch site until the fuse has burned out.
        if (boom_part != null) boomd2 = Instantiate(boom_part, BlastPoint, Quaternion.Identity);
        if (boom_part2 != null) boomd3 = Instantiate(boom_part2, BlastPoint, Euler.ToQuaternion(-90f, 0f, 0f));
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private fitil? _fuse;

    protected override void OnFrame()
    {
        if (boom || !FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        var clip = ClipChoice.Pick(Random, Expl);
        if (audio != null)
        {
            audio.MinDistance = 20f;
            audio.MaxDistance = 400f;
            audio.Clip = clip;
            audio.Play();
        }
        var site = LaunchSite.Under(Transform);
        foreach (var blast in new[] { boomd2, boomd3 })
        {
            if (blast == null) continue;
            blast.Transform.Position = site + BlastPoint;
            blast.Play();
        }
        angley = Random.Range(0, 360);
        var mark = boom_sled != null ? Instantiate(boom_sled, site + MarkPoint, Euler.ToQuaternion(90f, 0f, angley)) : null;
        int r = Random.Range(0, 360);
        if (mark != null)
        {
            mark.Transform.LocalScale = new Vector3(MarkSize, MarkSize, 1f);
            mark.Transform.Rotate(0f, 0f, r);
        }
        Transform.Translate(0f, -1f, 0f);
        boom = true;
    }

    public string KindName => "dynamite";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedClips("DYNAMIT.Expl", Expl, 1, "the dynamite blasts with one of these");
        check.NeedChildAudio(SceneObject, 1, "dynamite plays its blast on its second child");
        check.NeedEmitter("DYNAMIT.boom_part", boom_part, "explosion emitter template", waitsIdle: true);
        check.NeedEmitter("DYNAMIT.boom_part2", boom_part2, "second explosion emitter template", waitsIdle: true);
        if (boom_sled == null) check.Add("DYNAMIT.boom_sled", "no ground mark template");
    }
}
