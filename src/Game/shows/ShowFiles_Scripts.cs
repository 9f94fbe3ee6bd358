using Fireworks.Engine.Files;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Shows;

// Firing scripts: the show on the field written out as a CSV script, and a script read in as the show.
public sealed partial class ShowFiles
{
    public const string ScriptExtension = ".csv";

    /// <summary>
    /// Writes the show on the field as a firing script (<see cref="FiringScript"/>) into the shows
    /// folder, named after the show's file (NAME.csv, or NAME-2.csv and on when that is taken, so no
    /// script is replaced); rises and durations from <paramref name="breaks"/>. Returns the file, or
    /// none when nothing was written (the screen note says why).
    /// </summary>
    public string? ExportScript(BreakTimes breaks)
    {
        var stage = ShowStage.Instance;
        var catalogue = PyrotechnicsController.Instance;
        if (stage == null || catalogue == null) return null;
        if (Folder is null) return Report("There is no folder to save scripts in (no per-user data folder).");
        var cues = FiringScript.Of(stage.Capture(), catalogue.GetPyroPrefById, breaks, LiveWorld.Seed);
        if (cues.Count == 0) return Report("Nothing in the show is lit by a cue or a fuse yet, so there is no firing script to save.");
        var bytes = SafeFile.Utf8.GetBytes(FiringScript.Write(cues));
        if (!MakeFolder(Folder)) return null;
        string name = CurrentPath != null ? Path.GetFileNameWithoutExtension(CurrentPath) : "show";
        string File(int n) => Path.Combine(Folder, n == 1 ? name + ScriptExtension : $"{name}-{n}{ScriptExtension}");
        if (!SafeFile.TryWriteNew(File, 1, bytes, out var path, out var problem, Files))
        {
            Messages.WriteLine($"fireworks: could not save the firing script to {File(1)}: {problem}");
            return Report($"Could not save {Path.GetFileName(File(1))}: {problem}.");
        }
        return Report($"Saved the firing script as {Path.GetFileName(path)}: {cues.Count} cue{(cues.Count == 1 ? "" : "s")}, in the shows folder.", path);
    }

    /// <summary>
    /// Opens a firing script as the show on the field: its fireworks where the script puts them, each
    /// lit by its cue, at the venue, seat, time of day and music the field has now. Each row the
    /// script could not give goes to <see cref="Messages"/> in a located line and the rest opens;
    /// false when nothing of it could. The show is a new one: "Save show" writes it to a file of its own.
    /// </summary>
    public bool ImportScript(string path, string? display = null)
    {
        display ??= path;
        var stage = ShowStage.Instance;
        var catalogue = PyrotechnicsController.Instance;
        if (stage == null || catalogue == null) return false;
        var text = ReadOrReport(path, display, RegularFile.ReadText);
        if (text is null) return false;
        var read = FiringScript.Read(display, text, catalogue.PyroPrefList);
        foreach (var problem in read.Problems) Messages.WriteLine(problem);
        int n = read.Problems.Count;
        if (read.Show.Fireworks.Count == 0)
        {
            Report($"{Path.GetFileName(path)} has no cue this game can play{(n > 0 ? " (see the log)" : "")}.");
            return false;
        }
        var now = stage.Capture();
        read.Show.Venue = now.Venue;
        read.Show.Seat = now.Seat;
        read.Show.Night = now.Night;
        read.Show.Music = now.Music;
        stage.Open(read.Show);
        CurrentPath = null;
        _currentBytes = null;
        int cues = read.Show.Timeline.Count;
        Report(n == 0 ? $"Opened the firing script {Path.GetFileName(path)}: {cues} cue{(cues == 1 ? "" : "s")}."
            : $"Opened the firing script {Path.GetFileName(path)}: {cues} cue{(cues == 1 ? "" : "s")}, leaving out {n} row{(n == 1 ? "" : "s")} (see the log).");
        return true;
    }
}
