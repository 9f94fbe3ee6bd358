/*
 * Checks one firework object from spawning through contacts, installing and lighting to removal.
 * Every test builds its own GameWorld and gets fireworks from a PyroSpawner, through CreateObject
 * for a placed one or CreateLayout for a preview. Contacts and taps are then fed in directly
 * through Steps, so their order is fixed by the test and not by the physics. Outcomes are read
 * from the install state, the renderer's material, the world's log and the static events, which
 * have to be subscribed to before the action they report.
 */
using Fireworks.Engine.Diagnostics;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Placement;
using Fireworks.Game.Tests.Support;

namespace Fireworks.Game.Tests.Placement;

public class FireworkItemTests
{
    /// <summary>
    /// Colours are compared exactly. Green marks a preview that can be installed, red one that
    /// overlaps another firework, white a placed item.
    /// </summary>
    private static readonly Color Green = new(0f, 1f, 0f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    [Fact]
    public void SpawnedFireworkIsPlacedInstalledAndWhiteAndAnnouncedOnce()
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        var template = GameWorld.Firework(1);
        var announced = new List<Pyrotechnics>();
        PyroSpawner.OnSpawnNewPyroObject += announced.Add;

        var item = spawner.CreateObject(template, new System.Numerics.Vector3(0f, 10f, 0f));

        Assert.False(item.IsLayout);
        Assert.Equal(PyroInstallState.Installed, item.InstallState);
        Assert.Equal(White, item.GetComponent<Renderer>()!.Material.Color);
        // The log is compared whole, so the wording, the order and the absence of further lines
        // all count.
        Assert.Equal(new[] { "UpdateInstallState: Installed", "Update install state indicator" }, game.World.Log.Lines);
        Assert.Equal(new[] { item }, announced);
        Assert.Equal(new System.Numerics.Vector3(0f, 10f, 0f), item.Transform.Position);
        // The template keeps its own colour, so painting the new item white must not write into a
        // material shared with the template.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), template.GetComponent<Renderer>()!.Material.Color);
        Assert.Null(spawner.LayoutActive);
    }

    /// <summary>
    /// Both strings are lists separated by a comma and a space, one tint per contact. In the last
    /// row "exit A" gives green although B has not left: one exit clears the red, and the next
    /// "stay B" brings it back.
    /// </summary>
    public static TheoryData<string, string> Overlaps => new()
    {
        // Contacts on a green preview, and the tint after each one.
        { "stay A, exit A", "red, green" },
        { "stay Ground, exit Ground", "green, green" },
        { "stay A, stay A, stay A", "red, red, red" },
        { "stay A, stay B, exit A, stay B, exit B", "red, red, green, red, green" },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void PreviewTurnsRedWhileAnotherFireworkOverlapsIt(string contacts, string tints)
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        var preview = spawner.CreateLayout(GameWorld.Firework(1));
        var bodies = new Dictionary<string, Collider>
        {
            ["A"] = game.Body(Pyrotechnics.PyroTag),
            ["B"] = game.Body(Pyrotechnics.PyroTag),
            ["Ground"] = game.Body("Polygon"),
        };
        var seen = new List<string>();
        foreach (var contact in contacts.Split(", "))
        {
            // "stay A" becomes the kind "stay" and the body stored under "A". A kind other than
            // "stay" is treated as an exit, and a body name missing from the dictionary throws.
            var (kind, body) = (contact.Split(' ')[0], bodies[contact.Split(' ')[1]]);
            if (kind == "stay") Steps.TriggerStay(preview, body);
            else Steps.TriggerExit(preview, body);
            var colour = preview.GetComponent<Renderer>()!.Material.Color;
            // A tint that is neither red nor green is recorded as its own text, so a failure shows
            // the actual colour.
            seen.Add(colour == Red ? "red" : colour == Green ? "green" : colour.ToString());
        }
        Assert.Equal(tints, string.Join(", ", seen));
    }

