/*
 * Runs the template rules over a table of broken fireworks. Each entry in Cases names a built-in
 * firework, an edit of its JSON text and the problem expected; the theory gets the names from
 * Names, applies the edit, writes the result as "broken" into a temporary UserContent folder,
 * loads it and checks it. The edits search for exact text, so they depend on the spelling, spacing
 * and line breaks of the built-in files, and changing such a file can mean changing its cases
 * here. The edited file must still load, since UserContent.Load fails the test on load errors
 * before the rules see it.
 */
using Fireworks.Game.Catalogue;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Catalogue;

/// <summary>
/// Incomplete firework templates, each a built-in one with one thing taken away or set wrong (or a
/// small file of its own), and the one problem the rules report for it.
/// </summary>
public class TemplateRulesTests
{
    /// <summary>
    /// Makes one textual edit and insists that it applies, so a case cannot quietly test an
    /// unbroken template.
    /// </summary>
    private static string Swap(string text, string from, string to)
    {
        // Replace returns the text unchanged when nothing matches. Without this check, a reworded
        // built-in file would show up as a missing problem instead of as an edit that no longer
        // fits.
        Assert.Contains(from, text);
        // Replaces every occurrence, so the searched text must be long enough to match just the
        // intended place. The id case includes the comma in "_id": 1, and so would not match an id
        // of 12.
        return text.Replace(from, to);
    }

    /// <summary>
    /// The rocket's sound child exactly as its file spells it. The case swaps it for a bare "Sound"
    /// child instead of deleting it, because deletion would move the next child to index 0 and test
    /// a different object.
    /// </summary>
    private const string RocketSound = """{"name": "Sound", "components": [{"type": "AudioSource", "SpatialBlend": 0.5, "MinDistance": 10, "MaxDistance": 350}]}""";
    /// <summary>
    /// The same for the battery, whose shot sounds play on its second child. The replacement keeps
    /// the child at index 1, so only its AudioSource is missing.
    /// </summary>
    private const string CakeSound = """{"name": "Sound", "components": [{"type": "AudioSource", "SpatialBlend": 0.75, "MinDistance": 20, "MaxDistance": 250}]}""";

