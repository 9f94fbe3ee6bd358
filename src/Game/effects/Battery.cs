using System.Collections;
using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;

namespace Fireworks.Game.Effects;

/// <summary>
/// A battery of tubes. When its fuse has burned out it fires one shell per tube, row by row in a
/// serpentine, choosing each shell's charge in turn or at random; the last row can fire the
/// finale charge at its own pace.
/// </summary>
[DataName("bs")]
public sealed class Battery : Behaviour, IFireworkKind
{
    internal float angley;
    internal bool start;
    [DataName("snaradcount")] public int ChargeIndex = -1;
    [DataName("zalp")] public Emitter? MuzzleFlash;
    [DataName("snarad")] public Emitter? ShellTemplate;
    // The salvo fires z_size + 1 rows of x_size + 1 tubes: 0 is one row (a fan) or one tube (a mortar).
    [ValueRange(0, 31, "tubes a side, less one")]
    public int z_size = 4;
    [ValueRange(0, 31, "tubes a side, less one")]
    public int x_size = 4;
    [DataName("y")] public float TubeHeight;
    public float step = 0.3f;
    public float start_x = 0.6f;
    public float start_z = -0.6f;
    public float WaitMin, WaitMax;
    [DataName("RandomZalp")] public bool RandomCharges;
    [DataName("End")] public bool FinaleTiming;
    [DataName("EndPart")] public bool FinaleRow;
    [DataName("EndMin")] public float PauseMin;
    [DataName("EndMax")] public float PauseMax;
    [DataName("Zaradi")] public List<Emitter> Charges = new();
    public List<AudioClip> ShotSound = new();
    [DataName("ZaradSound")] public List<AudioClip> BurstSounds = new();
    [DataName("TreskSound")] public List<AudioClip> CrackleSounds = new();
    [DataName("ShellkSound")] public List<AudioClip> SecondReportSounds = new();
    /// <summary>
    /// Where the shots go, in firing order (and round again): each [lean, seconds] is a shell's lean
    /// in degrees to the battery's right (negative: left) in place of its row's fan, and how long it
    /// flies before it bursts in place of its own random flight. Empty: the row fans and random flights.
    /// </summary>
    public List<Vector2> Pattern = new();
    private int _shots;
    internal AudioSource? shot_audio;

    protected override void OnFirstFrame()
    {
        angley = Random.Range(-30f, 30f);
        Transform.Rotate(0f, angley, 0f);
        if (SceneObject.ChildCount > 1) shot_audio = SceneObject.GetChild(1).GetComponent<AudioSource>();
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (start || !FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (shot_audio != null)
        {
            shot_audio.SpatialBlend = 0.75f;
            shot_audio.MinDistance = 20f;
            shot_audio.MaxDistance = 250f;
        }
        StartSequence(Salvo());
        start = true;
    }

    /// <summary>The salvo: its first shot fires at once, in the frame that starts it.</summary>
    private IEnumerator Salvo()
    {
        float stepValue = -step;
        for (int j = 0; j <= z_size; j++)
        {
            bool lastRow = j == z_size;
            if (lastRow && FinaleTiming)
            {
                WaitMin = PauseMin;
                WaitMax = PauseMax;
            }
            float z = start_z + step * j;
            start_x = -start_x;
            stepValue = -stepValue;
            for (int i = 0; i <= x_size; i++)
            {
                ChooseCharge(lastRow);
                float w = Random.Range(WaitMin, WaitMax);
                Fire(new Vector3(start_x + stepValue * i, TubeHeight, z));
                yield return Wait.GameSeconds(w);
            }
            if (!FinaleTiming) yield return Wait.GameSeconds(Random.Range(PauseMin, PauseMax));
        }
    }

    /// <summary>Sets <see cref="ChargeIndex"/> for the next shell; the last charge is kept for a finale row.</summary>
    private void ChooseCharge(bool lastRow)
    {
        int n = Charges.Count;
        if (RandomCharges)
            ChargeIndex = Random.Range(0, n - 1);
        else
        {
            if (ChargeIndex == n - 2) ChargeIndex = -1;
            ChargeIndex++;
        }
        if (FinaleRow && lastRow) ChargeIndex = n - 1;
    }

    private void Fire(Vector3 tube)
    {
        if (MuzzleFlash != null)
        {
            var flash = Instantiate(MuzzleFlash, SceneObject);
            flash.Transform.LocalPosition = tube;
            flash.Play();
        }
        if (ShellTemplate != null)
        {
            var shell = Instantiate(ShellTemplate, SceneObject);
            shell.Transform.LocalPosition = tube;
            var flight = shell.GetComponent<Shell>();
            if (flight != null && Pattern.Count > 0) flight.aim = Pattern[_shots % Pattern.Count];
            shell.Play();
        }
        _shots++;
        // Every tube's shot is a voice of its own: the next shot does not cut off this one.
        if (shot_audio != null) shot_audio.PlayOneShot(ClipChoice.Pick(Random, ShotSound));
    }

    public string KindName => "battery";

    /// <summary>
    /// Many tubes make a cake; a single tube is a mortar: an aerial shell when its shell flies, a
    /// mine (on the ground) when its charge bursts in the tube's mouth.
    /// </summary>
    public FireworkGroup Group
    {
        get
        {
            if (x_size > 0 || z_size > 0) return FireworkGroup.Cake;
            var shell = ShellTemplate == null ? null : ShellTemplate.GetComponent<Shell>();
            return shell != null && shell.LifeTimeMax <= 0f ? FireworkGroup.Ground : FireworkGroup.AerialShell;
        }
    }

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        int n = Charges.Count;
        if (n < 2) check.Add("bs.Zaradi", $"has {n} charge{(n == 1 ? "" : "s")}; a battery needs at least two (the last one is its finale charge)");
        for (int i = 0; i < n; i++)
            if (Charges[i] == null) check.Add($"bs.Zaradi[{i}]", "is empty");
        if (n >= 2 && (ChargeIndex < -1 || ChargeIndex > n - 2))
            check.Add("bs.snaradcount", $"{ChargeIndex} is outside -1 to {n - 2} (the number of charges minus 2)");
        check.NeedClips("bs.ShotSound", ShotSound, 1, "the battery plays one at every shot");
        CheckChargeSounds(check);
        check.NeedChildAudio(SceneObject, 1, "battery plays its shot sounds on its second child");
        check.NeedEmitter("bs.zalp", MuzzleFlash, "muzzle flash emitter template");
        check.NeedEmitter("bs.snarad", ShellTemplate, "shell emitter template");
        if (ShellTemplate != null) CheckShell(ShellTemplate.SceneObject, check);
        CheckPattern(check);
    }

