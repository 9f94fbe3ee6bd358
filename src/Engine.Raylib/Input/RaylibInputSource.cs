using System.Numerics;
using Fireworks.Engine.Input;
using Raylib_cs;

namespace Fireworks.Engine.Raylib.Input;

/// <summary>
/// The real devices through raylib: primary mouse button, pointer (turned to a lower-left origin),
/// wheel, left shift, the keys the game and the host listen to, the screen size, and touches where
/// the platform reports them (desktop GLFW reports none; the mouse stands in for a finger there).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (KeyboardKey key, string name)[] WatchedKeys =
    {
        (KeyboardKey.Escape, "Escape"),
        (KeyboardKey.F11, "F11"),
        (KeyboardKey.F12, "F12"),
        (KeyboardKey.M, "M"),
        (KeyboardKey.F3, "F3"),
    };

    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly List<string> _pressed = new();
    private readonly List<Touch> _touches = new();
    private readonly HashSet<int> _seen = new();

    public InputFrame Next(float frameSeconds)
    {
        int width = Raylib_cs.Raylib.GetScreenWidth(), height = Raylib_cs.Raylib.GetScreenHeight();
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        _pressed.Clear();
        foreach (var (key, name) in WatchedKeys)
            if (Raylib_cs.Raylib.IsKeyPressed(key)) _pressed.Add(name);
        return new InputFrame
        {
            PrimaryHeld = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left),
            PointerPosition = new Vector2(mouse.X, height - mouse.Y),
            WheelDelta = Raylib_cs.Raylib.GetMouseWheelMoveV(),
            LeftShift = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftShift),
            ScreenWidth = width,
            ScreenHeight = height,
            KeysPressed = _pressed.ToArray(),
            Touches = ReadTouches(height),
        };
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
