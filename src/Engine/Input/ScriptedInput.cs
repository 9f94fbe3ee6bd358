using System.Numerics;

namespace Fireworks.Engine.Input;

/// <summary>
/// A timeline of input frames for tests, built like a little story of mouse actions:
/// <c>new ScriptedInput().PressAt(p).DragTo(q, frames: 5).Release().Wheel(1)</c>. Each action
/// appends frames; the mouse state (pointer, button, shift, screen size) carries over from one
/// frame to the next. The script gives mouse input only; wrap it in
/// <see cref="MouseTouchEmulation"/> to get the touches a desktop player makes, or add raw
/// <see cref="Touches"/> frames. After the last frame it keeps giving the final mouse state with
/// no wheel, keys or touches.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputFrame> _frames = new();
    private InputFrame _state;
    private int _next;

    public ScriptedInput(int screenWidth = 1280, int screenHeight = 720) =>
        _state = new InputFrame { ScreenWidth = screenWidth, ScreenHeight = screenHeight };

    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>True once every scripted frame has been given out.</summary>
    public bool Finished => _next >= _frames.Count;

    public InputFrame Next(float frameSeconds) => _next < _frames.Count ? _frames[_next++] : _state;

    /// <summary>Appends one frame exactly as given (it also becomes the state that carries on).</summary>
    public ScriptedInput Frame(InputFrame frame)
    {
        _frames.Add(frame);
        _state = Rest(frame);
        return this;
    }

    /// <summary>Moves the pointer to <paramref name="at"/> and presses the button there, in one frame.</summary>
    public ScriptedInput PressAt(Vector2 at) => Frame(_state with { PointerPosition = at, PrimaryHeld = true });

    public ScriptedInput PressAt(float x, float y) => PressAt(new Vector2(x, y));

    /// <summary>
    /// Moves the pointer in a straight line to <paramref name="to"/> over <paramref name="frames"/>
    /// frames (a drag while the button is held, a hover otherwise); the last frame ends exactly there.
    /// </summary>
    public ScriptedInput DragTo(Vector2 to, int frames = 1)
    {
        var from = _state.PointerPosition;
        int n = Math.Max(1, frames);
        for (int i = 1; i <= n; i++)
            Frame(_state with { PointerPosition = i == n ? to : Vector2.Lerp(from, to, i / (float)n) });
        return this;
    }

    public ScriptedInput DragTo(float x, float y, int frames = 1) => DragTo(new Vector2(x, y), frames);

    /// <summary>Lets the button go, in one frame, where the pointer is.</summary>
    public ScriptedInput Release() => Frame(_state with { PrimaryHeld = false });

    /// <summary>A press and, in the next frame, a release at <paramref name="at"/>.</summary>
    public ScriptedInput Tap(Vector2 at) => PressAt(at).Release();

    public ScriptedInput Tap(float x, float y) => Tap(new Vector2(x, y));

    /// <summary>One frame in which the wheel turns by <paramref name="notches"/> (positive: up, away from the player).</summary>
    public ScriptedInput Wheel(float notches) => Frame(_state with { WheelDelta = new Vector2(0, notches) });

    /// <summary>Frames in which nothing changes (a held button stays held).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame(_state);
        return this;
    }

    /// <summary>One frame in which these keys are pressed.</summary>
    public ScriptedInput Keys(params string[] keys) => Frame(_state with { KeysPressed = keys });

    /// <summary>One frame in which <paramref name="text"/> is typed.</summary>
    public ScriptedInput Type(string text) => Frame(_state with { Text = text });

    /// <summary>One frame with exactly these touches (the mouse state is unchanged).</summary>
    public ScriptedInput Touches(params Touch[] touches) => Frame(_state with { Touches = touches });

    /// <summary>Holds or lets go of the left shift key from the next frame on (adds no frame).</summary>
    public ScriptedInput Shift(bool held)
    {
        _state = _state with { LeftShift = held };
        return this;
    }

    /// <summary>Holds or lets go of a Control key from the next frame on (adds no frame).</summary>
    public ScriptedInput Control(bool held)
    {
        _state = _state with { Control = held };
        return this;
    }

    /// <summary>Sets the screen size from the next frame on (adds no frame).</summary>
    public ScriptedInput Screen(int width, int height)
    {
        _state = _state with { ScreenWidth = width, ScreenHeight = height };
        return this;
    }

    /// <summary>The part of a frame that lasts: wheel turns, key presses and touches belong to their own frame.</summary>
    private static InputFrame Rest(InputFrame f) => f with
    {
        WheelDelta = Vector2.Zero,
        KeysPressed = Array.Empty<string>(),
        Text = "",
        Touches = Array.Empty<Touch>(),
        TouchesFromMouse = false,
    };
}
