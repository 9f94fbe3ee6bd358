using System.Diagnostics;
using StbImageSharp;

namespace Fireworks.Tools.Pictures;

/// <summary>Runs the fireworks program built beside this tool in a screen of Xvfb, with settings of its own (none of the player's).</summary>
internal static class Game
{
    public const int Width = 1280, Height = 720;

    private static string App => Path.Combine(AppContext.BaseDirectory, "fireworks.dll");

    /// <summary>What keeps the pictures from being made here, or null.</summary>
    public static string? Missing() =>
        FindOnPath("xvfb-run") is null ? "xvfb-run is not installed (apt-get install xvfb)" : null;

    /// <summary>Runs the program with <paramref name="arguments"/> (and <paramref name="environment"/> besides the tool's own); null when it ended well, otherwise what it said.</summary>
    public static string? Run(string arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var config = Directory.CreateTempSubdirectory("fireworks-pictures-").FullName;
        try
        {
            var psi = new ProcessStartInfo(FindOnPath("xvfb-run")!, $"-a -s \"-screen 0 {Width}x{Height}x24\" dotnet \"{App}\" {arguments}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = config,
            };
            psi.Environment["XDG_CONFIG_HOME"] = config;
            foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
            using var process = Process.Start(psi)!;
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromMinutes(20)))
            {
                process.Kill(entireProcessTree: true);
                return "timed out after 20 minutes";
            }
            return process.ExitCode == 0 ? null : $"exit {process.ExitCode}\n{stdout.Result}{stderr.Result}";
        }
        finally
        {
            Directory.Delete(config, recursive: true);
        }
    }

    /// <summary>How many pixels of the PNG at <paramref name="path"/> are bright (a luma over 180).</summary>
    public static int BrightPixels(string path)
    {
        var picture = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        int bright = 0;
        for (int i = 0; i < picture.Data.Length; i += 4)
            if ((picture.Data[i] * 3 + picture.Data[i + 1] * 6 + picture.Data[i + 2]) / 10 > 180) bright++;
        return bright;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
