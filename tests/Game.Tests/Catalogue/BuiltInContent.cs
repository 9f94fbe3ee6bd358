/*
 * Loads the built-in assets on first use and shares one registry and catalogue among the tests
 * that ask for them.
 */
using Fireworks.Engine.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>The built-in assets and their catalogue, loaded once for all tests (templates are read-only copies' sources).</summary>
internal static class BuiltInContent
{
    /// <summary>
    /// Lazy runs the loader once, even with tests in parallel, and keeps an exception too: if the
    /// folder is missing, later uses fail with the same message.
    /// </summary>
    private static readonly Lazy<(AssetRegistry registry, FireworkCatalogue catalogue)> Loaded = new(() =>
    {
        var root = ContentRoot.FindBuiltIn() ?? throw new InvalidOperationException("no built-in assets folder");
        var registry = new AssetRegistry(new[] { root }, new[] { typeof(Pyrotechnics).Assembly });
        return (registry, FireworkCatalogue.Build(registry));
    });

    public static AssetRegistry Registry => Loaded.Value.registry;
    public static FireworkCatalogue Catalogue => Loaded.Value.catalogue;

    /// <summary>
    /// Single throws for an unknown id and also for one that occurs twice.
    /// </summary>
    public static CatalogueEntry Entry(int id) => Catalogue.Entries.Single(e => e.Id == id);

    /// <summary>
    /// Runs when xUnit collects the theory's cases, so the assets may be loaded before any test
    /// body starts.
    /// </summary>
    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        foreach (var entry in Catalogue.Entries) data.Add(entry.Id);
        return data;
    }
}
