/*
 * Records a short headless session, replays it in the real program and checks that the program
 * exits by itself, reporting the recording's end.
 */
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>A replay is as long as its recording: the game says where it ended and exits.</summary>
public sealed class ReplayEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void TheGameEndsWhenTheRecordingDoes()
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        string session = Path.Combine(_dir, "short.input");
        // Disposing the driver here ends the recording before the replay opens it. The 30 steps
        // make the 0.5 s expected below, 60 to the second.
        using (var player = new PlayerDriver(recordTo: session)) player.Wait(30);

        var (exitCode, output) = AppProcess.Run($"--replay \"{session}\"");
        Assert.True(exitCode == 0, $"fireworks exited with {exitCode}:\n{output}");
        Assert.Contains($"fireworks: the replay of {session} ended at 0.5 s", output);
    }
}
