using System.Numerics;
using System.Text;
using Fireworks.Engine.Input;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Input;

/// <summary>
/// The real devices through raylib: primary mouse button, pointer (turned to a lower-left origin),
/// wheel, left shift and either Control key as state, the keys pressed (by raylib's names of them: "Escape", "M", "PageUp"; the
/// keypad's Enter is "Enter"; modifiers only as state) and the text typed, the screen size, and touches where
/// the platform reports them (desktop GLFW reports none; the mouse stands in for a finger there).
/// Where GLFW's events can be had (<see cref="GlfwEvents"/>), each read gives the state after every
/// event since the last one, in order, so a click or a key tap between two frames still counts;
/// elsewhere it gives the state the frame ends in, with the key presses raylib queued.
/// </summary>
public sealed class RaylibInputSource : IEventInputSource
{
    private const int LeftButton = 0;

    private static readonly HashSet<KeyboardKey> Modifiers = new()
    {
        KeyboardKey.LeftShift, KeyboardKey.RightShift, KeyboardKey.LeftControl, KeyboardKey.RightControl,
        KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftSuper, KeyboardKey.RightSuper,
    };

    /// <summary>The name the game knows a key by; none for modifiers and keys raylib does not name.</summary>
    private static string? KeyName(int code)
    {
        var key = (KeyboardKey)code;
        if (key == KeyboardKey.KpEnter) return "Enter";
        if (Modifiers.Contains(key) || !Enum.IsDefined(key)) return null;
        return key == KeyboardKey.Null ? null : key.ToString();
    }

    private static string? PressName(int code, int action)
    {
        if (action != GlfwEvents.Press && action != GlfwEvents.Repeat) return null;
        var name = KeyName(code);
        return name is not null && (action == GlfwEvents.Press || InputFrame.RepeatingKeys.Contains(name)) ? name : null;
    }

    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<int> _seen = new();
    // The Control keys held down (left, right): Control is held while either is.
    private readonly HashSet<int> _controls = new();
    private readonly List<DeviceEvent> _events = new();
    private readonly List<InputFrame> _reads = new();
    private readonly bool _hooked = GlfwEvents.TryInstall();
    private InputFrame _lastRead = new();
    private InputFrame _state = new() { PointerPosition = Pointer(Raylib_cs.Raylib.GetScreenHeight()) };

    /// <summary>Input events read so far (each press, release, move, wheel step, key or character; a read that changed anything, where there are no events).</summary>
    public long Events { get; private set; }

    /// <summary>Sleeps up to <paramref name="seconds"/>, ending early (then true) when the player does something; where the window's events cannot be waited for, it just sleeps.</summary>
    public bool WaitForInput(double seconds, Func<double> clock)
    {
        if (GlfwEvents.CanWait) return GlfwEvents.WaitForEvent(seconds, clock);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        return false;
    }

    public InputFrame Next(float frameSeconds)
    {
        var reads = ReadEvents(frameSeconds);
        return reads[^1];
    }

    public IReadOnlyList<InputFrame> ReadEvents(float frameSeconds)
    {
        _reads.Clear();
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        _state = _state with { ScreenWidth = width, ScreenHeight = height, WheelDelta = Vector2.Zero, KeysPressed = Array.Empty<string>(), Text = "" };
        if (_hooked) ReadHooked(height);
        else ReadFrameState(height);
        if (_reads.Count == 0) _reads.Add(_state);
        var touches = ReadTouches(height);
        if (touches.Length > 0) _reads[^1] = _reads[^1] with { Touches = touches };
        return _reads;
    }

    /// <summary>One read per event; moves in a row become one, the latest (a press keeps its own position).</summary>
    private void ReadHooked(int height)
    {
        _events.Clear();
        GlfwEvents.Drain(_events);
        Events += _events.Count;
        bool lastWasMove = false;
        foreach (var e in _events)
        {
            var rest = _state with { WheelDelta = Vector2.Zero, KeysPressed = Array.Empty<string>(), Text = "" };
            switch (e.Kind)
            {
                case DeviceEventKind.Move:
                    _state = rest with { PointerPosition = new Vector2((float)e.X, height - (float)e.Y) };
                    if (lastWasMove) _reads[^1] = _state;
                    else _reads.Add(_state);
                    lastWasMove = true;
                    continue;
                case DeviceEventKind.Button when e.Code == LeftButton:
                    _state = rest with { PrimaryHeld = e.Action == GlfwEvents.Press };
                    break;
                case DeviceEventKind.Wheel:
                    _state = rest with { WheelDelta = new Vector2((float)e.X, (float)e.Y) };
                    break;
                case DeviceEventKind.Key when e.Code == (int)KeyboardKey.LeftShift && e.Action != GlfwEvents.Repeat:
                    _state = rest with { LeftShift = e.Action == GlfwEvents.Press };
                    break;
                case DeviceEventKind.Key when e.Code is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl && e.Action != GlfwEvents.Repeat:
                    if (e.Action == GlfwEvents.Press) _controls.Add(e.Code);
                    else _controls.Remove(e.Code);
                    _state = rest with { Control = _controls.Count > 0 };
                    break;
                case DeviceEventKind.Key when PressName(e.Code, e.Action) is { } name:
                    _state = rest with { KeysPressed = new[] { name } };
                    break;
                case DeviceEventKind.Char when e.Code > 0 && Rune.IsValid(e.Code):
                    _state = rest with { Text = new Rune(e.Code).ToString() };
                    break;
                default:
                    continue;
            }
            _reads.Add(_state);
            _state = _state with { WheelDelta = Vector2.Zero, KeysPressed = Array.Empty<string>(), Text = "" };
            lastWasMove = false;
        }
    }

    /// <summary>The state the frame ended in; the keys pressed and characters typed since the last frame from raylib's queues, so a tap counts.</summary>
    private void ReadFrameState(int height)
    {
        var pressed = new List<string>();
        for (int key = Raylib_cs.Raylib.GetKeyPressed(); key != 0; key = Raylib_cs.Raylib.GetKeyPressed())
            if (KeyName(key) is { } name) pressed.Add(name);
        var typed = new StringBuilder();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
        _state = _state with
        {
            PrimaryHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPosition = Pointer(height),
            WheelDelta = Raylib_cs.Raylib.GetMouseWheelMoveV(),
            LeftShift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift),
            Control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl),
            KeysPressed = pressed.ToArray(),
            Text = typed.ToString(),
        };
        if (!_state.Equals(_lastRead)) Events++;
        _lastRead = _state;
        _reads.Add(_state);
    }

    private static Vector2 Pointer(int height)
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        return new Vector2(mouse.X, height - mouse.Y);
    }

    /// <summary>Fingers with their phase: new ones began, known ones moved or held still, missing ones ended (once).</summary>
    private Touch[] ReadTouches(int height)
    {
        _touches.Clear();
        _seen.Clear();
        int count = Raylib_cs.Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            var raw = Raylib_cs.Raylib.GetTouchPosition(i);
            var position = new Vector2(raw.X, height - raw.Y);
            _seen.Add(id);
            if (_fingers.TryGetValue(id, out var before))
            {
                var delta = position - before;
                _touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else _touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
            _fingers[id] = position;
        }
        foreach (var (id, last) in _fingers.ToArray())
        {
            if (_seen.Contains(id)) continue;
            _touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
            _fingers.Remove(id);
        }
        return _touches.Count == 0 ? Array.Empty<Touch>() : _touches.ToArray();
    }
}
