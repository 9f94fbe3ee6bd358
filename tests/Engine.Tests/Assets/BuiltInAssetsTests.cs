/*
 * Loads the whole built-in content root against the components of Fireworks.Game and fails with
 * the complete error list if a file is bad.
 */
using System.Reflection;
using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Tests.Assets;

public class BuiltInAssetsTests
{
    [Fact]
    public void EveryBuiltInAssetLoadsWithoutAnError()
    {
        var root = ContentRoot.FindBuiltIn();
        Assert.NotNull(root);
        var registry = new AssetRegistry(new[] { root }, new[] { Assembly.Load("Fireworks.Game") });

        var report = registry.LoadAll();

        Assert.True(report.Ok, string.Join("\n", report.Errors));
    }
}
