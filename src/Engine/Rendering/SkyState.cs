using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Rendering;

/// <summary>
/// How far the scene has turned from day to night, kept by the world so that drawing only reads it.
/// The scene's light (its first sun or spot) is the switch: on is day, off is night, and the look
/// eases from one to the other over <see cref="FadeSeconds"/> of game time, so a pause holds it
/// still with the show. The first step takes the light's state at once (a scene opens at night
/// without a fade). A light joining the world adds this system; without one it is always day.
/// </summary>
public sealed class SkyState : IWorldSystem
{
    public const float FadeSeconds = 0.6f;

    private bool _started;
    private Light? _light;

    public FramePhase Phase => FramePhase.Simulation;

    /// <summary>0 at night, 1 by day.</summary>
    public float DayAmount { get; private set; } = 1f;

    /// <summary>The scene's sun or spot light, or none.</summary>
    public Light? SceneLight => _light != null && _light.SceneObject.IsLive ? _light : null;

    public void Run(World world)
    {
        if (SceneLight == null) _light = FindSceneLight(world);
        float target = _light == null || _light.IsOn ? 1f : 0f;
        DayAmount = _started ? MoveTowards(DayAmount, target, world.Time.DeltaTime / FadeSeconds) : target;
        _started = true;
    }

    private static Light? FindSceneLight(World world)
    {
        foreach (var l in world.All<Light>())
            if (l.Kind != LightKind.Point) return l;
        return null;
    }

    private static float MoveTowards(float from, float to, float step) =>
        from < to ? Math.Min(to, from + step) : Math.Max(to, from - step);
}