    [Fact]
    public void EveryRecolouringMakesAFreshMaterialAndRepeatsChangeNothing()
    {
        var game = new GameWorld();
        var preview = game.Add<PyroSpawner>("Spawner").CreateLayout(GameWorld.Firework(1));
        var renderer = preview.GetComponent<Renderer>()!;
        var green = renderer.Material;
        var other = game.Body(Pyrotechnics.PyroTag);
        var changes = 0;
        // Subscribed after the preview exists, so creating it is not counted, only the contacts
        // below.
        Pyrotechnics.OnUpdateInstallState += _ => changes++;

        Steps.TriggerStay(preview, other);
        var red = renderer.Material;
        Steps.TriggerStay(preview, other);

        Assert.NotSame(green, red);
        Assert.Same(red, renderer.Material);
        // The old material is still green, so the red went into a new instance and did not
        // overwrite the old one. The second stay then kept that red instance and raised no second
        // event.
        Assert.Equal(Green, green.Color);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void ContactsOnAPlacedFireworkChangeNothing()
    {
        var game = new GameWorld();
        var item = game.Add<PyroSpawner>("Spawner").CreateObject(GameWorld.Firework(1), default);
        var other = game.Body(Pyrotechnics.PyroTag);
        // Spawning writes log lines of its own; clearing them lets the empty log at the end speak
        // for the contacts alone.
        game.World.Log.Clear();

        Steps.TriggerStay(item, other);
        Steps.TriggerExit(item, other);

        Assert.Equal(PyroInstallState.Installed, item.InstallState);
        Assert.Empty(game.World.Log.Lines);
    }

    [Fact]
    public void InstallActsOnlyOnAGreenPreviewAndKeepsItsState()
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        var placed = spawner.CreateObject(GameWorld.Firework(1), default);
        var red = spawner.CreateLayout(GameWorld.Firework(2));
        Steps.TriggerStay(red, game.Body(Pyrotechnics.PyroTag));
        // The test runs no frame, so the contact given to the red preview stays the only one and
        // this preview remains green.
        var green = spawner.CreateLayout(GameWorld.Firework(3));
        var installed = new List<Pyrotechnics>();
        Pyrotechnics.OnPyroInstalled += installed.Add;
        game.World.Log.Clear();

        placed.Install();
        red.Install();
        Assert.Empty(game.World.Log.Lines);

        green.Install();
        Assert.False(green.IsLayout);
        // Install clears the layout flag but leaves the state at CanBeInstalled, unlike
        // CreateObject and CancelMoving, which end in Installed.
        Assert.Equal(PyroInstallState.CanBeInstalled, green.InstallState);
        Assert.Equal(new[] { "SetIsLayout: False", "pyro installed" }, game.World.Log.Lines);
        Assert.Equal(new[] { green }, installed);
    }

    [Fact]
    public void TappingLightsTheFireworkOnce()
    {
        var game = new GameWorld();
        var item = game.Add<PyroSpawner>("Spawner").CreateObject(GameWorld.Firework(1), default);
        Assert.False(item.Lit);
        Steps.PointerClick(item);
        // The second tap tells lighting from toggling: a toggle would leave the firework unlit.
        Steps.PointerClick(item);
        Assert.True(item.Lit);
    }

    [Fact]
    public void AnyFireworkLeavingSweepsEveryExplosionLeftover()
    {
        var game = new GameWorld();
        var spawner = game.Add<PyroSpawner>("Spawner");
        var first = spawner.CreateObject(GameWorld.Firework(1), default);
        var preview = spawner.CreateLayout(GameWorld.Firework(2));
        var looseLeftover = new SceneObject(game.World, "burst") { Tag = Pyrotechnics.ExplosionTag };
        var childLeftover = first.SceneObject.CreateChild("mark");
        childLeftover.Tag = Pyrotechnics.ExplosionTag;
        var keeper = new SceneObject(game.World, "smoke");

        // The sweep goes by tag, not by owner: the firework destroyed is the preview, yet the
        // loose leftover and the one under the surviving firework must both go, while the untagged
        // smoke stays.
        game.World.Destroy(preview.SceneObject);
        game.Step();

        // The local still holds a reference, so this is true only because the engine's == counts a
        // destroyed object as null. Assert.Null looks at the reference itself and would fail here.
        Assert.True(looseLeftover == null);
        Assert.True(childLeftover == null);
        Assert.True(keeper != null);
        Assert.True(first != null);
    }
}
