/*
 * Checks the firework catalogue built from content files and the rules a firework template must
 * meet. The first tests read the shared built-in catalogue: its ids, names, icons, the variety of
 * its effects and the tags of what they leave behind. The later ones write JSON into a temporary
 * UserContent folder, load it beside the built-in assets and compare the reported problems word
 * for word. A change to a message, or to the order of problems, therefore has to be made here too.
 */
using Fireworks.Engine.Assets;
using Fireworks.Game.Catalogue;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

public class FireworkCatalogueTests
{
    /// <summary>
    /// Reads the components on the template roots, so nothing is placed in a world. Entries without
    /// a T yield null, which OfType drops.
    /// </summary>
    private static IEnumerable<T> Effects<T>() where T : Behaviour =>
        BuiltInContent.Catalogue.Entries.Select(e => e.Template.Root.GetComponent<T>()).OfType<T>();

    [Fact]
    public void TheBuiltInCatalogueRunsFromOneWithoutGapsAndCoversEveryKind()
    {
        var catalogue = BuiltInContent.Catalogue;
        Assert.Empty(catalogue.Problems);
        Assert.Empty(BuiltInContent.Registry.Errors);
        Assert.True(catalogue.Entries.Count >= 14);
        // Compares the ids in listing order with 1, 2, 3 and so on, so a gap, a repeat or a wrong
        // order fails.
        Assert.Equal(Enumerable.Range(1, catalogue.Entries.Count), catalogue.Entries.Select(e => e.Id));
        // With both sides sorted and the entries' kinds made distinct, a kind without a firework
        // fails, and so does a firework of an unlisted kind.
        Assert.Equal(FireworkKinds.Names.Order(), catalogue.Entries.Select(e => e.Kind).Distinct().Order());
        Assert.Equal(catalogue.Entries.Count, catalogue.Entries.Select(e => e.Name).Distinct().Count());
        // Each has a display name of its own, not the file name a template falls back to.
        Assert.All(catalogue.Entries, e => Assert.NotEqual(Path.GetFileName(e.Template.Name), e.Name));
        Assert.All(catalogue.Entries, e =>
        {
            var icon = e.Item.Sprite!;
            Assert.Equal("@sprites/icons/" + Path.GetFileName(e.Template.Name), icon.Name);
            Assert.Equal((256, 256), (icon.Texture.Width, icon.Texture.Height));
        });
    }

    [Fact]
    public void TheRocketsAndBatteriesShowEachWayTheyCanGoOff()
    {
        var rockets = Effects<Rocket>().ToList();
        Assert.True(rockets.Count >= 3);
        Assert.Contains(rockets, r => r.CrackleSounds.Count > 0);
        Assert.Contains(rockets, r => r.CrackleSounds.Count == 0 && r.BurstSounds.Count > 0);

        var batteries = Effects<Battery>().ToList();
        Assert.True(batteries.Count >= 3);
        Assert.Contains(batteries, b => (b.x_size, b.z_size) == (4, 4));
        Assert.Contains(batteries, b => (b.x_size, b.z_size) == (0, 0));
        Assert.Contains(batteries, b => !b.RandomCharges && !b.FinaleTiming && !b.FinaleRow);
        Assert.Contains(batteries, b => b.RandomCharges);
        // Exactly one battery may combine both finale settings, because the tag checks below read
        // its charges.
        var finale = Assert.Single(batteries, b => b.FinaleTiming && b.FinaleRow);
        var tags = finale.Charges.Select(c => c.SceneObject.Tag).ToList();
        // The last charge is held back here, so a crackle must come before it; the last must carry
        // the second-report tag.
        Assert.Contains(Shell.CrackleTag, tags.SkipLast(1));
        Assert.Equal(Shell.SecondReportTag, tags[^1]);
    }

