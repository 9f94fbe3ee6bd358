using System.Text;
using Fireworks.Engine.Files;

namespace Fireworks.Game.Shows;

/// <summary>One show of the player's library: its file, the name it is listed by and when it was last saved.</summary>
public sealed record ShowEntry(string Path, string Name, DateTime Saved, bool BuiltIn)
{
    /// <summary>The show's small picture, beside its file under the same name.</summary>
    public string Picture => ShowLibrary.PictureOf(Path);
}

/// <summary>
/// The player's shows as files in a folder: each show is NAME.json, its small picture NAME.png
/// beside it; a show is named by its file. Names typed by the player become file names that every
/// system takes: what a file name cannot hold becomes a dash. Renaming moves the picture along
/// and never replaces another show; deleting takes the picture too.
/// </summary>
public static class ShowLibrary
{
    public const string PictureExtension = ".png";
    public const int MostNameLength = 80;

    private static readonly HashSet<char> NotInNames = new(Path.GetInvalidFileNameChars().Concat("<>:\"/\\|?*"));
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public static string PictureOf(string showPath) => Path.ChangeExtension(showPath, PictureExtension);

    /// <summary>The file name a typed name is kept under (without the extension); blank when nothing of it can be.</summary>
    public static string FileNameFor(string name)
    {
        var kept = new StringBuilder();
        foreach (char c in name.Trim())
            kept.Append(char.IsControl(c) || NotInNames.Contains(c) ? '-' : c);
        string result = kept.ToString().Trim().TrimStart('.').TrimEnd('.', ' ');
        if (result.Length > MostNameLength) result = result[..MostNameLength].TrimEnd('.', ' ');
        return Reserved.Contains(result) ? result + "-show" : result;
    }

    /// <summary>Where a show named <paramref name="name"/> lives in <paramref name="folder"/>.</summary>
    public static string PathFor(string folder, string name) => Path.Combine(folder, FileNameFor(name) + ShowFolder.Extension);

    /// <summary>The shows to offer: the built-in demo first, then those in <paramref name="folder"/>, the last saved first.</summary>
    public static List<ShowEntry> List(string? folder)
    {
        var entries = new List<ShowEntry>();
        if (ShowFolder.Demo() is { } demo && File.Exists(demo)) entries.Add(new ShowEntry(demo, "Demo show", File.GetLastWriteTime(demo), BuiltIn: true));
        entries.AddRange(ShowFolder.ShowsIn(folder)
            .Select(path => new ShowEntry(path, Path.GetFileNameWithoutExtension(path), File.GetLastWriteTime(path), BuiltIn: false))
            .OrderByDescending(e => e.Saved).ThenBy(e => e.Name, StringComparer.CurrentCultureIgnoreCase));
        return entries;
    }

    /// <summary>Renames the show at <paramref name="path"/> to <paramref name="name"/>, with its picture; its new file, or none with the reason in <paramref name="problem"/>.</summary>
    public static string? Rename(string path, string name, out string problem, FileStore? store = null)
    {
        store ??= FileStore.Disk;
        string target = PathFor(Path.GetDirectoryName(path)!, name);
        problem = "";
        if (FileNameFor(name).Length == 0)
        {
            problem = "a show needs a name";
            return null;
        }
        if (string.Equals(Path.GetFullPath(target), Path.GetFullPath(path), StringComparison.Ordinal)) return path;
        try
        {
            bool sameButCase = string.Equals(target, path, StringComparison.OrdinalIgnoreCase);
            if (!sameButCase && (File.Exists(target) || Directory.Exists(target)))
            {
                problem = $"there is a show named {Path.GetFileNameWithoutExtension(target)} already";
                return null;
            }
            if (sameButCase) store.Replace(path, target);
            else if (!store.MoveToNew(path, target))
            {
                problem = $"there is a show named {Path.GetFileNameWithoutExtension(target)} already";
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = FileProblem.OfWrite(e, target);
            return null;
        }
        // The picture follows when it can; a show without one is listed without one.
        try
        {
            if (File.Exists(PictureOf(path))) store.Replace(PictureOf(path), PictureOf(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return target;
    }

    /// <summary>Deletes the show at <paramref name="path"/> and its picture; false with the reason in <paramref name="problem"/>.</summary>
    public static bool Delete(string path, out string problem, FileStore? store = null)
    {
        store ??= FileStore.Disk;
        problem = "";
        try
        {
            store.Delete(path);
            if (File.Exists(PictureOf(path))) store.Delete(PictureOf(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = FileProblem.OfWrite(e, path);
            return false;
        }
    }
}
