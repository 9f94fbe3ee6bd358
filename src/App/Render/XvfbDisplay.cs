using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Fireworks.App.Render;

/// <summary>
/// The renderer draws through a window; on a machine without a display a render starts Xvfb, a
/// display in memory, with a screen of the video's size, and draws there. The server runs in a
/// session of its own, so a Ctrl+C meant for the render does not take the display away while the
/// render finishes its files; it is stopped when the render ends, and, by a watch beside it, within
/// a second of the render's process going away however it went (killed, crashed), so no server is
/// ever left behind.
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
            if (!Free(n)) continue;
            var psi = new ProcessStartInfo(setsid ?? "sh") { UseShellExecute = false, RedirectStandardError = true };
            if (setsid is not null) psi.ArgumentList.Add("sh");
            foreach (var a in new[] { "-c", Watch, "watch", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), xvfb, $":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
                psi.ArgumentList.Add(a);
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

    /// <summary>
    /// Whether display <paramref name="n"/> can be taken: no lock, or a lock whose server is gone
    /// (a server that was killed outright leaves its lock and socket behind; they are cleared).
    /// </summary>
    private static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess)
                return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Runs Xvfb ($2 on, with the rest as its arguments) while process $1 (the render) lives: asked
    /// to end, or finding $1 gone, it asks the server to end and waits for it, so it removes its lock.
    /// </summary>
    private const string Watch = """
        owner=$1; shift; "$@" & x=$!
        trap 'kill -TERM $x 2>/dev/null; wait $x; exit 0' TERM INT HUP
        while kill -0 $x 2>/dev/null; do
          kill -0 $owner 2>/dev/null || { kill -TERM $x; wait $x; exit 0; }
          sleep 1 & wait $!
        done
        """;

    private const int NoSuchProcess = 3, Terminate = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        try
        {
            // Asked to end, the server removes its lock and socket; killed outright, it would leave them.
            if (!_server.HasExited) kill(_server.Id, Terminate);
            if (!_server.WaitForExit(5000)) _server.Kill(entireProcessTree: true);
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
