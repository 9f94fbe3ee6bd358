namespace Fireworks.Engine.Raylib;

/// <summary>
/// Checks that an X display is there before raylib tries: raylib 5.5 crashes instead of failing
/// when its window system cannot start. It looks for the display's socket rather than opening a
/// connection, because opening and closing one before raylib's own made raylib crash now and then.
/// </summary>
internal static class X11Display
{
    /// <summary>Why no window can open on this system's X display, or null when one can.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        // A local display ":N" (or ":N.S") listens on /tmp/.X11-unix/XN; others are not checked here.
        if (!name.StartsWith(':')) return null;
        var number = name[1..].Split('.')[0];
        var socket = new FileInfo(Path.Combine("/tmp/.X11-unix", "X" + number));
        return socket.Exists ? null : $"cannot connect to DISPLAY={name}";
    }
}
