using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>A candle: when its fuse has burned out it plays its salvo emitter once; the emitter carries the whole show.</summary>
public sealed class RIMSV : Behaviour, IFireworkKind
{
    public Emitter? zalp;
    internal bool zalpa;
    internal float anglex, anglez;

    protected override void OnFirstFrame()
    {
        anglex = Random.Range(-2f, 2f);
        anglez = Random.Range(-2f, 2f);
        Transform.Rotate(anglex, 0f, anglez);
        StartupLean.LevelFirstChild(SceneObject);
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private fitil? _fuse;

    protected override void OnFrame()
    {
        if (zalpa || !FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (zalp != null) zalp.Play();
        zalpa = true;
    }

    public string KindName => "candle";

    public FireworkGroup Group => FireworkGroup.Cake;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check) => check.NeedEmitter("RIMSV.zalp", zalp, "salvo emitter");
}
