using System.Diagnostics;

namespace Fireworks.App.Tests;

/// <summary>Runs the real program in a window under Xvfb and collects what it printed.</summary>
internal static class AppProcess
{
    public static bool XvfbMissing => FindOnPath("xvfb-run") is null;

    public static (int exitCode, string output) Run(string arguments, string screen = "1280x720", IDictionary<string, string>? environment = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "fireworks.dll");
        var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 {screen}x24\" dotnet \"{app}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (environment is not null)
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after 3 minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
