using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Designs;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Catalogue;

/// <summary>A firework of the catalogue: its template, its item, its kind's name, its shelf in the list and the file it came from.</summary>
public sealed record CatalogueEntry(ObjectTemplate Template, Pyrotechnics Item, string Kind, FireworkGroup Group, AssetFile Source)
{
    public int Id => Item.Id;

    /// <summary>The name the player sees: the template root's name.</summary>
    public string Name => Template.Root.Name;

    /// <summary>A firework of the player's (from a content folder, not the game's own assets): it stands on the list's first shelf.</summary>
    public bool Own => !Source.Root.BuiltIn;

    /// <summary>The choices the designer made it from, when it made it.</summary>
    public FireworkDesign? Design => Template.Root.GetComponent<FireworkDesign>();
}

/// <summary>
/// The fireworks the player can pick: every template under @templates/fireworks in every content
/// root that loads and passes <see cref="FireworkTemplateRules"/>, sorted by id. A firework that
/// fails is left out with its problems in the loader's error format, and the rest of the game runs
/// on; where a player's file replaces a built-in firework and breaks a rule or loses its id, the
/// file below it (the built-in one) is used instead. Ids are unique: where two fireworks share one,
/// the one met first keeps it (built-in content before a user's, then by path). The list shows the fireworks
/// in id order, so a gap in the ids hides nothing; it is reported once, unless a firework left out
/// explains it or the designer chose the id (it numbers its fireworks above all others). The
/// player's own fireworks stand on a shelf of their own, first.
/// </summary>
public sealed class FireworkCatalogue
{
    public const string Folder = "@templates/fireworks";

    /// <summary>The shelf the player's own fireworks stand on, first in the list.</summary>
    public const string OwnShelf = "my firework";

    private FireworkCatalogue(IReadOnlyList<CatalogueEntry> entries, IReadOnlyList<AssetError> problems)
    {
        Entries = entries;
        Problems = problems;
    }

    /// <summary>The good fireworks, in id order.</summary>
    public IReadOnlyList<CatalogueEntry> Entries { get; }

    /// <summary>The fireworks as the list shows them: the player's own first, then shelf by shelf (aerial shells, rockets, cakes, ground), by id on each.</summary>
    public IEnumerable<CatalogueEntry> InListOrder => Entries.OrderBy(e => e.Own ? 0 : 1).ThenBy(e => e.Group).ThenBy(e => e.Id);

    /// <summary>Why fireworks were left out or replaced: the rules they break, id clashes and gaps. Load errors stay with the registry.</summary>
    public IReadOnlyList<AssetError> Problems { get; }

    /// <summary>The files that give one asset path, the winning one first: those that pass the rules, and the rules the others break.</summary>
    private sealed record Offer(List<CatalogueEntry> Passing, List<AssetError> Broken);

    public static FireworkCatalogue Build(AssetRegistry registry)
    {
        var problems = new List<AssetError>();
        var offers = new List<Offer>();
        var leftOutIds = new HashSet<int>();
        foreach (var path in registry.List(Folder))
        {
            var offer = new Offer(new List<CatalogueEntry>(), new List<AssetError>());
            // The winning file first; one that loads but breaks a rule, or loses its id, gives way to the one below it.
            foreach (var file in registry.FilesOf(path))
            {
                var template = registry.GetFrom<ObjectTemplate>(file);
                if (template is null) continue;
                var rules = FireworkTemplateRules.Check(template);
                if (rules.Count == 0) offer.Passing.Add(Entry(template, file));
                else if (offer.Passing.Count == 0)
                {
                    offer.Broken.AddRange(rules.Select(p => new AssetError(file.Display, p.Where, p.Message)));
                    var item = template.Root.GetComponent<Pyrotechnics>();
                    if (item != null) leftOutIds.Add(item._id);
                }
            }
            if (offer.Passing.Count > 0) offers.Add(offer);
            else problems.AddRange(offer.Broken);
        }
        return new FireworkCatalogue(AssignIds(offers, registry.Roots, leftOutIds, problems), problems);
    }

    private static CatalogueEntry Entry(ObjectTemplate template, AssetFile source)
    {
        var kind = FireworkKinds.EffectsOn(template.Root)[0];
        var item = template.Root.GetComponent<Pyrotechnics>()!;
        var entry = new CatalogueEntry(template, item, kind.KindName, kind.Group, source);
        item.Shelf = entry.Own ? OwnShelf : kind.Group.Label();
        return entry;
    }

    private static List<CatalogueEntry> AssignIds(List<Offer> offers, IReadOnlyList<ContentRoot> roots, HashSet<int> leftOutIds, List<AssetError> problems)
    {
        var byId = new Dictionary<int, CatalogueEntry>();
        var firstMet = offers.OrderBy(o => IndexOf(roots, o.Passing[0].Source.Root)).ThenBy(o => o.Passing[0].Template.Name, StringComparer.Ordinal);
        foreach (var offer in firstMet)
        {
            var refused = new List<AssetError>(offer.Broken);
            CatalogueEntry? kept = null;
            foreach (var entry in offer.Passing)
            {
                if (byId.TryGetValue(entry.Id, out var holder))
                {
                    refused.Add(new AssetError(entry.Source.Display, "Pyrotechnics._id", $"id {entry.Id} is taken by {holder.Source.Display}; give this firework another id"));
                    continue;
                }
                byId[entry.Id] = kept = entry;
                break;
            }
            problems.AddRange(kept is null ? refused : refused.Select(e => e with { Message = $"{e.Message} ({kept.Source.Display} is used instead)" }));
        }
        var sorted = byId.Values.OrderBy(e => e.Id).ToList();
        int previous = 0;
        foreach (var entry in sorted)
        {
            // The designer numbers its fireworks above all others, so deleting one leaves a gap that is no mistake.
            if (entry.Design != null)
            {
                previous = entry.Id;
                continue;
            }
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
