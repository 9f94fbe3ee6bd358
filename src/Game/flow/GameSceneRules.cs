using Fireworks.Engine.Assets;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.CameraControl;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// What the game scene must hold for the game to be played: the controllers of the game flow and
/// the firework list, the spawner, the camera controller with its touch handler, and a main
/// camera. A scene without them loads, but opens on a bare sky with no menu, so each one missing
/// is an error of the scene's file.
/// </summary>
public static class GameSceneRules
{
    private static readonly (Type type, string what)[] Needed =
    {
        (typeof(MainController), "the game state and the light"),
        (typeof(UIController), "the menu and game screens"),
        (typeof(PyrotechnicsController), "the firework catalogue"),
        (typeof(PyroSpawner), "placing fireworks"),
        (typeof(CamController), "the camera's moves"),
        (typeof(CamTouchHandler), "the camera's gestures"),
    };

    public static IReadOnlyList<AssetError> Check(SceneAsset scene, string file)
    {
        var components = scene.Roots.SelectMany(r => r.SelfAndDescendants()).SelectMany(o => o.GetComponents<Component>()).ToList();
        var problems = new List<AssetError>();
        foreach (var (type, what) in Needed)
            if (!components.Any(type.IsInstanceOfType))
                problems.Add(new AssetError(file, "objects", $"no {type.Name} in the scene (for {what}); the game scene needs one"));
        if (!components.OfType<Camera>().Any(c => c.SceneObject.CompareTag(Camera.MainCameraTag)))
            problems.Add(new AssetError(file, "objects", $"no Camera on an object tagged \"{Camera.MainCameraTag}\"; the game is seen through it"));
        return problems;
    }
}
