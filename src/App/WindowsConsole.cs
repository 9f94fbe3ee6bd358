using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Fireworks.App;

/// <summary>
/// The Windows player build is a windowed program, so starting the game opens no console window
/// beside it. Run from a terminal, it joins that terminal's console, so the commands and messages
/// print there as on Linux; output already redirected to a file or pipe is left as it is.
/// </summary>
[SupportedOSPlatform("windows")]
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    public static void AttachToParent()
    {
        if (Console.IsOutputRedirected && Console.IsErrorRedirected) return;
        if (!AttachConsole(ParentProcess)) return;
        if (!Console.IsOutputRedirected) Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
        if (!Console.IsErrorRedirected) Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
    }

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern bool AttachConsole(int processId);
}
