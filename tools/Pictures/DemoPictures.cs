using Fireworks.App.Samples;
using Fireworks.Engine.Assets;

namespace Fireworks.Tools.Pictures;

/// <summary>docs/demos: each demo scene as `fireworks demo NAME` shows it, five seconds in.</summary>
internal static class DemoPictures
{
    /// <summary>The moment of every demo's picture: the scenes are timed to be in full bloom then.</summary>
    public const float Seconds = 5f;

    public static List<string> Make(string folder, string only)
    {
        Directory.CreateDirectory(folder);
        var failures = new List<string>();
        var names = DemoScenes.BuiltInNames().Where(n => n.Contains(only, StringComparison.OrdinalIgnoreCase));
        Parallel.ForEach(names, new ParallelOptions { MaxDegreeOfParallelism = 4 }, name =>
        {
            string shot = Path.GetFullPath(Path.Combine(folder, name + ".png"));
            var problem = Game.Run($"demo {name} --screenshot \"{shot}\" --after {Seconds}");
            if (problem is null && !File.Exists(shot)) problem = "no picture";
            else if (problem is null && Game.BrightPixels(shot) < 40) problem = "hardly anything bright in the picture";
            if (problem is not null) lock (failures) failures.Add($"demo {name}: {problem}");
            else Console.WriteLine(shot);
        });
        return failures;
    }
}
