/*
 * Checks how content roots combine in one registry. The roots are listed from lowest to highest
 * priority: a file in a later root replaces the one of the same name in an earlier root, and if
 * the later file fails to load, the earlier one is used while the error is kept. Each test writes
 * temporary ContentFolders, builds a registry over both and compares assets, error lines and
 * sources. The last test looks up the real built-in folder instead.
 */
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Scene;

namespace Fireworks.Engine.Tests.Assets;

public class ContentRootTests
{
    [Fact]
    public void AUserFileReplacesTheBuiltInOneAndAFailingOneFallsBackToIt()
    {
        // Each template carries a different count, so the number read back tells which root it
        // came from.
        using var builtIn = new ContentFolder()
            .Write("templates/fireworks/rocket.json", """{"tag": "Pyro", "components": [{"type": "AllKinds", "count": 1}]}""")
            .Write("templates/fireworks/fountain.json", """{"tag": "Pyro", "components": [{"type": "AllKinds", "count": 2}]}""")
            .Write("sounds/boom.wav", TestMedia.Wav16(1, 2, 3));
        // Four outcomes in one folder: rocket overrides, fountain fails on "many", broken has no
        // built-in version to fall back to, and comet is new.
        using var user = new ContentFolder("my-content")
            .Write("templates/fireworks/rocket.json", """{"tag": "Pyro", "components": [{"type": "AllKinds", "count": 10, "clip": "@sounds/boom"}]}""")
            .Write("templates/fireworks/fountain.json", """{"tag": "Pyro", "components": [{"type": "AllKinds", "count": "many"}]}""")
            .Write("templates/fireworks/broken.json", """{"tag": """)
            .Write("templates/fireworks/comet.json", """{"tag": "Pyro", "components": [{"type": "AllKinds", "count": 3}]}""")
            .Write("sounds/boom.wav", TestMedia.Wav16(9, 9));
        var registry = new AssetRegistry(new[] { builtIn.Root, user.Root }, ContentFolder.TestAssemblies);

        var fireworks = registry.TemplatesUnder("@templates/fireworks");

        // The broken template is left out of the list instead of failing it, and the names come
        // back sorted.
        Assert.Equal(new[] { "@templates/fireworks/comet", "@templates/fireworks/fountain", "@templates/fireworks/rocket" }, fireworks.Select(t => t.Name));
        Assert.Equal(new[] { 3, 2, 10 }, fireworks.Select(t => t.Root.GetComponent<AllKinds>()!.count));
        // The user's rocket refers to the user's sound, which replaced the built-in one.
        Assert.Equal(2, fireworks[2].Root.GetComponent<AllKinds>()!.clip!.Samples.Length);
        // The messages are sorted here, so the order in which the files failed does not matter.
        Assert.Equal(new[]
            {
                "my-content/templates/fireworks/broken.json: line 1, column 9: the file ends inside an object or a list (a '}' or ']' is missing)",
                "my-content/templates/fireworks/fountain.json: components[0].count: expected a whole number from -2147483648 to 2147483647, got \"many\"",
            },
            registry.Errors.Select(e => e.ToString()).Order());
        var fountain = registry.Load<ObjectTemplate>("templates/fireworks/fountain");
        // Ok means that a usable value was found, so it is true here although the user's failed
        // file still leaves one error in the result.
        Assert.True(fountain.Ok);
        Assert.Single(fountain.Errors);
        // Where each template came from: the user's rocket, the built-in fountain under the broken one, no broken file at all.
        Assert.Equal(user.Root, registry.SourceOf("@templates/fireworks/rocket")!.Root);
        Assert.Equal("assets/templates/fireworks/fountain.json", registry.SourceOf("templates/fireworks/fountain")!.Display);
        Assert.Null(registry.SourceOf("@templates/fireworks/broken"));
    }

    [Fact]
    public void CheckingOneRootReportsOnlyItsFilesButResolvesAgainstAll()
    {
        using var builtIn = new ContentFolder()
            .Write("sounds/boom.wav", TestMedia.Wav16(1))
            .Write("templates/bad.json", """{"tag": 1}""");
        using var user = new ContentFolder("my-content")
            .Write("templates/mine.json", """{"components": [{"type": "AllKinds", "clip": "@sounds/boom", "label": 3}]}""");
        var registry = new AssetRegistry(new[] { builtIn.Root, user.Root }, ContentFolder.TestAssemblies);

        var report = registry.LoadAll(user.Root);

        Assert.Equal(1, report.FilesChecked);
        Assert.Equal(new[] { "my-content/templates/mine.json: components[0].label: expected a string, got 3" }, report.Errors.Select(e => e.ToString()));
        // Without a root argument both folders are checked: boom.wav, bad.json and mine.json.
        Assert.Equal(3, registry.LoadAll().FilesChecked);
        Assert.NotNull(registry.Get<AudioClip>("sounds/boom"));
    }

    [Fact]
    public void TheBuiltInFolderIsFoundFromTheTestsAndIsNamedAssets()
    {
        var root = ContentRoot.FindBuiltIn();
        Assert.NotNull(root);
        Assert.Equal("assets", Path.GetFileName(root.Directory));
        Assert.True(File.Exists(Path.Combine(root.Directory, "README.md")));
    }
}