    /// <summary>
    /// Maps a test name to a firework file without ".json", its edit, and the expected "where:
    /// message". Numbers in the messages follow from the edit: battery_rainbow has six charges, so
    /// snaradcount may go up to 6 - 2 = 4 and 5 is refused. Some edits take two steps. The
    /// one-charge case closes the list after the red charge, parks the other five under "_unused"
    /// and then removes that property. The dynamite case points boom_part at "#Ready" and also adds
    /// a child of that name, since the reference needs something to resolve to.
    /// </summary>
    private static readonly Dictionary<string, (string firework, Func<string, string> change, string problem)> Cases = new()
    {
        ["rocket without a FIT child"] = ("rocket_peony", t => Swap(t, "\"name\": \"FIT\"", "\"name\": \"Fuse\""),
            "children: no child named \"FIT\": a rocket goes off when the fuse on that child has burned"),
        ["rocket with two launch clips"] = ("rocket_peony", t => Swap(t, "\"@sounds/launch_2\", ", ""),
            "rocket.VzletSound: has 2 clips; the rocket picks one of the first three launch clips, so give three"),
        ["rocket without burst clips"] = ("rocket_peony", t => Swap(t, "\"BoomSound\": [\"@sounds/burst_1\", \"@sounds/burst_2\", \"@sounds/burst_3\", \"@sounds/burst_4\"]", "\"BoomSound\": []"),
            "rocket.BoomSound: no burst clips: give BoomSound clips, or TreskSound clips for a crackle"),
        ["rocket whose first child has no audio source"] = ("rocket_peony", t => Swap(t, RocketSound, "{\"name\": \"Sound\"}"),
            "children[0]: no AudioSource: the rocket plays its launch and burst sounds on its first child"),
        ["rocket flame without a child emitter"] = ("rocket_peony", t => Swap(t, "\"fire\": \"@emitters/rocket/flame\"", "\"fire\": \"@emitters/fuse/sparks\""),
            "rocket.fire: the flame has no child emitter; the rocket colours the flame and the emitter on its first child"),
        ["fuse with an unknown burn direction"] = ("rocket_peony", t => Swap(t, "\"pipka\": 1", "\"pipka\": 3"),
            "FIT.fitil.pipka: 3 never burns out: use 0 (burns down along y), 1 (up along y) or 2 (down along x)"),
        ["fuse that burns away from its depth"] = ("rocket_peony", t => Swap(t, "\"fit_speed\": [0, -0.12, 0]", "\"fit_speed\": [0, 0.12, 0]"),
            "FIT.fitil.fit_speed: does not move the fuse toward fitil_depth -0.25, so it never burns out"),
        ["fuse without its hiss clip"] = ("rocket_peony", t => Swap(t, "{\"type\": \"fitil\", \"pipka\": 1", "{\"type\": \"AudioSource\", \"Clip\": null}, {\"type\": \"fitil\", \"pipka\": 1"),
            "FIT.AudioSource.Clip: no hiss clip"),
        ["root without the Pyro tag"] = ("rocket_peony", t => Swap(t, "\"tag\": \"Pyro\"", "\"tag\": \"Firework\""),
            "tag: is \"Firework\"; a firework's root carries the tag \"Pyro\""),
        ["collider that is not a trigger"] = ("rocket_peony", t => Swap(t, "\"IsTrigger\": true", "\"IsTrigger\": false"),
            "components: the root's collider is not a trigger: set \"IsTrigger\": true"),
        ["root without a collider"] = ("rocket_peony", t => Swap(t, "{\"type\": \"BoxCollider\", \"IsTrigger\": true, \"Center\": [0.2, -0.15, 0], \"Size\": [3, 2.2, 3]},", ""),
            "components: no collider on the root object: give it a BoxCollider with \"IsTrigger\": true that covers the body, so a tap can light it"),
        ["root without a renderer"] = ("rocket_peony", t => Swap(t, "{\"type\": \"Renderer\", \"Mesh\": \"@meshes/cylinder\", \"Materials\": [\"@materials/tube_red\", \"@materials/clay\"]},", ""),
            "components: no Renderer on the root object: the firework's body, which the placement tint colours"),
        ["two effect behaviours"] = ("rocket_peony", t => Swap(t, "\"components\": [\n    {\n      \"type\": \"Pyrotechnics\"", "\"components\": [\n    {\"type\": \"RIMSV\"},\n    {\n      \"type\": \"Pyrotechnics\""),
            "components: 2 effect behaviours on the root object (RIMSV, rocket); a firework has one"),
        ["id 0"] = ("rocket_peony", t => Swap(t, "\"_id\": 1,", "\"_id\": 0,"),
            "Pyrotechnics._id: is 0; catalogue ids are whole numbers from 1 up"),
        ["no icon"] = ("rocket_peony", t => Swap(t, "\"_sprite\": \"@sprites/icons/rocket_peony\"", "\"_sprite\": null"),
            "Pyrotechnics._sprite: no icon; give it a picture \"@sprites/icons/...\" for the firework list"),
        ["zoom limits the wrong way round"] = ("rocket_peony", t => Swap(t, "\"_minDistance\": 2.5", "\"_minDistance\": 50"),
            "Pyrotechnics._minDistance: 50 is above _maxDistance 40; the camera zooms between the two"),
        ["battery with one charge"] = ("battery_rainbow", t => Swap(t, "\"Zaradi\": [\"@emitters/charges/red\", ", "\"Zaradi\": [\"@emitters/charges/red\"], \"_unused\": [").Replace(", \"_unused\": [\"@emitters/charges/gold\", \"@emitters/charges/green\", \"@emitters/charges/blue\", \"@emitters/charges/purple\", \"@emitters/charges/brocade_report\"]", ""),
            "bs.Zaradi: has 1 charge; a battery needs at least two (the last one is its finale charge)"),
        ["battery whose first charge index is past its charges"] = ("battery_rainbow", t => Swap(t, "\"z_size\": 4,", "\"snaradcount\": 5, \"z_size\": 4,"),
            "bs.snaradcount: 5 is outside -1 to 4 (the number of charges minus 2)"),
        ["battery without shot clips"] = ("battery_rainbow", t => Swap(t, "\"ShotSound\": [\"@sounds/shot_1\", \"@sounds/shot_2\", \"@sounds/shot_3\"]", "\"ShotSound\": []"),
            "bs.ShotSound: no clips; the battery plays one at every shot"),
        ["battery whose second child has no audio source"] = ("battery_rainbow", t => Swap(t, CakeSound, "{\"name\": \"Sound\"}"),
            "children[1]: no AudioSource: the battery plays its shot sounds on its second child"),
        ["battery whose shell template is no shell"] = ("battery_rainbow", t => Swap(t, "\"snarad\": \"@emitters/battery/shell\"", "\"snarad\": \"@emitters/charges/red\""),
            "bs.snarad: the shell template has no snarad behaviour"),
        ["finale without second-report clips"] = ("battery_finale", t => Swap(t, "\"ShellkSound\": [\"@sounds/report_1\", \"@sounds/report_2\"]", "\"ShellkSound\": []"),
            "bs.ShellkSound: no clips; a charge tagged \"Shell\" adds one of these as a second report"),
        ["finale without crackle clips"] = ("battery_finale", t => Swap(t, "\"TreskSound\": [\"@sounds/crackle_1\", \"@sounds/crackle_2\", \"@sounds/crackle_3\"]", "\"TreskSound\": []"),
            "bs.TreskSound: no clips; the shells crackle with these when a charge tagged \"Tresk\" bursts"),
        ["spinner with three sounds"] = ("spinner", t => Swap(t, ", \"@sounds/spinner_boom\"", ""),
            "BUG.bugsound: has 3 clips; give four: three spin sounds, then the explosion"),
        ["firecracker without a material at mat_id"] = ("firecracker", t => Swap(t, "\"mat_id\": 0", "\"mat_id\": 2"),
            "korsar.mat_id: 2 is not a material of the root's Renderer (it has 2); that material shows the burnt wrap"),
        ["firecracker without explosion clips"] = ("firecracker", t => Swap(t, "\"Expl\": [\"@sounds/bang_1\", \"@sounds/bang_2\", \"@sounds/bang_3\"]", "\"Expl\": []"),
            "korsar.Expl: no clips; the firecracker bangs with one of these"),
        ["bengal stick with two materials"] = ("bengal", t => Swap(t, ", \"@materials/bengal_burnt\"]", "]"),
            "Renderer.Materials: has 2; the bengal fire shows its burnt part through the third material's texture offset"),
        ["bengal fire already burnt"] = ("bengal", t => Swap(t, "\"offset\": 0.245", "\"offset\": 0.8"),
            "BENGAL.offset: 0.8 is at or past the end of the burn (0.74), so the stick never lights"),
        ["dynamite blast that plays by itself"] = ("dynamite", t => Swap(Swap(t, "\"boom_part\": \"@emitters/ground/dynamite_blast\"", "\"boom_part\": \"#Ready\""),
                "]}]},\n  ],\n}", "]}]},\n    {\"name\": \"Ready\", \"components\": [{\"type\": \"Emitter\", \"PlayOnCreate\": true}]},\n  ],\n}"),
            "DYNAMIT.boom_part: the explosion emitter template plays by itself when it is created (PlayOnCreate); the firework plays it at the right moment"),
        ["smoke bomb without its sound"] = ("smoke_bomb", t => Swap(t, "\"sound\": \"@sounds/smoke_hiss\"", "\"sound\": null"),
            "SMOKE.sound: no clip"),
        ["candle without a FIT child"] = ("roman_candle", t => Swap(t, "\"name\": \"FIT\"", "\"name\": \"Wick\""),
            "children: no child named \"FIT\": a candle goes off when the fuse on that child has burned"),
    };

    /// <summary>
    /// Hands over the names alone, because the table's values contain delegates, which the test
    /// runner cannot serialize. A plain string lets each case be listed and run under its own name.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    /// <summary>
    /// Runs once per key of Cases, so a new entry in the table becomes a test without further code.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void AnIncompleteTemplateIsRejectedWithItsReason(string name)
    {
        var (firework, change, problem) = Cases[name];
        // The edit runs before the file is written, so a Swap that finds nothing stops the test
        // here. The folder lives until the end of the method, past the load and the check.
        using var content = new UserContent().Firework("broken", change(UserContent.BuiltIn(firework)));

        // Loads against the built-in assets, so the parts, sounds and emitters that the edited
        // text still refers to resolve as they do for the real firework.
        var problems = FireworkTemplateRules.Check(content.Load("broken"));

        // Compares the whole list, so a second problem fails the case just as a missing one does.
        // An edit must therefore break one rule and leave the others satisfied. The two halves are
        // joined as in the table: place "SMOKE.sound" and message "no clip" give "SMOKE.sound: no
        // clip".
        Assert.Equal(new[] { problem }, problems.Select(p => $"{p.Where}: {p.Message}"));
    }
}
