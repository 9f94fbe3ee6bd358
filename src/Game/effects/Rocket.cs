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
/// A rocket: once its fuse has burned out it lights its flame, climbs along its own up axis with a
/// speed that grows every frame, sways and drifts with the wind, and bursts when its flight time
/// runs out. The spent body is parked below the launch site; its sound stays at the burst.
/// </summary>
[DataName("rocket")]
public sealed class Rocket : Behaviour, IFireworkKind
{
    private const int LaunchClipCount = 3;
    private static readonly Vector3 ParkedPosition = new(0f, -2f, 0f);

    // Where the rocket took off from: it parks below that point after its burst.
    private Vector3 _launchSite;

    internal float speed;
    [ValueRange(0, 500, "units a second")]
    public float max_speed;
    [DataName("forward")] public float SpeedStep = 0.1f;
    internal float angle;
    [DataName("veterMin")] public float WindMin;
    [DataName("veterMax")] public float WindMax;
    internal float anglex, angley, anglez;
    public float LifeTimeMin, LifeTimeMax;
    internal float LifeTime;
    public Emitter? fire;
    [DataName("fire2")] internal Emitter? flame;
    public Emitter? boom;
    public Emitter? smoke;
    [DataName("VzletSound")] public List<AudioClip> LaunchSounds = new();
    [DataName("BoomSound")] public List<AudioClip> BurstSounds = new();
    [DataName("TreskSound")] public List<AudioClip> CrackleSounds = new();
    [DataName("pos")] public Vector3 FlamePosition;
    [DataName("FIRE_COLOR")] public ColorGradient? FlameColor;
    internal AudioSource? audio;
    internal bool start;
    [DataName("stop")] internal bool burst;

    protected override void OnFirstFrame()
    {
        if (fire != null)
        {
            flame = Instantiate(fire, SceneObject);
            flame.Transform.LocalPosition = FlamePosition;
            ColourFlame(flame);
        }

        anglex = Random.Range(-4f, 4f);
        angley = Random.Range(-30f, 30f);
        anglez = Random.Range(-4f, 4f);
        Transform.Rotate(anglex, angley, anglez);

        // From here on anglex and anglez hold the wind, in degrees per second.
        anglex = Random.Range(WindMin, WindMax);
        anglez = Random.Range(WindMin, WindMax);
        LifeTime = Random.Range(LifeTimeMin, LifeTimeMax);
        if (SceneObject.ChildCount > 0) audio = SceneObject.GetChild(0).GetComponent<AudioSource>();
    }

    private void ColourFlame(Emitter flame)
    {
        if (FlameColor == null) return;
        var colour = ParticleColor.FromGradient(FlameColor);
        flame.StartColor = colour;
        if (flame.SceneObject.ChildCount == 0) return;
        var inner = flame.SceneObject.GetChild(0).GetComponent<Emitter>();
        if (inner != null) inner.StartColor = colour;
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (!FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (LifeTime > 0f) Fly();
        if (LifeTime <= 0f && !burst) Burst();
    }

    private void Fly()
    {
        if (!start) Launch();
        float dt = Time.DeltaTime;
        LifeTime -= dt;
        // Per frame, not per second: the climb gathers speed faster at a higher frame rate.
        if (speed < max_speed) speed += SpeedStep;
        // A triangle wave between +1.2 and -1.2 degrees with a period of 0.4 s, applied per frame.
        angle = (0.1f - VectorMath.PingPong(Time.Time, 0.2f)) * 12f;
        Transform.Translate(0f, speed * dt, 0f);
        Transform.Rotate(angle + anglex * dt, 0f, angle + anglez * dt);
    }

    private void Launch()
    {
        if (flame != null) flame.Play();
        var clip = ClipChoice.Pick(Random, LaunchSounds, LaunchClipCount);
        if (audio != null)
        {
            audio.Clip = clip;
            audio.SpatialBlend = 0.5f;
            audio.MinDistance = 10f;
            audio.MaxDistance = 350f;
            audio.Play();
        }
        _launchSite = LaunchSite.Under(Transform);
        start = true;
    }

    private void Burst()
    {
        var e = Transform.EulerAngles;
        var at = Transform.Position;
        if (boom != null) Instantiate(boom, at, Euler.ToQuaternion(e.X - 90f, e.Y, e.Z)).Play();
        if (smoke != null) Instantiate(smoke, at, Quaternion.Identity).Play();
        if (flame != null) flame.Stop();
        // A rocket without flight time bursts where it stands, so its body parks under that spot.
        if (!start) _launchSite = LaunchSite.Under(Transform);
        Transform.Position = _launchSite + ParkedPosition;
        var clip = ClipChoice.Pick(Random, CrackleSounds.Count > 0 ? CrackleSounds : BurstSounds);
        if (audio != null)
        {
            // The sound source stays up where the rocket burst, so the bang arrives after its travel time.
            audio.Transform.Position = at;
            audio.Clip = clip;
            audio.Play();
        }
        burst = true;
        var item = GetComponent<Pyrotechnics>();
        if (item != null) item.MarkBreak(Time.PreciseTime);
    }

    public string KindName => "rocket";

    public FireworkGroup Group => FireworkGroup.Rocket;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedClips("rocket.VzletSound", LaunchSounds, 3, "the rocket picks one of the first three launch clips, so give three");
        if (CrackleSounds.Count == 0 && BurstSounds.Count == 0)
            check.Add("rocket.BoomSound", "no burst clips: give BoomSound clips, or TreskSound clips for a crackle");
        check.NoEmptyClips("rocket.BoomSound", BurstSounds);
        check.NoEmptyClips("rocket.TreskSound", CrackleSounds);
        check.NeedChildAudio(SceneObject, 0, "rocket plays its launch and burst sounds on its first child");
        check.NeedEmitter("rocket.fire", fire, "flame emitter template", waitsIdle: true);
        if (fire != null && (fire.SceneObject.ChildCount == 0 || fire.SceneObject.GetChild(0).GetComponent<Emitter>() == null))
            check.Add("rocket.fire", "the flame has no child emitter; the rocket colours the flame and the emitter on its first child");
        check.NeedEmitter("rocket.boom", boom, "burst emitter template");
        check.NeedEmitter("rocket.smoke", smoke, "smoke emitter template");
    }
}
