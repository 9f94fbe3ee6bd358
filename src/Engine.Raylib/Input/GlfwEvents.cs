using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fireworks.Engine.Raylib.Input;

/// <summary>One input event as the window system reported it: a pointer move, a button, a wheel step, a key or a typed character (its code point in <see cref="Code"/>).</summary>
internal readonly record struct DeviceEvent(DeviceEventKind Kind, double X, double Y, int Code, int Action);

internal enum DeviceEventKind { Move, Button, Wheel, Key, Char }

/// <summary>
/// Every input event of the window as it happens, in order. raylib keeps only the state each
/// frame ends in, so a press and release that fall between two frames leave no trace there;
/// GLFW (inside raylib's library) reports each one to a callback. This puts our callbacks in
/// front of raylib's, each passing the event on to raylib's after noting it down, so raylib works
/// as before (all but F12, which raylib would answer with a screenshot of its own). Where GLFW's functions cannot be found (see <see cref="NativeSymbols"/>), nothing
/// is installed and <see cref="TryInstall"/> says so.
/// GLFW calls back on the thread that polls the window, which is the frame loop's thread, while
/// raylib presents a frame; the events wait here until the next read. The callbacks are static
/// because native code calls them with no object: there is one window.
/// </summary>
internal static unsafe class GlfwEvents
{
    // GLFW's actions of a button or key (a release is 0).
    public const int Press = 1, Repeat = 2;

    private static readonly string[] Functions =
    {
        "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetKeyCallback", "glfwSetCharCallback",
        "glfwWaitEventsTimeout",
        "platform", "InitWindow",
    };

    private static readonly List<DeviceEvent> Pending = new();
    private static nint _raylibButton, _raylibCursor, _raylibScroll, _raylibKey, _raylibChar;
    private static bool _installed;
    private static nint _waitEventsTimeout;

    /// <summary>Puts the callbacks in place on raylib's open window; false when GLFW cannot be reached here.</summary>
    public static bool TryInstall()
    {
        if (_installed) return true;
        var symbols = NativeSymbols.Of("libraylib.so", Functions);
        if (symbols is null || !SameLibrary(symbols)) return false;
        nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        // raylib keeps its GLFW window in "platform"; its window handle must be that one.
        nint platform = symbols.Address("platform");
        if (window == 0 || platform == 0 || Marshal.ReadIntPtr(platform) != window) return false;
        nint setButton = symbols.Address("glfwSetMouseButtonCallback"), setCursor = symbols.Address("glfwSetCursorPosCallback");
        nint setScroll = symbols.Address("glfwSetScrollCallback"), setKey = symbols.Address("glfwSetKeyCallback");
        nint setChar = symbols.Address("glfwSetCharCallback");
        if (setButton == 0 || setCursor == 0 || setScroll == 0 || setKey == 0 || setChar == 0) return false;

        _raylibButton = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        _raylibCursor = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setCursor)(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        _raylibScroll = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setScroll)(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnScroll);
        _raylibKey = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setKey)(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
        _raylibChar = ((delegate* unmanaged[Cdecl]<nint, nint, nint>)setChar)(window, (nint)(delegate* unmanaged[Cdecl]<nint, uint, void>)&OnChar);
        _waitEventsTimeout = symbols.Address("glfwWaitEventsTimeout");
        _installed = true;
        return true;
    }

    /// <summary>Whether <see cref="WaitForEvent"/> can wait for the window's events (the callbacks are in place).</summary>
    public static bool CanWait => _installed && _waitEventsTimeout != 0;

    /// <summary>
    /// Sleeps until one of the player's events arrives (then true) or <paramref name="seconds"/> have
    /// passed (false), taking in the window's events meanwhile as raylib would at its next poll.
    /// </summary>
    public static bool WaitForEvent(double seconds, Func<double> clock)
    {
        int before = Pending.Count;
        double end = clock() + seconds;
        for (double left = seconds; left > 0; left = end - clock())
        {
            ((delegate* unmanaged[Cdecl]<double, void>)_waitEventsTimeout)(left);
            if (Pending.Count > before) return true;
        }
        return false;
    }

    /// <summary>Moves the events since the last call into <paramref name="into"/>, oldest first.</summary>
    public static void Drain(List<DeviceEvent> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    /// <summary>The table belongs to the library raylib-cs loaded: an exported function sits where the table puts it.</summary>
    private static bool SameLibrary(NativeSymbols symbols)
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
        return NativeLibrary.TryGetExport(library, "InitWindow", out var exported) && exported == symbols.Address("InitWindow");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        Pending.Add(new DeviceEvent(DeviceEventKind.Button, 0, 0, button, action));
        if (_raylibButton != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_raylibButton)(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnCursor(nint window, double x, double y)
    {
        Pending.Add(new DeviceEvent(DeviceEventKind.Move, x, y, 0, 0));
        if (_raylibCursor != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_raylibCursor)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnScroll(nint window, double x, double y)
    {
        Pending.Add(new DeviceEvent(DeviceEventKind.Wheel, x, y, 0, 0));
        if (_raylibScroll != 0) ((delegate* unmanaged[Cdecl]<nint, double, double, void>)_raylibScroll)(window, x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        Pending.Add(new DeviceEvent(DeviceEventKind.Key, 0, 0, key, action));
        // F12 is the game's screenshot key; raylib, seeing it, would save a picture of its own.
        if (key == (int)Raylib_cs.KeyboardKey.F12) return;
        if (_raylibKey != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)_raylibKey)(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnChar(nint window, uint codepoint)
    {
        Pending.Add(new DeviceEvent(DeviceEventKind.Char, 0, 0, (int)codepoint, 0));
        if (_raylibChar != 0) ((delegate* unmanaged[Cdecl]<nint, uint, void>)_raylibChar)(window, codepoint);
    }
}
