using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>The input of the current frame as the game reads it.</summary>
public sealed class InputState
{
    private InputFrame _frame = new();
    private bool _primaryHeldBefore;

    public IReadOnlyList<Touch> Touches => _frame.Touches;
    public int TouchCount => _frame.Touches.Length;
    public Touch GetTouch(int index) => _frame.Touches[index];

    /// <summary>The primary button (or, with mouse emulation, finger 0) went down this frame.</summary>
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryHeld { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public Vector2 WheelDelta => _frame.WheelDelta;
    public bool LeftShift => _frame.LeftShift;

    /// <summary>Either Control key is held.</summary>
    public bool Control => _frame.Control;
    public int ScreenWidth => _frame.ScreenWidth;
    public int ScreenHeight => _frame.ScreenHeight;
    public Vector2 ScreenSize => new(_frame.ScreenWidth, _frame.ScreenHeight);
    public IReadOnlyList<string> KeysPressed => _frame.KeysPressed;
    public bool WasKeyPressed(string key) => Array.IndexOf(_frame.KeysPressed, key) >= 0;

    /// <summary>The characters typed this frame.</summary>
    public string Text => _frame.Text;

    /// <summary>
    /// Set by whatever takes typed text (a name being typed): letter keys are then text, not
    /// shortcuts, so the host's M does not mute while a show's name is typed.
    /// </summary>
    public bool Typing { get; set; }

    /// <summary>
    /// When on, finger 0 also drives the pointer position and the primary button (held from its
    /// Began frame up to, not including, its Ended or Canceled frame). Touches made from the
    /// mouse are skipped: the mouse already is the pointer.
    /// </summary>
    public bool SimulateMouseWithTouches { get; set; }

    public InputFrame Frame => _frame;

    public void Apply(InputFrame frame)
    {
        _frame = frame;
        bool held = frame.PrimaryHeld;
        var pointer = frame.PointerPosition;
        if (SimulateMouseWithTouches && !frame.TouchesFromMouse && frame.Touches.Length > 0)
        {
            var t = frame.Touches[0];
            pointer = t.Position;
            held = t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        PointerPosition = pointer;
        PrimaryPressed = held && !_primaryHeldBefore;
        PrimaryReleased = !held && _primaryHeldBefore;
        PrimaryHeld = held;
        _primaryHeldBefore = held;
    }
}
