using System.Collections;
using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>
/// A shell fired by a battery: it leans out by its tube's place in the row (the battery fans its
/// shots out to both sides) plus a little at random, climbs while gravity and the air eat its speed, and bursts
/// into the charge the battery chose for its shot. "Tresk" charges crackle, "Shell" charges add a
/// second report. The shell removes itself a set time after it was fired.
/// </summary>
[DataName("snarad")]
public sealed class Shell : Behaviour
{
    public const string CrackleTag = "Tresk";
    public const string SecondReportTag = "Shell";
    private const float Gravity = 10f;

    public Emitter? smoke;
    internal AudioSource? audio;
    public float AngleMin, AngleMax;
    /// <summary>Lean in degrees of a shell from an outermost tube of a row; the tubes between lean proportionally.</summary>
    public float FanAngle;
    public float SpeedMin, SpeedMax;
    /// <summary>The air's drag on the climbing shell, per second of its speed (0: gravity alone, as a small shell flies); a display shell's keeps it to its real heights and times.</summary>
    [ValueRange(0, 10, "per second")] public float Drag;
    internal float Speed;
    public float LifeTimeMin, LifeTimeMax;
    [DataName("waitDestr")] public float RemoveAfter;
    [DataName("waitShell")] public float SecondReportDelay = 1.25f;
    internal float LifeTime;
    [DataName("boom")] internal bool burst;
    /// <summary>Set by a battery with a pattern before the shell's first frame: its lean in degrees and its flight in seconds.</summary>
    internal Vector2? aim;
    [DataName("zaradcount")] internal int chargeIndex;

    /// <summary>The battery that fired this shell.</summary>
    private Battery? Battery => SceneObject.Parent == null ? null : SceneObject.Parent.GetComponent<Battery>();

    protected override void OnFirstFrame()
    {
        var battery = Battery;
        if (battery != null) chargeIndex = battery.ChargeIndex;
        Speed = Random.Range(SpeedMin, SpeedMax);
        LifeTime = Random.Range(LifeTimeMin, LifeTimeMax);
        audio = GetComponent<AudioSource>();
        float a = Random.Range(AngleMin, AngleMax);
        float b = Random.Range(AngleMin, AngleMax);
        float lean = Fan(battery);
        if (aim is { } given)
        {
            // Its place in the battery's pattern: a lean to the battery's right, and how long it flies.
            lean = -given.X;
            LifeTime = given.Y;
        }
        Transform.Rotate(a, 0f, b + lean);
        Destroy(SceneObject, RemoveAfter);
    }

    protected override void OnFrame()
    {
        if (LifeTime > 0f)
        {
            float dt = Time.DeltaTime;
            LifeTime -= dt;
            Speed -= (Gravity + Drag * Speed) * dt;
            Transform.Translate(0f, Speed * dt, 0f);
        }
        if (LifeTime <= 0f && !burst) Burst();
    }

    /// <summary>The lean of this shell's tube across the row: -FanAngle at one end, +FanAngle at the other.</summary>
    private float Fan(Battery? battery)
    {
        if (battery == null || battery.start_x == 0f) return 0f;
        float across = Math.Clamp(Transform.LocalPosition.X / MathF.Abs(battery.start_x), -1f, 1f);
        return -FanAngle * across;
    }

    private void Burst()
    {
        var battery = Battery;
        if (battery == null || chargeIndex < 0 || chargeIndex >= battery.Charges.Count) return;
        var charge = battery.Charges[chargeIndex];
        if (charge == null) return;
        var at = Transform.Position;
        // World axes: the burst does not take over the shell's tilt.
        var burst = Instantiate(charge, at, Quaternion.Identity, battery.SceneObject);
        burst.Play();
        if (smoke != null) Instantiate(smoke, at, Quaternion.Identity, battery.SceneObject).Play();
        var trail = GetComponent<Emitter>();
        if (trail != null) trail.Stop();

        var sounds = burst.Tag == CrackleTag ? battery.CrackleSounds : battery.BurstSounds;
        var clip = ClipChoice.Pick(Random, sounds);
        if (audio != null) audio.Clip = clip;
        if (burst.Tag == SecondReportTag) StartSequence(SecondReport(battery));
        if (audio != null) audio.Play();
        this.burst = true;
        var item = battery.GetComponent<Pyrotechnics>();
        if (item != null) item.MarkBreak(Time.PreciseTime);
    }

    /// <summary>The second report replaces the burst sound on the same source after <see cref="SecondReportDelay"/>.</summary>
    private IEnumerator SecondReport(Battery battery)
    {
        yield return Wait.GameSeconds(SecondReportDelay);
        var clip = ClipChoice.Pick(Random, battery != null ? battery.SecondReportSounds : null);
        if (audio == null) yield break;
        audio.Clip = clip;
        audio.Play();
    }
}
