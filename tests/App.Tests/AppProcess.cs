using System.Diagnostics;

namespace Fireworks.App.Tests;

/// <summary>Runs the real program in a window under Xvfb.</summary>
internal static class AppProcess
{
    public static (int exitCode, string output) Run(string arguments)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "fireworks.dll");
        var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 1280x720x24\" dotnet \"{app}\" {arguments}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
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
