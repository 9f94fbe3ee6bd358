using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>A throwaway user content folder, shown in messages as "my-content", read after the built-in assets.</summary>
internal sealed class UserContent : IDisposable
{
    public const string Display = "my-content";

    public UserContent()
    {
        Directory = Path.Combine(Path.GetTempPath(), "fireworks-tests", Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        Root = new ContentRoot(Directory, Display);
    }

    public string Directory { get; }
    public ContentRoot Root { get; }

    /// <summary>A built-in firework's file text, to change into a broken or new one.</summary>
    public static string BuiltIn(string name) =>
        File.ReadAllText(Path.Combine(ContentRoot.FindBuiltIn()!.Directory, "templates", "fireworks", name + ".json"));

    public UserContent Firework(string name, string json) => Write($"templates/fireworks/{name}.json", json);

    /// <summary>Any file of the folder, by its path inside it ("emitters/spark.json").</summary>
    public UserContent Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public UserContent Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Directory, relative);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    public AssetRegistry Registry() => new(new[] { ContentRoot.FindBuiltIn()!, Root }, new[] { typeof(Pyrotechnics).Assembly });

    /// <summary>A firework of this folder, loaded against the built-in assets; fails the test on load errors.</summary>
    public ObjectTemplate Load(string name)
    {
        var result = Registry().Load<ObjectTemplate>("@templates/fireworks/" + name);
        Assert.True(result.Ok, string.Join("\n", result.Errors));
        return result.Value!;
    }

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
