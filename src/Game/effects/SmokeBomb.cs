using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>A smoke bomb: when its fuse has burned out it smokes for a random time, hissing until the smoke ends.</summary>
[DataName("SMOKE")]
public sealed class SmokeBomb : Behaviour, IFireworkKind
{
    internal float anglex, angley, anglez;
    [DataName("boom")] internal bool started;
    internal bool stop;
    public float LifeTimeMin, LifeTimeMax;
    internal float LifeTime;
    [DataName("part")] public Emitter? Smoke;
    public AudioClip? sound;
    public float volume;
    internal AudioSource? audio;

    protected override void OnFirstFrame()
    {
        if (SceneObject.ChildCount > 1) audio = SceneObject.GetChild(1).GetComponent<AudioSource>();
        (anglex, angley, anglez) = StartupLean.Lean(SceneObject, Random, 3f, 30f);
        LifeTime = Random.Range(LifeTimeMin, LifeTimeMax);
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (!FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (!started)
        {
            if (audio != null)
            {
                audio.MaxDistance = 61f;
                audio.Volume = volume;
                audio.Clip = sound;
                // The hiss repeats until the smoke ends, however long the clip is.
                audio.Loop = true;
                audio.Play();
            }
            if (Smoke != null) Smoke.Play();
            started = true;
        }
        if (LifeTime > 0f) LifeTime -= Time.DeltaTime;
        if (LifeTime <= 0f && !stop)
        {
            if (audio != null) audio.Stop();
            if (Smoke != null) Smoke.Stop();
            stop = true;
        }
    }

    public string KindName => "smoke";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check)
    {
        check.NeedChildAudio(SceneObject, 1, "smoke bomb plays its sound on its second child");
        check.NeedEmitter("SMOKE.part", Smoke, "smoke emitter");
        if (sound is null) check.Add("SMOKE.sound", "no clip");
    }
}
