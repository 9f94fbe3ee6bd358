using System.Diagnostics;

namespace Fireworks.App.Render;

/// <summary>
/// The renderer draws through a window, so a render on a machine without a display runs itself
/// again under Xvfb (a display in memory) with a screen of the video's size, when xvfb-run is installed.
/// </summary>
public static class XvfbRelaunch
{
    /// <summary>Set in the relaunched process, so it never relaunches again.</summary>
    public const string Marker = "FIREWORKS_UNDER_XVFB";

    /// <summary>The command line to run a render under Xvfb by hand.</summary>
    public static string Line(int width, int height) => $"xvfb-run -a -s \"-screen 0 {width}x{height}x24\" fireworks render ...";

    /// <summary>Whether this process should relaunch itself: no X display here, xvfb-run installed, not relaunched already.</summary>
    public static bool Wanted() =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && Environment.GetEnvironmentVariable(Marker) is null
        && Find() is not null;

    /// <summary>Runs this program again with <paramref name="args"/> under xvfb-run and returns its exit code.</summary>
    public static int Run(IEnumerable<string> args, int width, int height)
    {
        var psi = new ProcessStartInfo(Find()!) { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {width}x{height}x24" }) psi.ArgumentList.Add(a);
        string program = Environment.ProcessPath ?? "dotnet";
        psi.ArgumentList.Add(program);
        // Run as `dotnet fireworks.dll`, the program is the runtime and the first argument the game.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") psi.ArgumentList.Add(typeof(XvfbRelaunch).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment[Marker] = "1";
        using var child = Process.Start(psi);
        if (child is null) return 1;
        // Ctrl+C reaches the child too; this process waits for it to finish its files.
        Console.CancelKeyPress += (_, e) => e.Cancel = true;
        child.WaitForExit();
        return child.ExitCode;
    }

    private static string? Find() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
}
