/*
 * Checks that JSON templates turn into live objects carrying the right values, by writing small
 * content folders to disk, loading them through a registry and reading the components that result.
 * Kinds holds one template that uses the value forms under test, and Content writes it beside the
 * files it refers to. The first test compares the loaded fields with that JSON, so the two have to
 * be edited together. The other two tests add templates of their own, one for data names that
 * differ from code names and one for a template that includes another.
 */
using System.Numerics;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>
/// A further value kind needs an entry in Kinds, a file in Content if the entry points at one with
/// @, and an assertion in the first test. Without the assertion, a value that is dropped with no
/// load error would pass unnoticed.
/// </summary>
public class ValueRoundTripTests
{
    internal const string Kinds = """
        // Every value kind, on one behaviour; comments and trailing commas are allowed.
        {
          "name": "Kinds", "tag": "Pyro", "active": false,
          "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [
            {
              "type": "AllKinds",
              "enabled": false,
              "count": 12, "max_speed": 30.5, "precise": 0.125, "big": 9000000000, "small": 255,
              "flag": true, "label": "héllo \"quoted\"", "mood": "Wild",
              "v2": [1, 2], "v3": [1, 2, 3], "v4": [1, 2, 3, 4], "turn": [90, 0, 0],
              "hexColor": "#FF8000", "arrayColor": [0.5, 0.25, 1], "alphaColor": "#00FF0080",
              "fade": [[0, "#000000"], [1, [1, 1, 1, 1]]],
              "fadeKeys": {"keys": [[0.5, [1, 0, 0]]]},
              "single": {"color": "#FFFFFF"},
              "between": {"between": ["#FF0000", [0, 0, 1, 0.5]]},
              "fromGradient": {"gradient": [[0, "#FF0000"], [1, "#0000FF"]]},
              "plain": [0, 1, 0],
              "curve": [[0, 0], [2, 10]], "flat": 4, "sizeOverLife": [[0, 1], [1, 3]],
              "ints": [1, 2, 3], "floats": [0.5, 1e2], "grid": [[1], [2, 3]], "names": ["a", "b"],
              "settings": {"size": {"keys": [[0, 1], [1, 0]]}, "Count": 8, "_glow": true, "look": {"tint": "#102030", "steps": [1, 2]}},
              "span": {"min": 1, "max": 2},
              "burst": {"Power": 5},
              "maybe": null,
              "clip": "@sounds/tone", "clips": ["@sounds/tone", "@sounds/stereo"],
              "texture": "@textures/grain", "sprite": "@sprites/icons/star",
              "material": "@materials/paper", "inlineMaterial": {"color": "#FFFFFF", "unlit": true},
              "mesh": "@meshes/cone",
              "template": "@templates/part",
              "child": "#Arm/Hand", "childTransform": "#Arm",
              "marker": "#Arm/Hand", "probe": "#Arm/Hand:Probe",
              "burstEmitter": "@emitters/burst",
              "self": "#:AllKinds",
              "click": [{"target": "#Arm/Hand:Marker", "method": "Fire"}, {"target": "#Arm/Hand", "method": "Fire"}],
              "_id": 3, "_baseValue": 11,
            },
            {"type": "AudioSource", "Clip": "@sounds/tone", "Volume": 0.25, "Loop": true},
          ],
          "children": [
            {"name": "Arm", "scale": [1, 2, 3], "children": [
              {"name": "Hand", "components": [{"type": "Marker"}, {"type": "Probe", "Label": "hand"}]},
            ]},
          ],
        }
        """;

