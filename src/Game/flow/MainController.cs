using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;

namespace Fireworks.Game.Flow;

/// <summary>
/// Holds what belongs to the whole game rather than to one screen: the game state, the spot light
/// that the day/night switch turns on and off, and quitting. It has no per-frame work.
/// </summary>
public sealed class MainController : Behaviour
{
    /// <summary>The light the day/night switch shows and hides; may be left unset.</summary>
    public Light? spotLight;

    /// <summary>One value for the whole process; the screens write it, camera gestures read it.</summary>
    public static GameState state = GameState.InMenu;

    public static MainController? Instance { get; private set; }

    static MainController() => Singletons.Register(typeof(MainController), () =>
    {
        Instance = null;
        state = GameState.InMenu;
    });

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy() => Instance = null;

    /// <summary>The scene is lit by day (the spot light is on).</summary>
    public bool IsDay => spotLight != null && spotLight.SceneObject.ActiveSelf;

    public void EnableLight(bool enable)
    {
        if (spotLight != null) spotLight.SceneObject.SetActive(enable);
    }

    public void Exit() => LiveWorld.Quit(0);
}
