namespace Fireworks.Game.Shows;

/// <summary>Starting the game on a show (`fireworks --show FILE`, `fireworks render`): the show opens and the game screen shows it.</summary>
public static class ShowLaunch
{
    /// <summary>Opens the show file at <paramref name="path"/> in a game whose scene has loaded; false, with the reasons written out, when none of it opens.</summary>
    public static bool Open(string path, string display, TextWriter errors)
    {
        var files = ShowFiles.Instance;
        if (files == null)
        {
            errors.WriteLine("fireworks: the game scene has no show controls; cannot open a show");
            return false;
        }
        files.Messages = errors;
        return files.Open(path, display, enterGame: true);
    }
}
