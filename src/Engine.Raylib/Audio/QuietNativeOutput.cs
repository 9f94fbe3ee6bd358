using System.Runtime.InteropServices;

namespace Fireworks.Engine.Raylib.Audio;

/// <summary>
/// Hides what native libraries print while the sound card is opened: on a machine without one,
/// ALSA writes dozens of lines to stderr and raylib its own warning, where the player should see
/// our one line. Linux only; elsewhere, or when libc cannot be reached, it does nothing.
/// </summary>
internal readonly struct QuietNativeOutput : IDisposable
{
    private const int StdOut = 1, StdErr = 2, WriteOnly = 1;

    private readonly int _savedOut, _savedErr;

    private QuietNativeOutput(int savedOut, int savedErr)
    {
        _savedOut = savedOut;
        _savedErr = savedErr;
    }

    public static QuietNativeOutput Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietNativeOutput(-1, -1);
        try
        {
            fflush(IntPtr.Zero);
            int nul = open("/dev/null", WriteOnly);
            if (nul < 0) return new QuietNativeOutput(-1, -1);
            int savedOut = dup(StdOut), savedErr = dup(StdErr);
            if (savedOut >= 0) dup2(nul, StdOut);
            if (savedErr >= 0) dup2(nul, StdErr);
            close(nul);
            return new QuietNativeOutput(savedOut, savedErr);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietNativeOutput(-1, -1);
        }
    }

    public void Dispose()
    {
        if (_savedOut < 0 && _savedErr < 0) return;
        fflush(IntPtr.Zero); // native text buffered meanwhile goes to /dev/null, not to the player
        if (_savedOut >= 0) { dup2(_savedOut, StdOut); close(_savedOut); }
        if (_savedErr >= 0) { dup2(_savedErr, StdErr); close(_savedErr); }
    }

    [DllImport("libc.so.6")] private static extern int dup(int fd);
    [DllImport("libc.so.6")] private static extern int dup2(int fd, int target);
    [DllImport("libc.so.6")] private static extern int close(int fd);
    [DllImport("libc.so.6")] private static extern int fflush(IntPtr stream);
    [DllImport("libc.so.6", CharSet = CharSet.Ansi)] private static extern int open(string path, int flags);
}
