using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>
/// A firecracker: it needs no fuse child. From the tap it counts down with its own flame, smoke
/// and sparks, shows its burnt texture, then bangs, leaves a ground mark and sinks below the ground.
/// </summary>
[DataName("korsar")]
public sealed class Firecracker : Behaviour, IFireworkKind
{
    private static readonly Vector3 BlastPoint = new(0f, 0.2f, 0f);
    // Just above the launch pad's surface, so the mark shows on the pad as well as on the grass.
    private static readonly Vector3 MarkPoint = new(0f, 0.008f, 0f);

    [DataName("boomd")] public Emitter? Blast;
    [DataName("boomd2")] internal Emitter? idleBlast;
    [DataName("boom_sled")] public SceneObject? GroundMark;
    public float Wait = 3f;
    [DataName("Wait_smoke")] public float FlameOutAt = 3f;
    [DataName("Wait_iskr")] public float SparksOutAt = 3f;
    [DataName("randomang")] public float MaxLean = 4f;
    [DataName("flame_part")] public Emitter? Flame;
    [DataName("smoke_part")] public Emitter? Smoke;
    [DataName("iskr_part")] public Emitter? Sparks;
    [DataName("mat_id")] public int BurntMaterial;
    public float offset = 0.125f;
    [DataName("Expl")] public List<AudioClip> BangSounds = new();
    [DataName("boomSledSize")] public float GroundMarkSize;
    internal float anglex, angley, anglez;
    [DataName("flame")] internal bool lit;
    [DataName("smoke")] internal bool exploded;
    [DataName("audios")] internal AudioSource? audio;

    protected override void OnFirstFrame()
    {
        audio = GetComponent<AudioSource>();
        (anglex, angley, anglez) = StartupLean.Lean(SceneObject, Random, MaxLean, 30f);
        // Created now and kept idle, so the bang costs nothing at the moment it happens.
        if (Blast != null) idleBlast = Instantiate(Blast, BlastPoint, Quaternion.Identity);
    }

    protected override void OnFrame()
    {
        var item = GetComponent<Pyrotechnics>();
        if (item == null || !item.Lit) return;
        // Keeps running after the bang, to no further effect.
        Wait -= Time.DeltaTime;
        if (!lit) Light();
        if (Wait < FlameOutAt)
        {
            if (Flame != null) Flame.Stop();
            ShowBurnt();
        }
        if (Wait < SparksOutAt && Sparks != null) Sparks.Stop();
        if (Wait <= 0f && !exploded) Explode();
    }

    private void Light()
    {
        if (audio != null) audio.Play();
        if (Flame != null) Flame.Play();
        if (Smoke != null) Smoke.Play();
        if (Sparks != null) Sparks.Play();
        lit = true;
    }

    private void ShowBurnt()
    {
        var body = GetComponent<Renderer>();
        if (body == null || BurntMaterial < 0 || BurntMaterial >= body.Materials.Count) return;
        body.Materials[BurntMaterial].TextureOffset = new Vector2(offset, 0f);
    }

    private void Explode()
    {
        var item = GetComponent<Pyrotechnics>();
        if (item != null) item.MarkBreak(Time.PreciseTime);
        var clip = ClipChoice.Pick(Random, BangSounds);
        if (audio != null)
        {
            audio.MaxDistance = 300f;
            // The hiss was heard where the player looks; the bang is heard from the camera, after its flash.
            audio.Near = false;
            audio.Clip = clip;
            audio.Play();
        }
        var site = LaunchSite.Under(Transform);
        if (idleBlast != null)
        {
            idleBlast.Transform.Position = site + BlastPoint;
            idleBlast.Play();
        }
        angley = Random.Range(0, 360);
        if (GroundMark != null)
        {
            var mark = Instantiate(GroundMark, site + MarkPoint, Euler.ToQuaternion(90f, 0f, angley));
            mark.Transform.LocalScale = new Vector3(GroundMarkSize, GroundMarkSize, 1f);
        }
        Transform.Translate(0f, -1f, 0f);
        if (Smoke != null) Smoke.Stop();
        exploded = true;
    }

    public string KindName => "firecracker";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => false;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedClips("korsar.Expl", BangSounds, 1, "the firecracker bangs with one of these");
        var body = GetComponent<Renderer>();
        int materials = body == null ? 0 : body.Materials.Count;
        if (body != null && (BurntMaterial < 0 || BurntMaterial >= materials))
            check.Add("korsar.mat_id", $"{BurntMaterial} is not a material of the root's Renderer (it has {materials}); that material shows the burnt wrap");
        check.NeedOwnAudio(SceneObject, "firecracker plays its hiss and its bang there");
        check.NeedEmitter("korsar.boomd", Blast, "explosion emitter template", waitsIdle: true);
        if (GroundMark == null) check.Add("korsar.boom_sled", "no ground mark template");
        check.NeedEmitter("korsar.flame_part", Flame, "flame emitter");
        check.NeedEmitter("korsar.smoke_part", Smoke, "smoke emitter");
        check.NeedEmitter("korsar.iskr_part", Sparks, "spark emitter");
    }
}
