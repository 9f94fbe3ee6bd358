using Fireworks.Engine.Assets;
using Fireworks.Engine.Rendering;
using Fireworks.Game.Effects;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// The real program in a window under Xvfb: a recorded session picks a rocket from the menu, turns
/// the night on and lights the rocket, pressing no camera button: the screenshot taken during the
/// burst must show it (bright pixels high in a dark sky), not a blank or frozen frame.
/// </summary>
public class WindowEndToEndTests
{
    private const ulong Seed = 3;

    [SkippableFact]
    public void APickedAndLitRocketBurstsOnScreen()
    {
        Skip.IfNot(AppProcess.HasXvfb, "xvfb-run is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-e2e-").FullName;
        string session = Path.Combine(dir, "pick-rocket.input");
        string shot = Path.Combine(dir, "burst.png");
        float burstAt = RecordSession(session);

        var run = AppProcess.Run($"--seed {Seed} --replay \"{session}\" --screenshot \"{shot}\" --after {burstAt + 0.4f:0.###}");
        Assert.True(run.exitCode == 0, $"fireworks exited with {run.exitCode}:\n{run.output}");
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + run.output);

        var picture = PngDecoder.Decode(shot, File.ReadAllBytes(shot));
        var (brightAbove, darkSky) = Measure(picture);
        Assert.True(darkSky > 0.5, $"the night sky is not dark ({darkSky:P0} of the upper picture is dark)");
        Assert.True(brightAbove > 40, $"no burst in the sky: {brightAbove} bright pixels in the upper half");
    }

    /// <summary>Plays the session headless, recording its input; returns the game time of the burst.</summary>
    private static float RecordSession(string path)
    {
        using var player = new PlayerDriver(Seed, recordTo: path);
        player.Wait(10);
        var cell = UIController.Instance!.ui_pyroList.First(c =>
            PyrotechnicsController.Instance!.GetPyroPrefById(c.Id)!.GetComponent<Rocket>() != null);
        player.TapListCell(cell.SceneObject);
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 2f));
        player.WaitSeconds(2.2f); // the camera settles
        player.TapUi("Canvas/GamePanel/Night");
        var rocketItem = PyrotechnicsController.Instance!.SpawnedPyro!;
        var body = rocketItem.SceneObject.GetComponent<Engine.Physics.BoxCollider>()!;
        player.TapWorld(body.WorldCenter);
        Assert.True(rocketItem.Lit, "the tap did not light the rocket");
        var rocketEffect = rocketItem.GetComponent<Rocket>()!;
        Assert.True(player.WaitUntil(() => rocketEffect.burst, 20f), "the rocket never burst");
        float burstAt = (float)player.World.Time.PreciseTime;
        // The replay ends the game where the recording ends: past the screenshot's time.
        player.WaitSeconds(1f);
        return burstAt;
    }

    /// <summary>Bright pixels in the upper half, and the share of the upper half that is dark sky.</summary>
    private static (int bright, double dark) Measure(Texture picture)
    {
        int bright = 0, dark = 0, total = 0;
        for (int y = 0; y < picture.Height / 2; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                int i = (y * picture.Width + x) * 4;
                int luma = (picture.Pixels[i] * 3 + picture.Pixels[i + 1] * 6 + picture.Pixels[i + 2]) / 10;
                if (luma > 180) bright++;
                if (luma < 50) dark++;
                total++;
            }
        return (bright, dark / (double)total);
    }
}
