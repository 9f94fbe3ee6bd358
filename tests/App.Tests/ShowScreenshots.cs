using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.App.Tests;

/// <summary>
/// Makes the pictures in docs/shows: every built-in firework picked from the list, lit at night
/// with a tap and caught at its brightest from the view the game gives it (no camera button
/// pressed). Runs only when FIREWORKS_SHOWS names the folder to write to; FIREWORKS_SHOWS_ONLY
/// keeps the fireworks whose name contains it:
/// <code>FIREWORKS_SHOWS=$PWD/docs/shows dotnet test tests/App.Tests --filter ShowScreenshots</code>
/// A heavy show replays one drawn frame per step, so under a loaded machine it takes minutes.
/// </summary>
public class ShowScreenshots
{
    private const ulong Seed = 5;

    [SkippableFact]
    public void EveryBuiltInFireworkAtItsBrightest()
    {
        string? folder = Environment.GetEnvironmentVariable("FIREWORKS_SHOWS");
        Skip.If(string.IsNullOrEmpty(folder), "set FIREWORKS_SHOWS to the folder for the pictures");
        Skip.If(AppProcess.FindOnPath("xvfb-run") is null, "xvfb-run is not installed");
        Directory.CreateDirectory(folder!);
        var work = Directory.CreateTempSubdirectory("fireworks-shows-").FullName;

        var sessions = new List<(string name, string session, float peak)>();
        string only = Environment.GetEnvironmentVariable("FIREWORKS_SHOWS_ONLY") ?? "";
        foreach (var (id, name) in Catalogue().Where(f => f.name.Contains(only, StringComparison.OrdinalIgnoreCase)))
        {
            string session = Path.Combine(work, $"{id}.input");
            sessions.Add((name, session, RecordSession(id, session)));
        }
        var failures = new List<string>();
        Parallel.ForEach(sessions, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            string shot = Path.Combine(folder!, FileName(s.name) + ".png");
            var run = AppProcess.Run($"--seed {Seed} --replay \"{s.session}\" --screenshot \"{shot}\" --after {s.peak:0.###}", timeoutMinutes: 20);
            if (run.exitCode != 0 || !File.Exists(shot)) lock (failures) failures.Add($"{s.name}: exit {run.exitCode}\n{run.output}");
            else if (BrightPixels(shot) < 40) lock (failures) failures.Add($"{s.name}: hardly anything bright in the picture at its brightest");
        });
        Assert.Empty(failures);
    }

    private static List<(int id, string name)> Catalogue()
    {
        using var player = new PlayerDriver(Seed);
        player.Wait(2);
        return UIController.Instance!.ui_pyroList
            .Select(c => (c.Id, PyrotechnicsController.Instance!.GetPyroPrefById(c.Id)!.SceneObject.Name)).ToList();
    }

    private static int BrightPixels(string png)
    {
        var picture = PngDecoder.Decode(png, File.ReadAllBytes(png));
        int bright = 0;
        for (int i = 0; i < picture.Pixels.Length; i += 4)
            if ((picture.Pixels[i] * 3 + picture.Pixels[i + 1] * 6 + picture.Pixels[i + 2]) / 10 > 180) bright++;
        return bright;
    }

    private static string FileName(string name) => string.Concat(name.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '_'));

    /// <summary>Plays the session headless, recording its input; returns the game time of the show's brightest moment.</summary>
    private static float RecordSession(int id, string path)
    {
        using var player = new PlayerDriver(Seed, recordTo: path);
        player.Wait(10);
        var cell = UIController.Instance!.ui_pyroList.First(c => c.Id == id);
        player.TapListCell(cell.SceneObject);
        Assert.True(player.WaitUntil(() => MainController.state == GameState.InGame, 2f));
        player.WaitSeconds(2.2f); // the loading panel goes, the camera settles
        player.TapUi("Canvas/GamePanel/Night");
        player.WaitSeconds(0.5f);
        var item = PyrotechnicsController.Instance!.SpawnedPyro!;
        player.TapWorld(item.GetComponent<BoxCollider>()!.WorldCenter);
        Assert.True(item.Lit, $"the tap did not light firework {id}");

        var show = player.World.MainCamera!.GetComponent<ShowCamera>()!;
        var particles = player.World.GetSystem<ParticleSystem>()!;
        int most = 0;
        float peak = 0f, lit = (float)player.World.Time.PreciseTime;
        player.WaitUntil(() =>
        {
            // Smoke counts too: the smoke bomb's show is its cloud.
            if (particles.LiveCount > most)
            {
                most = particles.LiveCount;
                peak = (float)player.World.Time.PreciseTime;
            }
            return player.World.Time.PreciseTime > lit + 1 && show.Show == null;
        }, 70f);
        return peak;
    }
}
