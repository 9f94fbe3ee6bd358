using System.Diagnostics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Input;
using Fireworks.Game.Tests.Catalogue;

namespace Fireworks.App.Tests.Files;

/// <summary>
/// Where the game expects a file it reads (a data file, a show, the settings, the ad settings, an
/// input recording) and finds a pipe or a link to a device instead: one line naming the file and
/// what it is, and the game goes on, where it used to wait for the pipe forever or read /dev/zero
/// until the memory ran out.
/// </summary>
public sealed class SpecialFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-special-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>What reads the file, and the words its one line must hold.</summary>
    public static TheoryData<string, string, string> Cases() => new()
    {
        { "pipe", "a data file", "it is a pipe, not a regular file" },
        { "device", "a sound", "it is a character device, not a regular file" },
        { "pipe", "a show file", "it is a pipe, not a regular file" },
        { "pipe", "the settings", "it is a pipe, not a regular file" },
        { "device", "the ad settings", "it is a character device, not a regular file" },
        { "pipe", "an input recording", "it is a pipe, not a regular file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task ASpecialFileIsOneLineNotAWaitOrAllTheMemory(string special, string reader, string words)
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/dev/zero"), "needs Linux pipes and /dev/zero");
        var lines = await Task.Run(() => Read(special, reader)).WaitAsync(TimeSpan.FromSeconds(20));
        var line = Assert.Single(lines, l => l.Contains(words));
        Assert.DoesNotContain("   at ", string.Join("\n", lines));
        Assert.Contains(Path.GetFileName(_dir), line);
    }

    private IReadOnlyList<string> Read(string special, string reader)
    {
        using var content = new UserContent();
        string Special(string path)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (special == "pipe") Run("mkfifo", path);
            else File.CreateSymbolicLink(path, "/dev/zero");
            return path;
        }
        var output = new StringWriter();
        switch (reader)
        {
            case "a data file":
            case "a sound":
                string relative = reader == "a sound" ? "sounds/bang_1.wav" : "templates/fireworks/rocket_peony.json";
                Special(Path.Combine(_dir, relative));
                CheckCommand.Run(_dir, output, output);
                break;
            case "a show file":
                CheckCommand.Run(Special(Path.Combine(_dir, "show.json")), output, output);
                break;
            case "the settings":
                PlayerSettings.Load(Special(Path.Combine(_dir, "settings.json")), output);
                break;
            case "the ad settings":
                try { SettingsFile<PlayerSettings>.Read(Special(Path.Combine(_dir, "ads.json")), "ad settings"); }
                catch (InvalidDataException e) { output.WriteLine(e.Message); }
                break;
            default:
                try { new InputReplay(Special(Path.Combine(_dir, "play.input"))); }
                catch (IOException e) { output.WriteLine(e.Message); }
                break;
        }
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    private static void Run(string program, string argument)
    {
        using var process = Process.Start(new ProcessStartInfo(program, $"\"{argument}\"") { RedirectStandardError = true })!;
        process.WaitForExit();
    }
}
