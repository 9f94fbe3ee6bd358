using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;

namespace Fireworks.Game.Shows;

/// <summary>Starting the game on a show (`fireworks --show FILE`): the show opens and the game screen shows it.</summary>
public static class ShowLaunch
{
    /// <summary>Opens the show file at <paramref name="path"/> in a game whose scene has loaded; false, with the reasons written out, when none of it opens.</summary>
    public static bool Open(World world, string path, string display, TextWriter errors)
    {
        // The screens set themselves up in their first frame (the menu shows); the show comes after.
        if (world.Time.FrameCount == 0) world.Step(0f);
        var files = ShowFiles.Instance;
        if (files == null)
        {
            errors.WriteLine("fireworks: the game scene has no show controls; cannot open a show");
            return false;
        }
        files.Messages = errors;
        if (!files.Open(path, display)) return false;
        if (UIController.Instance != null) UIController.Instance.ToGame();
        return true;
    }
}