    /// <summary>Each charge the salvo can fire needs the sound its shell will play for it.</summary>
    private void CheckChargeSounds(TemplateCheck check)
    {
        int n = Charges.Count;
        // Ordinary shots use charges 0 to n - 2; the last one only fires in an EndPart last row.
        var used = Charges.Take(Math.Max(0, n - 1)).ToList();
        if (FinaleRow && n > 0) used.Add(Charges[n - 1]);
        var tags = used.Where(c => c != null).Select(c => c.SceneObject.Tag).ToList();
        if (tags.Any(t => t != Effects.Shell.CrackleTag))
            check.NeedClips("bs.ZaradSound", BurstSounds, 1, "the shells play these when their charges burst");
        if (tags.Contains(Effects.Shell.CrackleTag))
            check.NeedClips("bs.TreskSound", CrackleSounds, 1, $"the shells crackle with these when a charge tagged \"{Effects.Shell.CrackleTag}\" bursts");
        if (tags.Contains(Effects.Shell.SecondReportTag))
            check.NeedClips("bs.ShellkSound", SecondReportSounds, 1, $"a charge tagged \"{Effects.Shell.SecondReportTag}\" adds one of these as a second report");
    }

    private static void CheckShell(SceneObject shell, TemplateCheck check)
    {
        var s = shell.GetComponent<Shell>();
        if (s == null)
        {
            check.Add("bs.snarad", "the shell template has no snarad behaviour");
            return;
        }
        if (shell.GetComponent<AudioSource>() == null) check.Add("bs.snarad", "the shell template has no AudioSource for its burst sound");
        if (s.smoke == null) check.Add("bs.snarad", "the shell's snarad.smoke is empty: no smoke emitter template");
        if (s.RemoveAfter <= s.LifeTimeMax)
            check.Add("bs.snarad", $"the shell removes itself after {s.RemoveAfter} s (waitDestr), before it bursts (its flight lasts up to {s.LifeTimeMax} s)");
    }

    private void CheckPattern(TemplateCheck check)
    {
        var shell = ShellTemplate == null ? null : ShellTemplate.GetComponent<Shell>();
        for (int i = 0; i < Pattern.Count; i++)
        {
            var (lean, flight) = (Pattern[i].X, Pattern[i].Y);
            if (!(Math.Abs(lean) <= 80f))
                check.Add($"bs.Pattern[{i}]", $"leans {lean} degrees; a tube leans from -80 to 80 degrees");
            if (!(flight >= 0f) || (shell != null && flight >= shell.RemoveAfter))
                check.Add($"bs.Pattern[{i}]", $"flies {flight} s; a shell flies from 0 s to less than the {(shell != null ? shell.RemoveAfter : 0)} s after which it removes itself (its waitDestr)");
        }
    }
}
