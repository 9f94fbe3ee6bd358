using System.Numerics;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Designer;

/// <summary>
/// The designer's preview: a copy of the firework being designed, set down at the launch site and
/// lit at once (its fuse left out), lit again each time its show has run its course; a new design
/// replaces it at once. It goes when the designer closes.
/// </summary>
public sealed class DesignPreview : Behaviour
{
    /// <summary>A breath of dark sky between one show and the next.</summary>
    private const float Pause = 0.8f;

    private ObjectTemplate? _template;
    private SceneObject? _shown;
    private float _seconds, _litAt;

    /// <summary>The firework on show now, if any.</summary>
    public Pyrotechnics? Shown => _shown != null ? _shown.GetComponent<Pyrotechnics>() : null;

    /// <summary>Shows <paramref name="template"/>, whose show lasts about <paramref name="seconds"/>, from now on.</summary>
    public void Show(ObjectTemplate template, float seconds)
    {
        _template = template;
        _seconds = seconds;
        Light();
    }

    public void Clear()
    {
        if (_shown != null) Destroy(_shown);
        _shown = null;
        _template = null;
    }

    protected override void OnDisable() => Clear();

    protected override void OnFrame()
    {
        if (_template != null && (float)Time.PreciseTime - _litAt > _seconds + Pause) Light();
    }

    private void Light()
    {
        if (_shown != null) Destroy(_shown);
        var item = _template!.Root.GetComponent<Pyrotechnics>()!;
        var at = PyrotechnicsController.Instance != null ? PyrotechnicsController.Instance._spawnPoint : Vector3.Zero;
        var copy = Instantiate(item, new Vector3(at.X, item.Height, at.Z), Quaternion.Identity);
        var fit = copy.SceneObject.Find(FuseCheck.FuseName);
        var fuse = fit != null ? fit.GetComponent<Fuse>() : null;
        if (fuse != null) fuse.Wait = 0f;
        copy.Lit = true;
        _shown = copy.SceneObject;
        _litAt = (float)Time.PreciseTime;
    }
}
