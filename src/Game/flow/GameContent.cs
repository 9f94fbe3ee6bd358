using Fireworks.Engine.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Game.Designs;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Flow;

/// <summary>
/// The content a game was started with and the catalogue built from it, kept in the world's
/// settings so the catalogue can be read again when the player's own fireworks change (the
/// designer saves or deletes one): the same content folders, and the player's content folder too
/// once it exists, read as at start (<see cref="PlayerContent"/>).
/// </summary>
public sealed class GameContent
{
    /// <summary>The assets the game reads; none before a game is started.</summary>
    public AssetRegistry? Assets { get; private set; }

    public FireworkCatalogue? Catalogue { get; private set; }

    /// <summary>Builds the catalogue of <paramref name="assets"/> and keeps both.</summary>
    public FireworkCatalogue Use(AssetRegistry assets)
    {
        Assets = assets;
        Catalogue = FireworkCatalogue.Build(assets);
        return Catalogue;
    }

    /// <summary>The entry of the firework with <paramref name="id"/>, if the catalogue has it.</summary>
    public CatalogueEntry? Entry(int id) => Catalogue?.Entries.FirstOrDefault(e => e.Id == id);

    /// <summary>
    /// Reads the content folders afresh, with <paramref name="playerFolder"/> (the player's designs)
    /// after the built-in assets if it was not read before (it may have been made since), and puts
    /// the new catalogue's fireworks in the list of <paramref name="list"/>, in list order; problems
    /// go to <paramref name="errors"/>, as at start.
    /// </summary>
    public FireworkCatalogue? Reload(string? playerFolder, PyrotechnicsController? list, TextWriter errors)
    {
        if (Assets is null) return null;
        var fresh = PlayerContent.Load(WithFolder(Assets.Roots, playerFolder), Assets.Types.Assemblies);
        var catalogue = Use(fresh.Assets);
        foreach (var problem in fresh.Assets.Errors.Concat(fresh.GaveWay).Concat(catalogue.Problems)) errors.WriteLine($"skipped: {problem}");
        if (list != null)
        {
            list.PyroPrefList.Clear();
            list.PyroPrefList.AddRange(catalogue.InListOrder.Select(e => e.Item));
        }
        return catalogue;
    }

    /// <summary>The roots, with <paramref name="folder"/> after the built-in assets when it is not among them.</summary>
    private static List<ContentRoot> WithFolder(IReadOnlyList<ContentRoot> roots, string? folder)
    {
        var list = roots.ToList();
        if (folder is null || !Directory.Exists(folder) || list.Any(r => DesignSettings.Same(r.Directory, folder))) return list;
        int after = list.FindIndex(r => r.BuiltIn) + 1;
        list.Insert(after, new ContentRoot(folder, folder));
        return list;
    }
}
