using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fireworks.App.Render;

/// <summary>
/// The renderer draws through a window; on a machine without a display a render starts Xvfb, a
/// display in memory, with a screen of the video's size, and draws there. The server runs in a
/// session of its own, so a Ctrl+C meant for the render does not take the display away while the
/// render finishes its files; it is stopped when the render ends.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private const int FirstDisplay = 90, LastDisplay = 190;

    private readonly Process _server;

    private XvfbDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name, ":N".</summary>
    public string Name { get; }

    /// <summary>Whether a render here needs a display of its own: no X display, and Xvfb installed.</summary>
    public static bool Wanted() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Find("Xvfb") is not null;

    /// <summary>The command line to run a render under Xvfb by hand.</summary>
    public static string Line(int width, int height) => $"xvfb-run -a -s \"-screen 0 {width}x{height}x24\" fireworks render ...";

    /// <summary>Starts Xvfb on a free display and makes it this process's display; none, with the reason, when it does not start.</summary>
    public static XvfbDisplay? Start(int width, int height, out string problem)
    {
        var xvfb = Find("Xvfb");
        if (xvfb is null)
        {
            problem = "Xvfb is not installed";
            return null;
        }
        var setsid = Find("setsid");
        for (int n = FirstDisplay; n <= LastDisplay; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new ProcessStartInfo(setsid ?? xvfb) { UseShellExecute = false, RedirectStandardError = true };
            if (setsid is not null) psi.ArgumentList.Add(xvfb);
            foreach (var a in new[] { $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi);
            if (server is null) break;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var started = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && started.Elapsed < TimeSpan.FromSeconds(10))
                server.WaitForExit(50);
            if (server.HasExited) continue; // another server took this display meanwhile
            string name = $":{n}";
            // The window is opened by native code, which reads the C library's environment.
            Environment.SetEnvironmentVariable("DISPLAY", name);
            setenv("DISPLAY", name, 1);
            problem = "";
            return new XvfbDisplay(server, name);
        }
        problem = "Xvfb did not start on any display";
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill(entireProcessTree: true);
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
