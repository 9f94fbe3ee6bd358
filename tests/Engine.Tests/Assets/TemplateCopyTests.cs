/*
 * Checks how references written in JSON are resolved once a template is copied or a scene is
 * loaded into a world. Each test writes its data into a ContentFolder, loads it through that
 * folder's registry, and compares the resulting objects by identity. The first test instantiates
 * one template twice: references inside the template must follow each copy, while references to
 * other templates stay shared. The second loads a scene whose roots refer to themselves and to one
 * another.
 */
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Tests.Scene;

namespace Fireworks.Engine.Tests.Assets;

public class TemplateCopyTests
{
    [Fact]
    public void ReferencesOfALoadedTemplatePointIntoEachCopy()
    {
        using var content = new ContentFolder()
            .Write("templates/fuse.json", """
                {"name": "Fuse", "components": [{"type": "AllKinds", "child": "#Spark", "self": "#:AllKinds"}],
                 "children": [{"name": "Spark", "components": [{"type": "Marker"}]}]}
                """)
            .Write("emitters/burst.json", """{"components": [{"type": "Emitter"}]}""")
            .Write("templates/firework.json", """
                {
                  "name": "Firework", "tag": "Pyro",
                  "components": [{
                    "type": "AllKinds",
                    "child": "#Arm/Hand", "childTransform": "#Arm", "marker": "#Arm/Hand", "probe": "#Arm/Hand:Probe",
                    "self": "#:AllKinds", "click": [{"target": "#Arm/Hand:Marker", "method": "Fire"}],
                    "template": "@templates/fuse", "burstEmitter": "@emitters/burst",
                  }],
                  "children": [
                    {"name": "Arm", "children": [{"name": "Hand", "components": [{"type": "Marker"}, {"type": "Probe"}]}]},
                    {"include": "@templates/fuse", "name": "FIT"},
                  ],
                }
                """);
        var registry = content.Registry();
        var template = registry.Get<ObjectTemplate>("@templates/firework")!;
        // Checked straight after loading, so a data mistake shows up as a load error here and not
        // as a missing object further down.
        Assert.Empty(registry.Errors);
        var world = new World();

        // Two copies are made so that the checks can tell a reference into the right copy from one
        // into its sibling or into the template.
        var first = world.Instantiate(template);
        var second = world.Instantiate(template);

        foreach (var copy in new[] { first, second })
        {
            var k = copy.GetComponent<AllKinds>()!;
            // The path is relative to the copy, so it leaves out the root's own name.
            var hand = copy.Find("Arm/Hand")!;
            Assert.Same(hand, k.child);
            Assert.Same(copy.Find("Arm")!.Transform, k.childTransform);
            // The data gives just the object path "#Arm/Hand" here, and the field's type picks the
            // Marker on it; the probe field names its component with ":Probe".
            Assert.Same(hand.GetComponent<Marker>(), k.marker);
            Assert.Same(hand.GetComponent<Probe>(), k.probe);
            Assert.Same(k, k.self);
            Assert.True(hand.IsLive);

            // The included fuse points into its own part of this copy.
            var fuse = copy.Find("FIT")!.GetComponent<AllKinds>()!;
            Assert.Same(copy.Find("FIT/Spark"), fuse.child);
            Assert.Same(fuse, fuse.self);

            // Other templates stay templates: the game copies them when it needs them.
            Assert.Same(registry.Get<ObjectTemplate>("@templates/fuse"), k.template);
            // The field is an Emitter, so the reference yields the component on the template's
            // root object, not the template.
            Assert.Same(registry.Get<ObjectTemplate>("@emitters/burst")!.Root.GetComponent<Emitter>(), k.burstEmitter);
        }

        // Counts of 1, 0 and 0 show that the click target was redirected to the first copy as
        // well.
        first.GetComponent<AllKinds>()!.click!.Invoke();
        Assert.Equal(1, first.Find("Arm/Hand")!.GetComponent<Marker>()!.fired);
        Assert.Equal(0, second.Find("Arm/Hand")!.GetComponent<Marker>()!.fired);
        Assert.Equal(0, template.Root.Find("Arm/Hand")!.GetComponent<Marker>()!.fired);

        // The template itself still points into itself, and its include into the included copy, not into fuse.json's template.
        var original = template.Root.GetComponent<AllKinds>()!;
        // Read after both instantiations, so it also shows that copying did not redirect the
        // template's own references.
        Assert.Same(template.Root.Find("Arm/Hand"), original.child);
        Assert.Same(template.Root.Find("FIT/Spark"), template.Root.Find("FIT")!.GetComponent<AllKinds>()!.child);
    }

    [Fact]
    public void ASceneLoadsIntoTheWorldWithReferencesAcrossItsRoots()
    {
        using var content = new ContentFolder().Write("scenes/main.json", """
            {"objects": [
              {"name": "Canvas", "children": [{"name": "Panel", "children": [
                {"name": "Button_Yes", "components": [{"type": "Button", "OnClick": [{"target": "#Controller:Marker", "method": "Fire"}]}]}]}]},
              {"name": "Controller", "components": [{"type": "Marker"}, {"type": "AllKinds", "child": "#Canvas/Panel", "marker": "#Controller"}]},
            ]}
            """);
        var registry = content.Registry();
        var world = new World();
        // LoadScene takes an index into BuildList, so the scene has to be added before index 0 is
        // loaded.
        world.BuildList.Add(registry.Get<SceneAsset>("@scenes/main")!);

        world.LoadScene(0);

        var controller = world.Find("Controller")!;
        var kinds = controller.GetComponent<AllKinds>()!;
        // A scene has several roots, so paths here begin with the root's name.
        Assert.Same(world.Find("Canvas/Panel"), kinds.child);
        Assert.Same(controller.GetComponent<Marker>(), kinds.marker);
        // Button_Yes stands before Controller in the file, so its click target is a forward
        // reference into another root.
        world.Find("Canvas/Panel/Button_Yes")!.GetComponent<Fireworks.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.Equal(1, controller.GetComponent<Marker>()!.fired);
    }
}
