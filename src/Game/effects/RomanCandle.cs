using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Effects;

/// <summary>A candle: when its fuse has burned out it plays its salvo emitter once; the emitter carries the whole show.</summary>
[DataName("RIMSV")]
public sealed class RomanCandle : Behaviour, IFireworkKind
{
    [DataName("zalp")] public Emitter? Salvo;
    [DataName("zalpa")] internal bool fired;
    internal float anglex, anglez;

    protected override void OnFirstFrame()
    {
        anglex = Random.Range(-2f, 2f);
        anglez = Random.Range(-2f, 2f);
        Transform.Rotate(anglex, 0f, anglez);
        StartupLean.LevelFirstChild(SceneObject);
    }

    /// <summary>The fuse this firework waits for, kept from the first look.</summary>
    private Fuse? _fuse;

    protected override void OnFrame()
    {
        if (fired || !FuseCheck.BurnedOut(SceneObject, ref _fuse)) return;
        if (Salvo != null) Salvo.Play();
        fired = true;
    }

    public string KindName => "candle";

    public FireworkGroup Group => FireworkGroup.Cake;

    public bool WaitsForFuse => true;

    public void CheckTemplate(TemplateCheck check) => check.NeedEmitter("RIMSV.zalp", Salvo, "salvo emitter");
}
