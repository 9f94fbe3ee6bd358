using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>
/// A ground spinner: when its fuse has burned out it spins up frame by frame, lifts and drifts
/// once the spin is fast enough, and explodes when its run time is over.
/// </summary>
[DataName("BUG")]
public sealed class Spinner : Behaviour, IFireworkKind
{
    private const float TopSpin = -6000f;
    private const float SpinStep = 100f;
    private const float LiftSpin = -4500f;
    private const float TopLift = 50f;
    private const float LiftStep = 0.275f;
    private const int SpinClipCount = 3;
    private const int ExplosionClip = 3;
    private static readonly Vector3 ParkedPosition = new(0f, -1f, 0f);

    // Where the spinner started to run: its drift and its resting place count from there.
    private Vector3 _launchSite;

    internal float angley;
    internal bool start;
    internal bool stop;
    [DataName("speed")] internal float spin;
    [DataName("speed2")] internal float lift;
    [DataName("posx")] internal float driftX;
    [DataName("posz")] internal float driftZ;
    [DataName("posx2")] internal float driftedX;
    [DataName("posz2")] internal float driftedZ;
    [DataName("wait")] internal float runTime;
    public Emitter? fire;
    public Emitter? boom;
    public Emitter? smoke;
    [DataName("bugsound")] public List<AudioClip> Sounds = new();
    internal AudioSource? audio;

    protected override void OnFirstFrame()
    {
        // Drawn before the fuse burns: the run lasts this long after burn-out, whatever the fuse took.
        runTime = Random.Range(2.75f, 3f);
        angley = Random.Range(-60f, 60f);
        Transform.Rotate(0f, angley, 0f);
        driftX = Random.Range(-5f, 5f);
        driftZ = Random.Range(-5f, 5f);
        if (SceneObject.ChildCount > 1) audio = SceneObject.GetChild(1).GetComponent<AudioSource>();
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (!FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (runTime > 0f) Run();
        if (runTime <= 0f && !stop) Explode();
    }

    private void Run()
    {
        float dt = Time.DeltaTime;
        if (!start) _launchSite = LaunchSite.Under(Transform);
        runTime -= dt;
        // Per frame: the spin reaches its top after 60 frames and passes the lift point on the 46th.
        if (spin > TopSpin) spin -= SpinStep;
        if (spin < LiftSpin)
        {
            if (lift < TopLift) lift += LiftStep;
            driftedX += driftX * dt;
            driftedZ += driftZ * dt;
            Transform.Translate(0f, lift * dt, 0f);
            // The drift is measured from the spot the spinner started on.
            Transform.Position = new Vector3(_launchSite.X + driftedX, Transform.Position.Y, _launchSite.Z + driftedZ);
        }
        Transform.Rotate(0f, spin * dt, 0f);
        if (!start) SpinUp();
    }

    private void SpinUp()
    {
        if (SceneObject.ChildCount > 0) Destroy(SceneObject.GetChild(0));
        if (fire != null) fire.Play();
        var clip = ClipChoice.Pick(Random, Sounds, SpinClipCount);
        if (audio != null)
        {
            audio.Clip = clip;
            audio.MinDistance = 10f;
            audio.MaxDistance = 200f;
            audio.Play();
        }
        start = true;
    }

    private void Explode()
    {
        var at = Transform.Position;
        if (boom != null) Instantiate(boom, at, Quaternion.Identity).Play();
        if (smoke != null) Instantiate(smoke, at, Quaternion.Identity).Play();
        if (fire != null) fire.Stop();
        if (audio != null && Sounds.Count > ExplosionClip)
        {
            audio.Clip = Sounds[ExplosionClip];
            audio.Play();
        }
        stop = true;
        Transform.Position = _launchSite + ParkedPosition;
        // The pop is heard from up where the spinner burst, not from its parked body.
        if (audio != null) audio.Transform.Position = at;
    }

    public string KindName => "spinner";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        int count = Sounds.Count;
        if (count < 4) check.Add("BUG.bugsound", $"has {count} clip{(count == 1 ? "" : "s")}; give four: three spin sounds, then the explosion");
        check.NoEmptyClips("BUG.bugsound", Sounds);
        var root = SceneObject;
        if (root.ChildCount > 0 && root.GetChild(0).Name == FuseCheck.FuseName)
            check.Add("children[0]", $"is the fuse \"{FuseCheck.FuseName}\"; the spinner removes its first child as it starts, so put another child first");
        else if (root.ChildCount > 0 && TemplateCheck.Holds(root.GetChild(0), fire))
            check.Add("children[0]", "holds the spark emitter; the spinner removes its first child as it starts, so put another child first");
        check.NeedChildAudio(root, 1, "spinner plays its spin and explosion sounds on its second child");
        check.NeedEmitter("BUG.fire", fire, "spark emitter");
        check.NeedEmitter("BUG.boom", boom, "explosion emitter template");
        check.NeedEmitter("BUG.smoke", smoke, "smoke emitter template");
    }
}