    [Fact]
    public void EveryLeftoverCreatedWithoutAParentIsTaggedExp()
    {
        // An unset reference goes in as null and makes the tag check below throw, so a missing
        // leftover fails the test as a wrong tag does.
        var leftovers = new List<SceneObject?>();
        foreach (var r in Effects<Rocket>()) leftovers.AddRange(new[] { r.boom?.SceneObject, r.smoke?.SceneObject });
        foreach (var s in Effects<Spinner>()) leftovers.AddRange(new[] { s.boom?.SceneObject, s.smoke?.SceneObject });
        foreach (var k in Effects<Firecracker>()) leftovers.AddRange(new[] { k.Blast?.SceneObject, k.GroundMark });
        foreach (var d in Effects<Dynamite>()) leftovers.AddRange(new[] { d.Blast?.SceneObject, d.SecondBlast?.SceneObject, d.GroundMark });
        // Without a minimum, the check below would pass on an empty list.
        Assert.True(leftovers.Count >= 12);
        Assert.All(leftovers, o => Assert.Equal(Pyrotechnics.ExplosionTag, o!.Tag));
    }

    [Fact]
    public void UserFireworksJoinAfterTheBuiltInOnesOrAreLeftOutWithTheirReasons()
    {
        var peony = UserContent.BuiltIn("rocket_peony");
        int n = BuiltInContent.Catalogue.Entries.Count;
        // Replace leaves the text unchanged when it finds no match, so the id and name texts must
        // match the peony file to the character, spaces included. Otherwise a copy would keep id
        // 1.
        string Id(int id) => $"\"_id\": {id},";
        using var content = new UserContent()
            .Firework("mine", peony.Replace("\"_id\": 1,", Id(n + 1)).Replace("\"name\": \"Peony Rocket\"", "\"name\": \"My Rocket\""))
            .Firework("quiet", peony.Replace("\"_id\": 1,", Id(n + 2)).Replace("\"VzletSound\": [\"@sounds/launch_1\", ", "\"VzletSound\": ["))
            .Firework("twin", peony.Replace("\"_id\": 1,", "\"_id\": 2,"))
            .Firework("far", peony.Replace("\"_id\": 1,", Id(n + 6)))
            .Firework("unreadable", "{\"name\": ");

        var registry = content.Registry();
        var catalogue = FireworkCatalogue.Build(registry);

        // The entry before the last, since "far" with id n + 6 is listed after it.
        var mine = catalogue.Entries[^2];
        Assert.Equal((n + 1, "My Rocket", "rocket"), (mine.Id, mine.Name, mine.Kind));
        Assert.Equal(content.Root, mine.Source.Root);
        // Index 1 is the built-in firework with id 2, which keeps its place although "twin" asks
        // for the same id.
        Assert.Equal(ContentRoot.FindBuiltIn(), catalogue.Entries[1].Source.Root);
        // "quiet" is left out of the list, yet its id n + 2 is not reported as unused: the gap
        // runs from n + 3 to n + 5, just before "far".
        Assert.Equal(new[]
            {
                "my-content/templates/fireworks/quiet.json: rocket.VzletSound: has 2 clips; the rocket picks one of the first three launch clips, so give three",
                "my-content/templates/fireworks/twin.json: Pyrotechnics._id: id 2 is taken by assets/templates/fireworks/rocket_willow.json; give this firework another id",
                $"my-content/templates/fireworks/far.json: Pyrotechnics._id: id {n + 6} leaves ids {n + 3} to {n + 5} unused; the list shows the fireworks in id order, give this firework id {n + 3} to close the gap",
            },
            catalogue.Problems.Select(p => p.ToString()));
        // The gap hides nothing: the firework after it is listed, in id order.
        Assert.Equal(n + 6, catalogue.Entries[^1].Id);
        Assert.Equal(n + 1, catalogue.Entries[^2].Id);
        // JSON that cannot be read is reported by the registry while loading, so it is absent from
        // the catalogue's problems above.
        Assert.Contains(registry.Errors, e => e.File == "my-content/templates/fireworks/unreadable.json");
    }

