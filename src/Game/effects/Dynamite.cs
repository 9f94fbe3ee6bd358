using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>Dynamite: when its fuse has burned out it blasts with two emitters, leaves a large ground mark and sinks below the ground.</summary>
[DataName("DYNAMIT")]
public sealed class Dynamite : Behaviour, IFireworkKind
{
    private static readonly Vector3 BlastPoint = new(0f, 0.35f, 0f);
    // Just above the launch pad's surface, so the mark shows on the pad as well as on the grass.
    private static readonly Vector3 MarkPoint = new(0f, 0.008f, 0f);
    private const float MarkSize = 2.5f;

    [DataName("boom_part")] public Emitter? Blast;
    [DataName("boom_part2")] public Emitter? SecondBlast;
    [DataName("boomd2")] internal Emitter? idleBlast;
    [DataName("boomd3")] internal Emitter? idleSecondBlast;
    [DataName("boom_sled")] public SceneObject? GroundMark;
    internal float anglex, angley, anglez;
    [DataName("boom")] internal bool exploded;
    [DataName("Expl")] public List<AudioClip> BangSounds = new();
    internal AudioSource? audio;

    protected override void OnFirstFrame()
    {
        if (SceneObject.ChildCount > 1) audio = SceneObject.GetChild(1).GetComponent<AudioSource>();
        (anglex, angley, anglez) = StartupLean.Lean(SceneObject, Random, 3f, 30f);
        // Both blasts wait idle at the launch site until the fuse has burned out.
        if (Blast != null) idleBlast = Instantiate(Blast, BlastPoint, Quaternion.Identity);
        if (SecondBlast != null) idleSecondBlast = Instantiate(SecondBlast, BlastPoint, Euler.ToQuaternion(-90f, 0f, 0f));
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (exploded || !FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        var clip = ClipChoice.Pick(Random, BangSounds);
        if (audio != null)
        {
            audio.MinDistance = 20f;
            audio.MaxDistance = 400f;
            audio.Clip = clip;
            audio.Play();
        }
        var site = LaunchSite.Under(Transform);
        foreach (var blast in new[] { idleBlast, idleSecondBlast })
        {
            if (blast == null) continue;
            blast.Transform.Position = site + BlastPoint;
            blast.Play();
        }
        angley = Random.Range(0, 360);
        var mark = GroundMark != null ? Instantiate(GroundMark, site + MarkPoint, Euler.ToQuaternion(90f, 0f, angley)) : null;
        int r = Random.Range(0, 360);
        if (mark != null)
        {
            mark.Transform.LocalScale = new Vector3(MarkSize, MarkSize, 1f);
            mark.Transform.Rotate(0f, 0f, r);
        }
        Transform.Translate(0f, -1f, 0f);
        exploded = true;
    }

    public string KindName => "dynamite";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedClips("DYNAMIT.Expl", BangSounds, 1, "the dynamite blasts with one of these");
        check.NeedChildAudio(SceneObject, 1, "dynamite plays its blast on its second child");
        check.NeedEmitter("DYNAMIT.boom_part", Blast, "explosion emitter template", waitsIdle: true);
        check.NeedEmitter("DYNAMIT.boom_part2", SecondBlast, "second explosion emitter template", waitsIdle: true);
        if (GroundMark == null) check.Add("DYNAMIT.boom_sled", "no ground mark template");
    }
}
