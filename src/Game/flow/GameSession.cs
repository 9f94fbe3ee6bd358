using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// Starts the game in a world: loads the game scene from the assets and fills its catalogue with
/// every firework the content holds (built-in and the player's own) that is complete, before the
/// scene's first frame. A firework that is not is skipped, with its reasons.
/// </summary>
public static class GameSession
{
    public const string ScenePath = "@scenes/game";

    /// <summary>Loads the game scene into <paramref name="world"/>; false, with the reasons written to <paramref name="errors"/>, when it cannot load.</summary>
    public static bool Start(World world, AssetRegistry assets, TextWriter errors)
    {
        var scene = assets.Load<SceneAsset>(ScenePath);
        foreach (var error in scene.Errors) errors.WriteLine(error);
        if (scene.Value is null)
        {
            errors.WriteLine($"fireworks: the game scene {ScenePath} could not be loaded");
            return false;
        }
        world.BuildList.Add(scene.Value);
        world.LoadScene(world.BuildList.Count - 1);
        var fireworks = world.Settings.Get<GameContent>().Use(assets);
        foreach (var problem in fireworks.Problems) errors.WriteLine($"skipped: {problem}");
        var catalogue = PyrotechnicsController.Instance;
        if (catalogue != null) catalogue.PyroPrefList.AddRange(fireworks.InListOrder.Select(e => e.Item));
        return true;
    }
}
