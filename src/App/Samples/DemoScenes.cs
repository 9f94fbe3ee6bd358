using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;

namespace Fireworks.App.Samples;

/// <summary>
/// The demo scenes: small scenes of data under <c>scenes/demos/</c>, each showing one feature of the
/// engine (emitter shapes, bloom, the fall of sound with distance, the lake's mirror) or all of them
/// at once in an automatic show, to look at and listen to the engine without the game around it.
/// `fireworks demo NAME` opens one; each has its picture in docs/demos. A content folder may add its own.
/// </summary>
public static class DemoScenes
{
    public const string Folder = "@scenes/demos";

    /// <summary>The scene `fireworks demo` opens without a name: a little of everything.</summary>
    public const string Default = "show";

    /// <summary>The names of the demo scenes in <paramref name="assets"/>, sorted.</summary>
    public static IReadOnlyList<string> Names(AssetRegistry assets) =>
        assets.List(Folder).Select(path => path[(Folder.Length + 1)..]).ToList();

    /// <summary>The built-in demo scenes' names, read from the folder (for the command's help).</summary>
    public static IReadOnlyList<string> BuiltInNames()
    {
        var root = ContentRoot.FindBuiltIn();
        var folder = root is null ? null : Path.Combine(root.Directory, "scenes", "demos");
        if (folder is null || !Directory.Exists(folder)) return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Loads the demo scene <paramref name="name"/> into <paramref name="world"/>; false, with the
    /// reasons (an unknown name with the names there are, or the file's errors) written to <paramref name="errors"/>.
    /// </summary>
    public static bool Open(World world, AssetRegistry assets, string name, TextWriter errors)
    {
        var names = Names(assets);
        if (!names.Contains(name))
        {
            errors.WriteLine($"fireworks: demo: no demo scene \"{name}\"; the demo scenes are {string.Join(", ", names)}");
            return false;
        }
        var scene = assets.Load<SceneAsset>($"{Folder}/{name}");
        foreach (var error in scene.Errors) errors.WriteLine(error);
        if (scene.Value is null)
        {
            errors.WriteLine($"fireworks: demo: the demo scene {Folder}/{name} could not be loaded");
            return false;
        }
        world.BuildList.Add(scene.Value);
        world.LoadScene(world.BuildList.Count - 1);
        return true;
    }
}
