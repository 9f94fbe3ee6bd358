using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// A replay is as long as its recording: the game says where it ended and exits. It starts from
/// what the recording kept (the seed and the camera view), whatever the player's remembered
/// settings say now.
/// </summary>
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

    [SkippableFact]
    public void AReplayStartsFromTheViewItsRecordingKeptNotTheRememberedOne()
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        string session = Path.Combine(_dir, "pick.input");
        using (var player = new PlayerDriver(recordTo: session))
        {
            player.Wait(10);
            player.TapListCell(Fireworks.Game.Flow.UIController.Instance!.ui_pyroList[0].SceneObject);
            player.WaitSeconds(4f);
        }
        // The recording as the game makes it: the seed and the view it started from in its header.
        var lines = File.ReadAllLines(session);
        string Kept(string view)
        {
            string path = Path.Combine(_dir, view + ".input");
            File.WriteAllLines(path, lines.Skip(1).Prepend(lines[0].TrimEnd('}') + $",\"seed\":7,\"start\":{{\"view\":\"{view}\"}}}}"));
            return path;
        }
        string Shot(string recording, string remembered)
        {
            string config = Path.Combine(_dir, $"config-{remembered}");
            new PlayerSettings { CameraView = remembered }.Save(Path.Combine(config, "fireworks", "settings.json"), TextWriter.Null);
            string shot = Path.Combine(_dir, $"{Path.GetFileNameWithoutExtension(recording)}-{remembered}.png");
            var (code, output) = AppProcess.Run($"--replay \"{recording}\" --screenshot \"{shot}\" --after 3.5", configHome: config);
            Assert.True(code == 0, $"fireworks exited with {code}:\n{output}");
            return shot;
        }
        string wide = Kept(PlayerSettings.Wide), closeUp = Kept(PlayerSettings.CloseUp);
        var wideRememberedCloseUp = File.ReadAllBytes(Shot(wide, PlayerSettings.CloseUp));
        Assert.Equal(wideRememberedCloseUp, File.ReadAllBytes(Shot(wide, PlayerSettings.Wide)));
        Assert.NotEqual(wideRememberedCloseUp, File.ReadAllBytes(Shot(closeUp, PlayerSettings.Wide)));
    }
}
