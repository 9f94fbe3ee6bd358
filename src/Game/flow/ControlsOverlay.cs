using Fireworks.Engine.Scene;

namespace Fireworks.Game.Flow;

/// <summary>
/// The controls at a glance, over either screen: F1 or "?" shows them (a dialog root with a
/// <see cref="ModalPanel"/>, so the game waits behind it), and F1, "?", Escape or its button closes
/// them. What they say is scene data, in mouse words or touch words as <see cref="InputHint"/> picks.
/// </summary>
public sealed class ControlsOverlay : Behaviour
{
    private int _shownFor;

    public static ControlsOverlay? Instance { get; private set; }

    static ControlsOverlay() => Singletons.Register(typeof(ControlsOverlay), () => Instance = null);

    public bool Showing => SceneObject.ActiveSelf;

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Close() => SceneObject.SetActive(false);

    protected override void OnFrame()
    {
        var input = LiveWorld.Input;
        var modal = GetComponent<ModalPanel>();
        bool mine = modal == null || KeyFocus.IsTop(modal);
        // Not in the step that opened it: the same press would close it again.
        if (mine && _shownFor > 0 && (input.WasKeyPressed(KeyboardShortcuts.ControlsKey) || input.Text.Contains('?'))) Close();
        _shownFor++;
    }

    protected override void OnEnable() => _shownFor = 0;
}
