namespace Fireworks.App.Tests;

/// <summary>
/// The X authority file of one xvfb-run, in a folder of the test's own. Left to itself, xvfb-run
/// makes a temporary folder for it and fails the whole run (exit 5) when removing that folder
/// fails after the command has ended well, which a busy machine's test runs saw now and then;
/// given the file, it makes and removes nothing, and the folder goes here, errors ignored.
/// </summary>
public sealed class XvfbAuth : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("fireworks-xauth-").FullName;

    /// <summary>xvfb-run's arguments to run <paramref name="command"/> on a free display with a <paramref name="screen"/> (width x height) screen.</summary>
    public string Arguments(string screen, string command) =>
        $"-a -f \"{Path.Combine(_folder, "Xauthority")}\" -s \"-screen 0 {screen}x24\" {command}";

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
