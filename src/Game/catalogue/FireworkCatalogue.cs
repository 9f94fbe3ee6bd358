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
/// root that loads and passes <see cref="FireworkTemplateRules"/>, sorted by id. A firework that
/// fails is left out with its problems in the loader's error format, and the rest of the game runs
/// on; where a player's file replaces a built-in firework and breaks a rule, the file below it
/// (the built-in one) is used instead. Ids are unique: where two fireworks share one, the one met
/// first keeps it (built-in content before a user's, then by path). The list shows the fireworks
/// in id order, so a gap in the ids hides nothing; it is reported once, unless a firework left out
/// explains it.
/// </summary>
public sealed class FireworkCatalogue
{
    public const string Folder = "@templates/fireworks";

    private FireworkCatalogue(IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<AssetError> problems)
    {
        Entries = entries;
        Problems = problems;
    }

    /// <summary>The good fireworks, in id order.</summary>
    public IReadOnlyList<CatalogueEntry> Entries { get; }

    /// <summary>Why fireworks were left out or replaced: the rules they break, id clashes and gaps. Load errors stay with the registry.</summary>
    public IReadOnlyList<AssetError> Problems { get; }

    public static FireworkCatalogue Build(AssetRegistry registry)
    {
        var problems = new List<AssetError>();
        var candidates = new List<CatalogueEntry>();
        var leftOutIds = new HashSet<int>();
        foreach (var path in registry.List(Folder))
        {
            var broken = new List<AssetError>();
            CatalogueEntry? chosen = null;
            // The winning file first; a file that loads but breaks a rule gives way to the one below it.
            foreach (var file in registry.FilesOf(path))
            {
                var template = registry.GetFrom<ObjectTemplate>(file);
                if (template is null) continue;
                var rules = FireworkTemplateRules.Check(template);
                if (rules.Count == 0)
                {
                    chosen = Entry(template, file);
                    break;
                }
                broken.AddRange(rules.Select(p => new AssetError(file.Display, p.Where, p.Message)));
                if (template.Root.GetComponent<Pyrotechnics>() is { } item) leftOutIds.Add(item._id);
            }
            if (chosen is not null)
            {
                candidates.Add(chosen);
                broken = broken.Select(e => e with { Message = $"{e.Message} ({chosen.Source.Display} is used instead)" }).ToList();
            }
            problems.AddRange(broken);
        }
        return new FireworkCatalogue(AssignIds(candidates, registry.Roots, leftOutIds, problems), problems);
    }

    private static CatalogueEntry Entry(ObjectTemplate template, AssetFile source)
    {
        var kind = FireworkKinds.EffectsOn(template.Root)[0].KindName;
        return new CatalogueEntry(template, template.Root.GetComponent<Pyrotechnics>()!, kind, source);
    }

    private static List<CatalogueEntry> AssignIds(List<CatalogueEntry> candidates, IReadOnlyList<ContentRoot> roots, HashSet<int> leftOutIds, List<AssetError> problems)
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
        var sorted = byId.Values.OrderBy(e => e.Id).ToList();
        int previous = 0;
        foreach (var entry in sorted)
        {
            // Ids a left-out firework holds are its own error's business, not a gap of this one.
            int from = previous + 1;
            while (from < entry.Id && leftOutIds.Contains(from)) from++;
            int to = entry.Id - 1;
            while (to >= from && leftOutIds.Contains(to)) to--;
            if (from <= to)
                problems.Add(new AssetError(entry.Source.Display, "Pyrotechnics._id",
                    $"id {entry.Id} leaves {(from == to ? $"id {from}" : $"ids {from} to {to}")} unused; the list shows the fireworks in id order, give this firework id {from} to close the gap"));
            previous = entry.Id;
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
