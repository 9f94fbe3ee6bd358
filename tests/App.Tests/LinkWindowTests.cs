using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Game.Placement;
using Fireworks.Game.Shows;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// The real program in a window under Xvfb, started on a show of two bengal fires: a recorded
/// session turns the Link tool on, drags a fuse from the first to the second with the mouse, saves
/// the show and lights the first. The saved show must hold the fuse, and the screenshot taken once
/// the fuse has burned must show the second bengal burning.
/// </summary>
public class LinkWindowTests
{
    private const ulong Seed = 4;
    private const string Tools = "Canvas/GamePanel/ShowTools/";

    [SkippableFact]
    public void AFuseDrawnWithTheMouseLightsTheSecondFirework()
    {
        Skip.If(AppProcess.XvfbMissing, "xvfb-run is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-link-").FullName;
        try
        {
            string show = Path.Combine(dir, "two-bengals.json");
            File.WriteAllText(show, """
                {"format": "fireworks-show", "version": 1, "night": true,
                 "camera": {"mode": "View", "position": [0, 3, -9], "rotation": [8, 0, 0]},
                 "fireworks": [{"id": 10, "position": [-2.5, 1.325, 0]}, {"id": 10, "position": [2.5, 1.325, 0]}]}
                """);
            string session = Path.Combine(dir, "link.input");
            string shot = Path.Combine(dir, "lit.png");
            var (litAt, second) = RecordSession(show, session, Path.Combine(dir, "headless"));

            string data = Path.Combine(dir, "data");
            var run = AppProcess.Run($"--seed {Seed} --show \"{show}\" --replay \"{session}\" --screenshot \"{shot}\" --after {litAt + 0.8f:0.###}",
                environment: new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
            Assert.True(run.exitCode == 0, $"fireworks exited with {run.exitCode}:\n{run.output}");

            string saved = Path.Combine(data, "fireworks", "shows", "show-1.json");
            Assert.True(File.Exists(saved), "the show was not saved:\n" + run.output);
            Assert.Contains("{\"from\": 0, \"to\": 1, \"burn\": 2.5}", File.ReadAllText(saved));

            var picture = PngDecoder.Decode(shot, File.ReadAllBytes(shot));
            int bright = BrightAround(picture, second, 70);
            Assert.True(bright > 30, $"the second bengal is not burning: {bright} bright pixels around it");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Plays the session headless, recording its input; returns when the second bengal was lit and where it shows on screen.</summary>
    private static (float litAt, Vector2 second) RecordSession(string show, string path, string saves)
    {
        using var player = new PlayerDriver(Seed, recordTo: path);
        var files = ShowFiles.Instance!;
        files.Folder = saves;
        Assert.True(files.Open(show, show, enterGame: true));
        player.Wait(20);
        var fireworks = ShowStage.Instance!.Fireworks.ToList();
        Vector3 Body(Pyrotechnics p) => p.SceneObject.GetComponent<BoxCollider>()!.WorldCenter;
        player.TapUi(Tools + "Link");
        player.DragWorld(Body(fireworks[0]), Body(fireworks[1]), frames: 20);
        player.TapUi(Tools + "Link");
        player.TapUi(Tools + "SaveShow");
        // Saved under the name it suggests.
        player.Keys("Enter");
        player.TapWorld(Body(fireworks[0]));
        Assert.True(fireworks[0].Lit, "the tap did not light the first bengal");
        Assert.False(fireworks[1].Lit, "the second bengal was lit before the fuse burned");
        Assert.True(player.WaitUntil(() => fireworks[1].Lit, 5f), "the fuse never lit the second bengal");
        var screen = player.World.MainCamera!.WorldToScreenPoint(fireworks[1].Transform.Position, player.World.Input.ScreenSize);
        float litAt = (float)player.World.Time.PreciseTime;
        // The replay ends the game where the recording ends: past the screenshot's time.
        player.WaitSeconds(1.5f);
        return (litAt, new Vector2(screen.X, screen.Y));
    }

    /// <summary>Bright pixels within <paramref name="radius"/> of a screen point (origin lower left).</summary>
    private static int BrightAround(Texture picture, Vector2 at, int radius)
    {
        int bright = 0, cx = (int)at.X, cy = picture.Height - 1 - (int)at.Y;
        for (int y = Math.Max(0, cy - radius); y < Math.Min(picture.Height, cy + radius); y++)
            for (int x = Math.Max(0, cx - radius); x < Math.Min(picture.Width, cx + radius); x++)
            {
                int i = (y * picture.Width + x) * 4;
                if ((picture.Pixels[i] * 3 + picture.Pixels[i + 1] * 6 + picture.Pixels[i + 2]) / 10 > 180) bright++;
            }
        return bright;
    }
}
