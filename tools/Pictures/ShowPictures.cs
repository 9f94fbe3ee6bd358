using Fireworks.Engine.Particles;
using Fireworks.Engine.Physics;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Flow;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Tools.Pictures;

/// <summary>
/// docs/shows: every built-in firework picked from the list, lit at night with a tap and caught at
/// its brightest from the view the game gives it (no camera button pressed). Each session is
/// played headless first and its input recorded, to find the brightest moment; the program then
/// replays it in a window and takes the picture then. A heavy show replays one drawn frame per
/// step, so under a loaded machine it takes minutes.
/// </summary>
internal static class ShowPictures
{
    private const ulong Seed = 5;

    public static List<string> Make(string folder, string only) =>
        Take(folder, Catalogue().Where(f => f.name.Contains(only, StringComparison.OrdinalIgnoreCase)));

    /// <summary>Takes the picture of each firework of <paramref name="fireworks"/> into <paramref name="folder"/>; what went wrong, one line a firework.</summary>
    public static List<string> Take(string folder, IEnumerable<(int id, string name)> fireworks, IReadOnlyDictionary<string, string>? environment = null)
    {
        Directory.CreateDirectory(folder);
        var work = Directory.CreateTempSubdirectory("fireworks-shows-").FullName;
        var sessions = new List<(string name, string session, float peak)>();
        foreach (var (id, name) in fireworks)
        {
            string session = Path.Combine(work, $"{id}.input");
            sessions.Add((name, session, RecordSession(id, session)));
        }
        var failures = new List<string>();
        Parallel.ForEach(sessions, new ParallelOptions { MaxDegreeOfParallelism = 4 }, s =>
        {
            string shot = Path.GetFullPath(Path.Combine(folder, FileName(s.name) + ".png"));
            var problem = Game.Run($"--seed {Seed} --replay \"{s.session}\" --screenshot \"{shot}\" --after {s.peak:0.###}", environment);
            if (problem is null && !File.Exists(shot)) problem = "no picture";
            else if (problem is null && Game.BrightPixels(shot) < 40) problem = "hardly anything bright in the picture at its brightest";
            if (problem is not null) lock (failures) failures.Add($"{s.name}: {problem}");
            else Console.WriteLine(shot);
        });
        Directory.Delete(work, recursive: true);
        return failures;
    }

    internal static List<(int id, string name)> Catalogue()
    {
        using var player = new PlayerDriver(Seed);
        player.Wait(2);
        return UIController.Instance!.ui_pyroList
            .Select(c => (c.Id, PyrotechnicsController.Instance!.GetPyroPrefById(c.Id)!.SceneObject.Name)).ToList();
    }

    internal static string FileName(string name) => string.Concat(name.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '_'));

    /// <summary>Plays the session headless, recording its input; returns the game time of the show's brightest moment.</summary>
    private static float RecordSession(int id, string path)
    {
        using var player = new PlayerDriver(Seed, recordTo: path);
        player.Wait(10);
        var cell = UIController.Instance!.ui_pyroList.First(c => c.Id == id);
        player.TapListCell(cell.SceneObject);
        if (!player.WaitUntil(() => MainController.state == GameState.InGame, 2f)) throw new InvalidOperationException($"firework {id}: the game screen did not open");
        player.WaitSeconds(2.2f); // the loading panel goes, the camera settles
        player.TapUi("Canvas/GamePanel/Night");
        player.WaitSeconds(0.5f);
        var item = PyrotechnicsController.Instance!.SpawnedPyro!;
        player.TapWorld(item.GetComponent<BoxCollider>()!.WorldCenter);
        if (!item.Lit) throw new InvalidOperationException($"the tap did not light firework {id}");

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
