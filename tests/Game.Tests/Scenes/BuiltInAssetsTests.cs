/*
 * Loads all the built-in content through a registry that knows the game assembly, and fails with
 * each reported error on its own line.
 */
using Fireworks.Engine.Assets;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Scenes;

public class BuiltInAssetsTests
{
    [Fact]
    public void EveryBuiltInAssetLoadsWithoutAnError()
    {
        var root = ContentRoot.FindBuiltIn();
        Assert.NotNull(root);
        var registry = new AssetRegistry(new[] { root }, new[] { typeof(Pyrotechnics).Assembly });

        var report = registry.LoadAll();

        Assert.True(report.Ok, string.Join("\n", report.Errors));
    }
}
