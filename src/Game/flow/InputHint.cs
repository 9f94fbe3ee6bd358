using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Game.Flow;

/// <summary>
/// A hint in the words of what the player plays with: <see cref="mouse"/> ("Click", "scroll")
/// until a real touch screen is touched, then <see cref="touch"/> ("Tap", "pinch"). Put on an
/// element with a Text; it sets the text whenever the words change.
/// </summary>
public sealed class InputHint : Behaviour
{
    public string mouse = "";
    public string touch = "";

    /// <summary>A finger has touched the screen in this game (touches the mouse makes do not count).</summary>
    public static bool Touched { get; private set; }

    static InputHint() => Singletons.Register(typeof(InputHint), () => Touched = false);

    protected override void OnEnable() => Show();

    protected override void OnFrame()
    {
        var frame = LiveWorld.Input.Frame;
        if (!Touched && frame.Touches.Length > 0 && !frame.TouchesFromMouse) Touched = true;
        Show();
    }

    private void Show()
    {
        var text = GetComponent<Text>();
        string words = Touched ? touch : mouse;
        if (text != null && text.Value != words) text.Value = words;
    }
}
