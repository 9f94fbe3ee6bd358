using System.Runtime.InteropServices;

namespace Fireworks.Engine.Raylib;

/// <summary>
/// Checks that the X display can be reached before raylib tries: raylib 5.5 crashes instead of
/// failing when its window system cannot start.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Connects to the X display and runs <paramref name="open"/> while connected; returns why no
    /// window can open there, or null when <paramref name="open"/> ran. The connection stays open
    /// meanwhile: a display that was just left is sometimes refused for a moment, and raylib would
    /// crash on that refusal.
    /// </summary>
    public static string? WhileConnected(Action open)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        IntPtr display;
        try
        {
            // The window system initialises Xlib for threads, which must come before any other
            // Xlib call in the process, this one included.
            XInitThreads();
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (DllNotFoundException)
        {
            return "the X11 library libX11.so.6 is not installed";
        }
        if (display == IntPtr.Zero) return $"cannot connect to DISPLAY={name}";
        try { open(); }
        finally { XCloseDisplay(display); }
        return null;
    }
}
