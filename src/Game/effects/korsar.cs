/*
 * Runs a firecracker from lighting to bang on a single countdown, and describes it to the rest of
 * the game through IFireworkKind. Setup tilts the body and prepares the explosion; after that each
 * frame waits until the Pyrotechnics on the same object is activ. Then Wait falls by the frame
 * time and is compared with the thresholds, so even one long frame lights first, burns next and
 * bangs last. The flags flame and smoke make lighting and the bang happen once. Parts that are
 * null are skipped while running, and CheckTemplate is where they get reported.
 */
#pragma warning disable CS8981 // the firecracker keeps the game's own lower-case class name
using System.Numerics;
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
public sealed class korsar : Behaviour, IFireworkKind
{
    private static readonly Vector3 BlastPoint = new(0f, 0.2f, 0f);
    // Just above the launch pad's surface, so the mark shows on the pad as well as on the grass.
    private static readonly Vector3 MarkPoint = new(0f, 0.008f, 0f);

    public Emitter? boomd;
    internal Emitter? boomd2;
    public SceneObject? boom_sled;
    public float Wait = 3f;
    /// <summary>
    /// A level of remaining Wait, not a delay of its own: with Wait 5 and Wait_smoke 2 the flame
    /// stops and the burnt wrap shows about 3 seconds after lighting. Wait_iskr works the same way
    /// for the sparks.
    /// </summary>
    public float Wait_smoke = 3f;
    public float Wait_iskr = 3f;
    public float randomang = 4f;
    public Emitter? flame_part;
    public Emitter? smoke_part;
    public Emitter? iskr_part;
    public int mat_id;
    public float offset = 0.125f;
    public List<AudioClip> Expl = new();
    public float boomSledSize;
    internal float anglex, angley, anglez;
    internal bool flame;
    /// <summary>
    /// Set by Explode to mark that the bang has happened; it does not tell whether smoke_part is
    /// playing.
    /// </summary>
    internal bool smoke;
    internal AudioSource? audios;

    protected override void OnFirstFrame()
    {
        audios = GetComponent<AudioSource>();
        anglex = Random.Range(-randomang, randomang);
        angley = Random.Range(-30f, 30f);
        anglez = Random.Range(-randomang, randomang);
        Transform.Rotate(anglex, angley, anglez);
        StartupLean.LevelFirstChild(SceneObject);
        // Created now and kept idle, so the bang costs nothing at the moment it happens.
        if (boomd != null) boomd2 = Instantiate(boomd, BlastPoint, Quaternion.Identity);
    }

    protected override void OnFrame()
    {
        var item = GetComponent<Pyrotechnics>();
        if (item == null || !item.activ) return;
        // Keeps running after the bang, to no further effect.
        Wait -= Time.DeltaTime;
        if (!flame) Light();
        if (Wait < Wait_smoke)
        {
            if (flame_part != null) flame_part.Stop();
            // Runs again every frame below the threshold, which is harmless because it sets the
            // same fixed offset each time.
            ShowBurnt();
        }
        if (Wait < Wait_iskr && iskr_part != null) iskr_part.Stop();
        if (Wait <= 0f && !smoke) Explode();
    }

    private void Light()
    {
        if (audios != null) audios.Play();
        if (flame_part != null) flame_part.Play();
        if (smoke_part != null) smoke_part.Play();
        if (iskr_part != null) iskr_part.Play();
        flame = true;
    }

    private void ShowBurnt()
    {
        var body = GetComponent<Renderer>();
        // mat_id is a zero-based index, so with 2 materials only 0 and 1 pass; otherwise the wrap
        // stays as it is.
        if (body == null || mat_id < 0 || mat_id >= body.Materials.Count) return;
        body.Materials[mat_id].TextureOffset = new Vector2(offset, 0f);
    }

    private void Explode()
    {
        var clip = ClipChoice.Pick(Random, Expl);
        if (audios != null)
        {
            audios.MaxDistance = 300f;
            // The bang takes over the source that played the hiss, so both share one clip slot.
            audios.Clip = clip;
            audios.Play();
        }
        // Taken before the body is moved down, since the blast and the mark are both placed from
        // it.
        var site = LaunchSite.Under(Transform);
        if (boomd2 != null)
        {
            boomd2.Transform.Position = site + BlastPoint;
            boomd2.Play();
        }
        angley = Random.Range(0, 360);
        if (boom_sled != null)
        {
            // The 90 degree pitch lays the mark flat, and angley, reused here, gives it a random
            // turn.
            var mark = Instantiate(boom_sled, site + MarkPoint, Euler.ToQuaternion(90f, 0f, angley));
            mark.Transform.LocalScale = new Vector3(boomSledSize, boomSledSize, 1f);
        }
        Transform.Translate(0f, -1f, 0f);
        if (smoke_part != null) smoke_part.Stop();
        smoke = true;
    }

    public string KindName => "firecracker";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => false;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedClips("korsar.Expl", Expl, 1, "the firecracker bangs with one of these");
        var body = GetComponent<Renderer>();
        int materials = body == null ? 0 : body.Materials.Count;
        if (body != null && (mat_id < 0 || mat_id >= materials))
            check.Add("korsar.mat_id", $"{mat_id} is not a material of the root's Renderer (it has {materials}); that material shows the burnt wrap");
        check.NeedOwnAudio(SceneObject, "firecracker plays its hiss and its bang there");
        check.NeedEmitter("korsar.boomd", boomd, "explosion emitter template", waitsIdle: true);
        if (boom_sled == null) check.Add("korsar.boom_sled", "no ground mark template");
        check.NeedEmitter("korsar.flame_part", flame_part, "flame emitter");
        check.NeedEmitter("korsar.smoke_part", smoke_part, "smoke emitter");
        check.NeedEmitter("korsar.iskr_part", iskr_part, "spark emitter");
    }
}
