using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// A dialog that takes all of the player's input while it shows. Put on the dialog's root, an
/// element covering the screen with an image that takes the pointer (dimmed or clear), so clicks
/// and taps reach nothing behind it; while it is active the camera gestures (drag, wheel, pinch)
/// are off and it holds the keyboard (<see cref="KeyFocus"/>): Escape presses its
/// <see cref="cancel"/> button and Enter its <see cref="confirm"/> button (when set and interactable).
/// </summary>
public sealed class ModalPanel : Behaviour
{
    public Button? cancel;
    public Button? confirm;

    private static readonly List<ModalPanel> Open = new();

    static ModalPanel() => Singletons.Register(typeof(ModalPanel), Open.Clear);

    /// <summary>A dialog shows: gestures and the screens' shortcuts leave the game alone.</summary>
    public static bool AnyOpen
    {
        get
        {
            Open.RemoveAll(p => p == null || !p.IsActiveAndEnabled);
            return Open.Count > 0;
        }
    }

    protected override void OnEnable()
    {
        if (!Open.Contains(this)) Open.Add(this);
        KeyFocus.Take(this, () => Press(cancel));
    }

    protected override void OnDisable()
    {
        Open.Remove(this);
        KeyFocus.Release(this);
    }

    protected override void OnFrame()
    {
        // A text field typed in over it takes the Enter itself.
        if (KeyFocus.IsTop(this) && KeyFocus.KeyFree(LiveWorld, "Enter")) Press(confirm);
    }

    private static void Press(Button? button)
    {
        if (button != null && button.Interactable && button.SceneObject.ActiveInHierarchy) button.OnClick.Invoke();
    }
}