    /// <summary>The kinds template with every file it refers to.</summary>
    internal static ContentFolder Content() => new ContentFolder()
        .Write("templates/kinds.json", Kinds)
        .Write("templates/part.json", """{"components": [{"type": "Marker"}]}""")
        .Write("emitters/burst.json", """{"components": [{"type": "Emitter", "StartRotation": 1.5}]}""")
        .Write("materials/paper.json", """{"color": [1, 0, 0], "texture": "@textures/grain", "offset": [0.5, 0], "tiling": [2, 3], "emission": "#202020", "unlit": false}""")
        .Write("sounds/tone.wav", TestMedia.Wav16(0, 16384, -16384, 32767))
        .Write("sounds/stereo.ogg", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Media", "tone_440hz_stereo.ogg")))
        .Write("textures/grain.png", TestMedia.Png(1, 1, 8, 6, new[] { new byte[] { 10, 20, 30, 40 } }))
        .Write("sprites/icons/star.png", TestMedia.Png(2, 1, 8, 2, new[] { new byte[] { 1, 2, 3, 4, 5, 6 } }));

    [Fact]
    public void EveryValueKindArrivesInTheComponent()
    {
        // Content makes a new folder on each call and the caller disposes it, so a test can add
        // files without changing what another one loads.
        using var content = Content();
        var registry = content.Registry();
        var result = registry.Load<ObjectTemplate>("@templates/kinds");
        // Errors are checked before Value is used, so a failed load shows its reasons instead of a
        // bare null reference.
        Assert.Empty(result.Errors);
        var root = result.Value!.Root;
        var k = root.GetComponent<AllKinds>()!;
        var hand = root.Find("Arm/Hand")!;

        Assert.Equal(("Kinds", "Pyro", false), (root.Name, root.Tag, root.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Y, 3);
        // A single number for scale fills all three axes, so 2 becomes (2, 2, 2), while Arm gives
        // each axis its own value.
        Assert.Equal(new Vector3(2), root.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), root.Find("Arm")!.Transform.LocalScale);
        Assert.False(k.Enabled);

        Assert.Equal((12, 30.5f, 0.125, 9000000000L, (byte)255), (k.count, k.max_speed, k.precise, k.big, k.small));
        Assert.Equal((true, "héllo \"quoted\"", Mood.Wild), (k.flag, k.label, k.mood));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (k.v2, k.v3, k.v4));
        // The JSON holds degrees but the field holds a quaternion, so the angle is converted back
        // and compared to three decimals.
        Assert.Equal(90f, Euler.FromQuaternion(k.turn).X, 3);

        // Each hex pair is a byte divided by 255: hex 80 is 128, hence 128 / 255. A fourth pair is
        // the alpha, as in alphaColor.
        Assert.Equal(new Color(1, 128 / 255f, 0), k.hexColor);
        Assert.Equal(new Color(0.5f, 0.25f, 1), k.arrayColor);
        Assert.Equal(new Color(0, 1, 0, 128 / 255f), k.alphaColor);
        // Halfway from black to white is 0.5 in each colour channel, while alpha stays 1 because a
        // six-digit hex colour is opaque.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), k.fade!.Evaluate(0.5f));
        // The only key sits at 0.5, so sampling at 0 checks that its colour also holds before it.
        Assert.Equal(Color.Red, k.fadeKeys!.Evaluate(0f));
        Assert.Equal(ParticleColor.Of(Color.White), k.single);
        Assert.Equal(ParticleColor.Between(Color.Red, new Color(0, 0, 1, 0.5f)), k.between);
        Assert.Equal(new Color(0.5f, 0, 0.5f), k.fromGradient!.Sample(0.5f));
        // A bare [0, 1, 0] has to be read as one colour, not as a list of gradient keys.
        Assert.Equal(ParticleColor.Of(Color.Green), k.plain);
        // Time 1 is midway between the keys (0, 0) and (2, 10), which gives 5. Time 7 lies past
        // the last key, where its value 10 is held.
        Assert.Equal(5f, k.curve!.Evaluate(1f));
        Assert.Equal(10f, k.curve.Evaluate(7f));
        // A bare number becomes a constant curve, so the time asked for makes no difference.
        Assert.Equal(4f, k.flat!.Evaluate(123f));
        Assert.Equal(2f, k.sizeOverLife!.Evaluate(0.5f));

        Assert.Equal(new[] { 1, 2, 3 }, k.ints);
        Assert.Equal(new[] { 0.5f, 100f }, k.floats);
        Assert.Equal(new[] { new List<int> { 1 }, new List<int> { 2, 3 } }, k.grid);
        Assert.Equal(new[] { "a", "b" }, k.names);

        // Nested settings: given values bound, the others keep the constructor's.
        Assert.Equal(99f, k.settings.rate);
        Assert.Equal(0.5f, k.settings.size!.Evaluate(0.5f));
        // The key _glow is read back through Glow, just as _id and _baseValue are read through Id
        // and BaseValue at the end of the test.
        Assert.Equal((8, true), (k.settings.Count, k.settings.Glow));
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), k.settings.look.tint);
        Assert.Equal(new[] { 1f, 2f }, k.settings.look.steps);
        Assert.Equal((1f, 2f), (k.span.min, k.span.max));
        Assert.Equal(new Burst { Power = 5 }, k.burst);
        Assert.Null(k.maybe);

        // The identity checks below need the same registry that loaded the template, since it
        // gives back the instance it already holds for a path.
        var clip = registry.Get<AudioClip>("@sounds/tone")!;
        Assert.Same(clip, k.clip);
        Assert.Same(clip, root.GetComponent<AudioSource>()!.Clip);
        Assert.Equal((0.25f, true), (root.GetComponent<AudioSource>()!.Volume, root.GetComponent<AudioSource>()!.Loop));
        Assert.Equal(new[] { clip, registry.Get<AudioClip>("@sounds/stereo") }, k.clips);
        Assert.Same(registry.Get<Texture>("@textures/grain"), k.texture);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, k.texture!.Pixels);
        Assert.Equal((2, 1), (k.sprite!.Texture.Width, k.sprite.Texture.Height));
        Assert.Equal(new Color(1, 0, 0), k.material!.Color);
        // The material file and the template name the same texture path, and both must end up with
        // one shared instance.
        Assert.Same(k.texture, k.material.Texture);
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(2, 3)), (k.material.TextureOffset, k.material.TextureScale));
        Assert.Equal(new Color(0x20 / 255f, 0x20 / 255f, 0x20 / 255f), k.material.Emission);
        Assert.True(k.inlineMaterial!.Unlit);
        Assert.Equal(MeshShape.Cone, k.mesh!.Shape);

        Assert.Same(registry.Get<ObjectTemplate>("@templates/part"), k.template);
        Assert.Same(hand, k.child);
        Assert.Same(root.Find("Arm")!.Transform, k.childTransform);
        // The fields child and marker hold the same path, yet one receives the object and the
        // other its Marker: the field's type decides what a path without a component name yields.
        Assert.Same(hand.GetComponent<Marker>(), k.marker);
        Assert.Equal("hand", k.probe!.Label);
        // An @ path in a component field yields the component on the loaded template's own root,
        // not a copy of it.
        Assert.Same(registry.Get<ObjectTemplate>("@emitters/burst")!.Root.GetComponent<Emitter>(), k.burstEmitter);
        Assert.Equal(1.5f, k.burstEmitter!.StartRotation);
        Assert.Same(k, k.self);
        // Both listeners reach the same Marker, one by naming the component and one through the
        // object alone, so a single Invoke has to raise fired to 2.
        k.click!.Invoke();
        Assert.Equal(2, hand.GetComponent<Marker>()!.fired);

        Assert.Equal((3, 11, 42), (k.Id, k.BaseValue, k.untouched));
    }

    [Fact]
    public void DataNamesReachTheirCodeMembers()
    {
        // The type fitilish must create Renamed and the key iskr must fill Sparks, while plain is
        // found under its own name.
        using var content = new ContentFolder().Write("templates/old.json", """
            {"components": [
              {"type": "fitilish", "iskr": 2.5, "plain": 4},
              {"type": "Button", "OnClick": [{"target": "#:fitilish", "method": "Zazhech"}]}]}
            """);
        var result = content.Registry().Load<ObjectTemplate>("@templates/old");
        Assert.Empty(result.Errors);
        var root = result.Value!.Root;
        var renamed = root.GetComponent<Renamed>()!;
        Assert.Equal((2.5f, 4), (renamed.Sparks, renamed.plain));
        // The listener names the method as the data does, Zazhech. Sparks going from 2.5 to 3.5
        // shows that the call reached this instance.
        root.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(3.5f, renamed.Sparks);
    }

    [Fact]
    public void AnIncludedTemplateIsCopiedAndItsComponentsTakeTheIncludersFields()
    {
        // The merge goes down to single settings keys. The base gives count 1, max_speed 2 and
        // rate 5, the includer gives max_speed 20 and Count 9, and the result is 1, 20, 5 and 9.
        using var content = Content()
            .Write("templates/base.json", """
                {"name": "Base", "tag": "Pyro", "components": [{"type": "AllKinds", "count": 1, "max_speed": 2,
                  "settings": {"rate": 5}, "child": "#Arm"}],
                 "children": [{"name": "Arm"}]}
                """)
            .Write("templates/derived.json", """
                {"include": "@templates/base", "name": "Derived",
                 "components": [{"type": "AllKinds", "max_speed": 20, "settings": {"Count": 9}}, {"type": "Marker"}],
                 "children": [{"name": "Extra"}]}
                """);
        var registry = content.Registry();
        var derived = registry.Get<ObjectTemplate>("@templates/derived")!.Root;
        var baseRoot = registry.Get<ObjectTemplate>("@templates/base")!.Root;
        Assert.Empty(registry.Errors);

        Assert.Equal(("Derived", "Pyro"), (derived.Name, derived.Tag));
        // Children are added to the included ones, which come first.
        Assert.Equal(new[] { "Arm", "Extra" }, derived.Children.Select(c => c.Name));
        var k = derived.GetComponent<AllKinds>()!;
        // An entry of a type the base already has must merge into that component; a second
        // AllKinds beside it would fail here.
        Assert.Single(derived.GetComponents<AllKinds>());
        Assert.NotNull(derived.GetComponent<Marker>());
        Assert.Equal((1, 20f, 5f, 9), (k.count, k.max_speed, k.settings.rate, k.settings.Count));
        // The copied reference has to point at the copy's own Arm, or the derived object would act
        // on the base template's tree.
        Assert.Same(derived.Find("Arm"), k.child);

        // The included template is untouched.
        var b = baseRoot.GetComponent<AllKinds>()!;
        // The base file sets no Count, so 3 is the default from code. If the copy shared its
        // settings object with the base, this would read 9.
        Assert.Equal((2f, 3), (b.max_speed, b.settings.Count));
        Assert.Same(baseRoot.Find("Arm"), b.child);
    }
}
