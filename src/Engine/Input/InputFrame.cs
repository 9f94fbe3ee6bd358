using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>
/// Everything the input devices said in one frame. Sources produce these; the world copies one
/// into <see cref="InputState"/> at the start of each frame. It is also the unit of a recording.
/// Positions are pixels with the origin at the lower-left corner of the screen, y up.
/// Two frames are equal when all their values are (arrays compared element by element).
/// </summary>
public sealed record InputFrame
{
    public Touch[] Touches { get; init; } = Array.Empty<Touch>();
    public bool PrimaryHeld { get; init; }
    public Vector2 PointerPosition { get; init; }

    /// <summary>Scroll wheel turn this frame in notches; y &gt; 0 turns it away from the player (up).</summary>
    public Vector2 WheelDelta { get; init; }
    public bool LeftShift { get; init; }

    /// <summary>Either Control key is held (with a key pressed, a shortcut such as Ctrl+Z).</summary>
    public bool Control { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Names of keys pressed this frame ("Escape", "F11", "M", "Up", "PageDown", "Enter", ...); a held key that repeats counts again for <see cref="RepeatingKeys"/>.</summary>
    public string[] KeysPressed { get; init; } = Array.Empty<string>();

    /// <summary>The characters typed this frame, as the keyboard layout made them ("?" is one, not Shift and Slash).</summary>
    public string Text { get; init; } = "";

    /// <summary>Keys whose press counts again while they are held down and the system repeats them: moving through a list, deleting typed text.</summary>
    public static readonly IReadOnlySet<string> RepeatingKeys = new HashSet<string> { "Up", "Down", "Left", "Right", "PageUp", "PageDown", "Backspace" };

    /// <summary>
    /// The touches were made from the mouse (<see cref="MouseTouchEmulation"/>): the mouse fields
    /// stay the truth for the pointer, so a pinch made from the wheel never presses anything.
    /// </summary>
    public bool TouchesFromMouse { get; init; }

    public bool Equals(InputFrame? other) =>
        other is not null
        && Touches.AsSpan().SequenceEqual(other.Touches)
        && PrimaryHeld == other.PrimaryHeld
        && PointerPosition == other.PointerPosition
        && WheelDelta == other.WheelDelta
        && LeftShift == other.LeftShift
        && Control == other.Control
        && ScreenWidth == other.ScreenWidth
        && ScreenHeight == other.ScreenHeight
        && KeysPressed.AsSpan().SequenceEqual(other.KeysPressed)
        && Text == other.Text
        && TouchesFromMouse == other.TouchesFromMouse;

    public override int GetHashCode() => HashCode.Combine(Touches.Length, PrimaryHeld, PointerPosition, WheelDelta, ScreenWidth, ScreenHeight);
}

/// <summary>Gives the input of the next frame: the real devices, a script for tests, or a recording.</summary>
public interface IInputSource
{
    InputFrame Next(float frameSeconds);
}

/// <summary>
/// A device that reports what happened since it was last read as a series of reads: the state
/// after each input event, in order (a press, then a release, gives two reads), so that whoever
/// hands input to the simulation steps can keep a click that began and ended between two frames.
/// <see cref="IInputSource.Next"/> gives the last of them.
/// </summary>
public interface IEventInputSource : IInputSource
{
    IReadOnlyList<InputFrame> ReadEvents(float frameSeconds);
}