    /// <summary>
    /// An empty problem means the template must pass. The passing case puts a plain child first;
    /// the others put the fuse there, or a child whose own child holds the spark emitter.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Seal"}, {"name": "Sound", "components": [{"type": "AudioSource"}]}, {"include": "@templates/parts/fuse", "name": "FIT"}""", "")]
    [InlineData("""{"include": "@templates/parts/fuse", "name": "FIT"}, {"name": "Sound", "components": [{"type": "AudioSource"}]}""",
        "children[0]: is the fuse \"FIT\"; the spinner removes its first child as it starts, so put another child first")]
    [InlineData("""{"name": "Wheel", "children": [{"name": "Sparks", "components": [{"type": "Emitter"}]}]}, {"name": "Sound", "components": [{"type": "AudioSource"}]}, {"include": "@templates/parts/fuse", "name": "FIT"}""",
        "children[0]: holds the spark emitter; the spinner removes its first child as it starts, so put another child first")]
    public void ASpinnerKeepsItsFuseAndSparksOutOfItsFirstChild(string children, string problem)
    {
        // The fire field must name the emitter under test: the one nested in Wheel when the
        // children have it, otherwise a shared emitter asset.
        string fire = children.Contains("Wheel") ? "#Wheel/Sparks" : "@emitters/ground/spinner_sparks";
        using var content = new UserContent().Firework("spin", Template("BUG", $$"""
            "fire": "{{fire}}", "boom": "@emitters/ground/spinner_pop", "smoke": "@emitters/ground/spinner_smoke",
            "bugsound": ["@sounds/spinner_1", "@sounds/spinner_2", "@sounds/spinner_3", "@sounds/spinner_boom"]
            """, children));

        // Load already fails the test on load errors, so only breaches of the template rules are
        // compared here.
        var problems = FireworkTemplateRules.Check(content.Load("spin")).Select(p => $"{p.Where}: {p.Message}");

        Assert.Equal(problem.Length == 0 ? Array.Empty<string>() : new[] { problem }, problems);
    }

    /// <summary>
    /// The cap must be the second child. The cases cover a cap in place, no second child at all,
    /// and the emitter standing where the cap should be.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Base"}, {"name": "Cap"}, {"name": "Burst", "components": [{"type": "Emitter"}]}""", "")]
    [InlineData("""{"name": "Burst", "components": [{"type": "Emitter"}]}""",
        "children: no second child: the confetti cannon throws off its second child (its cap) when it fires")]
    [InlineData("""{"name": "Base"}, {"name": "Burst", "components": [{"type": "Emitter"}]}""",
        "children[1]: holds the confetti emitter; the cannon removes its second child as it fires, so put its cap second")]
    public void ConfettiThrowsOffASecondChildThatIsNotItsEmitter(string children, string problem)
    {
        // These children bring no AudioSource, unlike the spinner's Sound child, so the root gets
        // one.
        using var content = new UserContent().Firework("pop", Template("CONFETI", "\"zalp\": \"#Burst\"", children, rootAudio: true));

        var problems = FireworkTemplateRules.Check(content.Load("pop")).Select(p => $"{p.Where}: {p.Message}");

        Assert.Equal(problem.Length == 0 ? Array.Empty<string>() : new[] { problem }, problems);
    }
    /// <summary>A small firework of one kind: item, trigger, body, the effect with <paramref name="fields"/>, and <paramref name="children"/>.</summary>
    private static string Template(string effect, string fields, string children, bool rootAudio = false) => $$"""
        {
          "tag": "Pyro",
          "components": [
            {"type": "Pyrotechnics", "_id": 1, "_sprite": "@sprites/icons/spinner"},
            {"type": "{{effect}}", {{fields}}},
            {{(rootAudio ? """{"type": "AudioSource"},""" : "")}}
            {"type": "BoxCollider", "IsTrigger": true},
            {"type": "Renderer", "Mesh": "@meshes/cylinder"},
          ],
          "children": [{{children}}],
        }
        """;
}
