using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Effects;

/// <summary>
/// A bengal fire: from the tap its sparks creep down the stick while the burnt part of the stick's
/// texture grows; the hiss fades over the last stretch and the fire goes out at the bottom.
/// </summary>
[DataName("BENGAL")]
public sealed class BengalFire : Behaviour, IFireworkKind
{
    private const float BurntOut = 0.74f;
    private const float FadeFrom = 0.7f;
    private const float BurnRate = 0.02f;
    private const float CreepSpeed = 0.07f;
    private const int StickMaterial = 2;
    private const float StickColumn = -0.111111f;

    internal float anglex, anglez;
    public float offset = 0.245f;
    public Emitter? fire;
    [DataName("stop")] internal bool burning;

    protected override void OnFirstFrame()
    {
        anglex = Random.Range(-5f, 5f);
        anglez = Random.Range(-5f, 5f);
        Transform.Rotate(anglex, 0f, anglez);
    }

    protected override void OnFrame()
    {
        var item = GetComponent<Pyrotechnics>();
        if (item == null || !item.Lit) return;
        var audio = GetComponent<AudioSource>();
        float dt = Time.DeltaTime;
        if (offset < BurntOut)
        {
            if (!burning)
            {
                if (fire != null) fire.Play();
                if (audio != null) audio.Play();
                burning = true;
            }
            offset += dt * BurnRate;
            if (fire != null) fire.Transform.Translate(0f, -CreepSpeed * dt, 0f);
            ShowBurnt();
        }
        // The frame that carries the offset past the end still takes its fade step, then goes out.
        if (offset > FadeFrom && burning && audio != null) audio.Volume = 1f - 22f * (offset - FadeFrom);
        if (offset >= BurntOut && burning)
        {
            if (fire != null) fire.Stop();
            if (audio != null) audio.Stop();
            burning = false;
        }
    }

    /// <summary>The firework's sticks: its own renderer and any child's with the burnt band, found once (a bunch of sparklers burns down together).</summary>
    private List<Renderer>? _sticks;

    private void ShowBurnt()
    {
        _sticks ??= SceneObject.GetComponentsInChildren<Renderer>().FindAll(r => r.Materials.Count > StickMaterial);
        foreach (var stick in _sticks)
            if (stick != null) stick.Materials[StickMaterial].TextureOffset = new Vector2(StickColumn, offset);
    }

    public string KindName => "bengal";

    public FireworkGroup Group => FireworkGroup.Ground;

    public bool WaitsForFuse => false;

    public void CheckTemplate(TemplateCheck check)
    {
        var stick = GetComponent<Renderer>();
        if (stick != null && stick.Materials.Count < 3)
            check.Add("Renderer.Materials", $"has {stick.Materials.Count}; the bengal fire shows its burnt part through the third material's texture offset");
        check.NeedEmitter("BENGAL.fire", fire, "spark emitter");
        check.NeedOwnAudio(SceneObject, "bengal fire plays its sizzle there");
        if (offset >= BurntOut) check.Add("BENGAL.offset", $"{offset} is at or past the end of the burn ({BurntOut}), so the stick never lights");
    }
}
