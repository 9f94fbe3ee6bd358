using System.Diagnostics;

namespace Fireworks.App.Tests;

/// <summary>Runs the built fireworks program, under Xvfb when it needs a window, and collects what it printed.</summary>
public static class AppProcess
{
    public static string App => Path.Combine(AppContext.BaseDirectory, "fireworks.dll");

    public static bool HasXvfb => FindOnPath("xvfb-run") is not null;

    public static bool XvfbMissing => !HasXvfb;

    /// <summary>
    /// The exit code and stdout then stderr of the program with <paramref name="arguments"/>, in a
    /// <paramref name="screen"/> screen (width x height), with <paramref name="environment"/> added. Its remembered settings live in <paramref name="configHome"/>, a fresh
    /// folder unless given, so no run sees or changes the player's own. With <paramref name="shell"/>,
    /// <paramref name="arguments"/> names a bash script to run there instead of the program.
    /// </summary>
    public static (int exitCode, string output) Run(string arguments, bool window = true, string? configHome = null, int timeoutMinutes = 3,
        string screen = "1280x720", IDictionary<string, string>? environment = null, bool shell = false)
    {
        string command = shell ? $"bash {arguments}" : $"dotnet \"{App}\" {arguments}";
        using var auth = window ? new XvfbAuth() : null;
        var psi = auth is not null
            ? new ProcessStartInfo(FindOnPath("xvfb-run")!, auth.Arguments(screen, command))
            : new ProcessStartInfo(shell ? "bash" : "dotnet", shell ? arguments : $"\"{App}\" {arguments}");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.WorkingDirectory = AppContext.BaseDirectory;
        string? fresh = configHome is null ? Directory.CreateTempSubdirectory("fireworks-config-").FullName : null;
        psi.Environment["XDG_CONFIG_HOME"] = configHome ?? fresh;
        if (environment is not null)
            foreach (var (key, value) in environment) psi.Environment[key] = value;
        try
        {
            return Wait(psi, timeoutMinutes);
        }
        finally
        {
            if (fresh is not null) Directory.Delete(fresh, recursive: true);
        }
    }

    private static (int exitCode, string output) Wait(ProcessStartInfo psi, int timeoutMinutes)
    {
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(timeoutMinutes)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeoutMinutes} minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
