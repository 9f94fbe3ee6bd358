using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Catalogue;

/// <summary>A firework of the catalogue: its template, its item, its kind's name and the file it came from.</summary>
public sealed record CatalogueEntry(ObjectTemplate Template, Pyrotechnics Item, string Kind, AssetFile Source)
{
    public int Id => Item.Id;

    /// <summary>The name the player sees: the template root's name.</summary>
    public string Name => Template.Root.Name;
}

/// <summary>
/// The fireworks the player can pick: every template under @templates/fireworks in every content
/// root that loads and passes <see cref="FireworkTemplateRules"/>, sorted by id. A template that
/// fails is left out with its problems in the loader's error format, and the rest of the game runs
/// on. Ids must be unique and run from 1 without gaps (the firework list lays its cells out by
/// id): where two fireworks share an id the one met first keeps it (built-in content before a
/// user's, then by path), and a firework whose id would leave a gap is left out too.
/// </summary>
public sealed class FireworkCatalogue
{
    public const string Folder = "@templates/fireworks";

    private FireworkCatalogue(IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<AssetError> problems)
    {
        Entries = entries;
        Problems = problems;
    }

    /// <summary>The good fireworks, by id: 1, 2, ... N.</summary>
    public IReadOnlyList<CatalogueEntry> Entries { get; }

    /// <summary>Why fireworks were left out: the rules they break and id clashes. Load errors stay with the registry.</summary>
    public IReadOnlyList<AssetError> Problems { get; }

    public static FireworkCatalogue Build(AssetRegistry registry)
    {
        var problems = new List<AssetError>();
        var candidates = new List<CatalogueEntry>();
        foreach (var path in registry.List(Folder))
        {
            var template = registry.Get<ObjectTemplate>(path);
            var source = registry.SourceOf(path);
            if (template is null || source is null) continue;
            var broken = FireworkTemplateRules.Check(template);
            if (broken.Count > 0)
            {
                problems.AddRange(broken.Select(p => new AssetError(source.Display, p.Where, p.Message)));
                continue;
            }
            var kind = FireworkKinds.EffectsOn(template.Root)[0].KindName;
            candidates.Add(new CatalogueEntry(template, template.Root.GetComponent<Pyrotechnics>()!, kind, source));
        }
        return new FireworkCatalogue(AssignIds(candidates, registry.Roots, problems), problems);
    }

    private static List<CatalogueEntry> AssignIds(List<CatalogueEntry> candidates, IReadOnlyList<ContentRoot> roots, List<AssetError> problems)
    {
        var byId = new Dictionary<int, CatalogueEntry>();
        var firstMet = candidates.OrderBy(c => IndexOf(roots, c.Source.Root)).ThenBy(c => c.Template.Name, StringComparer.Ordinal);
        foreach (var entry in firstMet)
        {
            if (byId.TryGetValue(entry.Id, out var holder))
                problems.Add(new AssetError(entry.Source.Display, "Pyrotechnics._id", $"id {entry.Id} is taken by {holder.Source.Display}; give this firework another id"));
            else
                byId[entry.Id] = entry;
        }
        var sorted = new List<CatalogueEntry>();
        foreach (var entry in byId.Values.OrderBy(e => e.Id))
        {
            int next = sorted.Count + 1;
            if (entry.Id == next) sorted.Add(entry);
            else problems.Add(new AssetError(entry.Source.Display, "Pyrotechnics._id",
                $"id {entry.Id} leaves a gap: the catalogue's ids run from 1 without gaps, so give this firework id {next}"));
        }
        return sorted;
    }

    private static int IndexOf(IReadOnlyList<ContentRoot> roots, ContentRoot root)
    {
        for (int i = 0; i < roots.Count; i++)
            if (roots[i] == root) return i;
        return roots.Count;
    }
}
