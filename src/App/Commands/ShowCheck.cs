using Fireworks.Engine.Assets;
using Fireworks.Engine.Files;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Shows;

namespace Fireworks.App.Commands;

/// <summary>The show files part of `fireworks check`: every show in the checked folders' shows/ and the player's shows folder, read against the catalogue.</summary>
public static class ShowCheck
{
    /// <summary>The show files to check with these content roots (each root's shows/ folder), and the player's own shows when <paramref name="userShows"/>.</summary>
    public static List<(string path, string display)> Files(IEnumerable<ContentRoot> roots, bool userShows)
    {
        var files = new List<(string, string)>();
        foreach (var root in roots)
            foreach (var path in ShowFolder.ShowsIn(Path.Combine(root.Directory, "shows")))
                files.Add((path, $"{root.DisplayName}/shows/{Path.GetFileName(path)}"));
        if (userShows)
            foreach (var path in ShowFolder.ShowsIn(ShowFolder.User())) files.Add((path, path));
        return files;
    }

    /// <summary>Every problem of the show files, in the loader's format.</summary>
    public static List<AssetError> Problems(IEnumerable<(string path, string display)> files, FireworkCatalogue catalogue)
    {
        var ids = catalogue.Entries.Select(e => e.Id).ToHashSet();
        var problems = new List<AssetError>();
        foreach (var (path, display) in files)
        {
            byte[] bytes;
            try { bytes = RegularFile.Read(path, ShowReader.MaxBytes); }
            catch (InvalidDataException e)
            {
                problems.Add(new AssetError(display, "", $"cannot be read: {e.Message}"));
                continue;
            }
            problems.AddRange(ShowReader.Read(display, bytes, ids.Contains).Problems);
        }
        return problems;
    }
}
