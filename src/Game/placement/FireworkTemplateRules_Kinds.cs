/*
 * Checks the fields, child order and sounds that a firework template's effect behaviour relies on,
 * so that mistakes are reported as text. CheckKind picks the check for the effect's type, and that
 * check passes each problem to the add callback as a pair: the place, such as "bs.Zaradi[2]", and
 * the message. Nothing is returned and checking goes on after a problem, so one template can yield
 * several messages. The checks only read the template. Child positions matter because the effects
 * find their parts by index, not by name.
 */
using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Placement;

public static partial class FireworkTemplateRules
{
    /// <summary>
    /// Compared with BENGAL.offset as a lower limit for the report: an offset of 0.74 is reported,
    /// 0.7 passes.
    /// </summary>
    private const float BengalBurntOut = 0.74f;

    /// <summary>
    /// Covers the same nine behaviour types as the table in FireworkKinds. A type without a case
    /// falls through with no message, so a new kind needs an entry there and a case here.
    /// </summary>
    private static void CheckKind(Behaviour effect, Action<string, string> add)
    {
        switch (effect)
        {
            case rocket r: CheckRocket(r, add); break;
            case bs b: CheckBattery(b, add); break;
            case korsar k: CheckFirecracker(k, add); break;
            case DYNAMIT d: CheckDynamite(d, add); break;
            case BENGAL g: CheckBengal(g, add); break;
            case BUG s: CheckSpinner(s, add); break;
            case CONFETI c: CheckConfetti(c, add); break;
            case SMOKE m: CheckSmoke(m, add); break;
            case RIMSV v: NeedEmitter(add, "RIMSV.zalp", v.zalp, "salvo emitter"); break;
        }
    }

    private static void CheckRocket(rocket r, Action<string, string> add)
    {
        NeedClips(add, "rocket.VzletSound", r.VzletSound, 3, "the rocket picks one of the first three launch clips, so give three");
        // Either list is enough, so a rocket that only crackles passes; the report comes only when
        // both are empty.
        if (r.TreskSound.Count == 0 && r.BoomSound.Count == 0)
            add("rocket.BoomSound", "no burst clips: give BoomSound clips, or TreskSound clips for a crackle");
        NoEmptyClips(add, "rocket.BoomSound", r.BoomSound);
        NoEmptyClips(add, "rocket.TreskSound", r.TreskSound);
        NeedChildAudio(add, r.SceneObject, 0, "rocket plays its launch and burst sounds on its first child");
        NeedEmitter(add, "rocket.fire", r.fire, "flame emitter template", waitsIdle: true);
        // ChildCount is tested before GetChild(0) so that a childless flame is reported instead of
        // being indexed. An unset flame is left to the emitter check above.
        if (r.fire != null && (r.fire.SceneObject.ChildCount == 0 || r.fire.SceneObject.GetChild(0).GetComponent<Emitter>() == null))
            add("rocket.fire", "the flame has no child emitter; the rocket colours the flame and the emitter on its first child");
        NeedEmitter(add, "rocket.boom", r.boom, "burst emitter template");
        NeedEmitter(add, "rocket.smoke", r.smoke, "smoke emitter template");
    }

    /// <summary>
    /// Zaradi is the charge list that the other battery checks are measured against, and its last
    /// entry is reserved for the finale.
    /// </summary>
    private static void CheckBattery(bs b, Action<string, string> add)
    {
        int n = b.Zaradi.Count;
        if (n < 2) add("bs.Zaradi", $"has {n} charge{(n == 1 ? "" : "s")}; a battery needs at least two (the last one is its finale charge)");
        // Names each empty slot by its index; CheckChargeSounds then skips those slots, so they
        // are reported only here.
        for (int i = 0; i < n; i++)
            if (b.Zaradi[i] == null) add($"bs.Zaradi[{i}]", "is empty");
        // With 5 charges the allowed range is -1 to 3, with 2 it is -1 to 0. Below two charges the
        // range would make no sense, and the count has already been reported.
        if (n >= 2 && (b.snaradcount < -1 || b.snaradcount > n - 2))
            add("bs.snaradcount", $"{b.snaradcount} is outside -1 to {n - 2} (the number of charges minus 2)");
        NeedClips(add, "bs.ShotSound", b.ShotSound, 1, "the battery plays one at every shot");
        CheckChargeSounds(b, add);
        NeedChildAudio(add, b.SceneObject, 1, "battery plays its shot sounds on its second child");
        NeedEmitter(add, "bs.zalp", b.zalp, "muzzle flash emitter template");
        NeedEmitter(add, "bs.snarad", b.snarad, "shell emitter template");
        if (b.snarad != null) CheckShell(b.snarad.SceneObject, add);
    }

    /// <summary>Each charge the salvo can fire needs the sound its shell will play for it.</summary>
    private static void CheckChargeSounds(bs b, Action<string, string> add)
    {
        // Only charges that can fire decide which sound lists are required. With 5 charges that is
        // indexes 0 to 3, plus index 4 when EndPart is set; a lone charge without EndPart requires
        // no sounds.
        int n = b.Zaradi.Count;
        // Ordinary shots use charges 0 to n - 2; the last one only fires in an EndPart last row.
        var used = b.Zaradi.Take(Math.Max(0, n - 1)).ToList();
        if (b.EndPart && n > 0) used.Add(b.Zaradi[n - 1]);
        // Empty slots are dropped before their SceneObject is read, which would fail on null.
        var tags = used.Where(c => c != null).Select(c => c.SceneObject.Tag).ToList();
        // A second-report charge also counts here, because its tag is not the crackle tag. One
        // such charge therefore requires both ZaradSound and ShellkSound, while a battery of
        // crackle charges alone requires only TreskSound.
        if (tags.Any(t => t != snarad.CrackleTag))
            NeedClips(add, "bs.ZaradSound", b.ZaradSound, 1, "the shells play these when their charges burst");
        if (tags.Contains(snarad.CrackleTag))
            NeedClips(add, "bs.TreskSound", b.TreskSound, 1, $"the shells crackle with these when a charge tagged \"{snarad.CrackleTag}\" bursts");
        if (tags.Contains(snarad.SecondReportTag))
            NeedClips(add, "bs.ShellkSound", b.ShellkSound, 1, $"a charge tagged \"{snarad.SecondReportTag}\" adds one of these as a second report");
    }

    /// <summary>
    /// Looks at the shell template's own object, which the battery reaches through its snarad
    /// emitter.
    /// </summary>
    private static void CheckShell(SceneObject shell, Action<string, string> add)
    {
        var s = shell.GetComponent<snarad>();
        if (s == null)
        {
            add("bs.snarad", "the shell template has no snarad behaviour");
            // The remaining checks read fields of the missing behaviour, so they cannot run.
            return;
        }
        if (shell.GetComponent<AudioSource>() == null) add("bs.snarad", "the shell template has no AudioSource for its burst sound");
        if (s.smoke == null) add("bs.snarad", "the shell's snarad.smoke is empty: no smoke emitter template");
        // Equal times are reported too: with a LifeTimeMax of 5, a waitDestr of 5 fails and 6
        // passes. The longest flight is used because any shell may last that long.
        if (s.waitDestr <= s.LifeTimeMax)
            add("bs.snarad", $"the shell removes itself after {s.waitDestr} s (waitDestr), before it bursts (its flight lasts up to {s.LifeTimeMax} s)");
    }

    private static void CheckFirecracker(korsar k, Action<string, string> add)
    {
        NeedClips(add, "korsar.Expl", k.Expl, 1, "the firecracker bangs with one of these");
        var body = k.GetComponent<Renderer>();
        int materials = body == null ? 0 : body.Materials.Count;
        // Indexes count from 0, so with two materials 0 and 1 pass while 2 is reported. Without a
        // Renderer there is nothing to index and no message is added here.
        if (body != null && (k.mat_id < 0 || k.mat_id >= materials))
            add("korsar.mat_id", $"{k.mat_id} is not a material of the root's Renderer (it has {materials}); that material shows the burnt wrap");
        NeedOwnAudio(add, k.SceneObject, "firecracker plays its hiss and its bang there");
        NeedEmitter(add, "korsar.boomd", k.boomd, "explosion emitter template", waitsIdle: true);
        if (k.boom_sled == null) add("korsar.boom_sled", "no ground mark template");
        NeedEmitter(add, "korsar.flame_part", k.flame_part, "flame emitter");
        NeedEmitter(add, "korsar.smoke_part", k.smoke_part, "smoke emitter");
        NeedEmitter(add, "korsar.iskr_part", k.iskr_part, "spark emitter");
    }

    private static void CheckDynamite(DYNAMIT d, Action<string, string> add)
    {
        NeedClips(add, "DYNAMIT.Expl", d.Expl, 1, "the dynamite blasts with one of these");
        // Index 1 is the second child, so reordering the template's children can break the sound.
        NeedChildAudio(add, d.SceneObject, 1, "dynamite plays its blast on its second child");
        NeedEmitter(add, "DYNAMIT.boom_part", d.boom_part, "explosion emitter template", waitsIdle: true);
        NeedEmitter(add, "DYNAMIT.boom_part2", d.boom_part2, "second explosion emitter template", waitsIdle: true);
        if (d.boom_sled == null) add("DYNAMIT.boom_sled", "no ground mark template");
    }

    private static void CheckBengal(BENGAL g, Action<string, string> add)
    {
        var stick = g.GetComponent<Renderer>();
        // The burnt part needs material index 2, hence at least three; a stick without a Renderer
        // is passed over here.
        if (stick != null && stick.Materials.Count < 3)
            add("Renderer.Materials", $"has {stick.Materials.Count}; the bengal fire shows its burnt part through the third material's texture offset");
        NeedEmitter(add, "BENGAL.fire", g.fire, "spark emitter");
        NeedOwnAudio(add, g.SceneObject, "bengal fire plays its sizzle there");
        if (g.offset >= BengalBurntOut) add("BENGAL.offset", $"{g.offset} is at or past the end of the burn ({BengalBurntOut}), so the stick never lights");
    }

    /// <summary>
    /// The spinner discards child 0 when it starts, so that place must hold neither the fuse it
    /// waits for nor the emitter it goes on using.
    /// </summary>
    private static void CheckSpinner(BUG s, Action<string, string> add)
    {
        int count = s.bugsound.Count;
        if (count < 4) add("BUG.bugsound", $"has {count} clip{(count == 1 ? "" : "s")}; give four: three spin sounds, then the explosion");
        NoEmptyClips(add, "BUG.bugsound", s.bugsound);
        var root = s.SceneObject;
        // The fuse test comes first and the emitter test is its else branch, so the first child
        // gets at most one of the two messages. Both test ChildCount first, so a root without
        // children is not indexed.
        if (root.ChildCount > 0 && root.GetChild(0).Name == FuseCheck.FuseName)
            add("children[0]", $"is the fuse \"{FuseCheck.FuseName}\"; the spinner removes its first child as it starts, so put another child first");
        else if (root.ChildCount > 0 && Holds(root.GetChild(0), s.fire))
            add("children[0]", "holds the spark emitter; the spinner removes its first child as it starts, so put another child first");
        NeedChildAudio(add, root, 1, "spinner plays its spin and explosion sounds on its second child");
        NeedEmitter(add, "BUG.fire", s.fire, "spark emitter");
        NeedEmitter(add, "BUG.boom", s.boom, "explosion emitter template");
        NeedEmitter(add, "BUG.smoke", s.smoke, "smoke emitter template");
    }

    /// <summary>
    /// Here the discarded part is child 1, not child 0 as in the spinner. An emitter on the root or
    /// under another child passes.
    /// </summary>
    private static void CheckConfetti(CONFETI c, Action<string, string> add)
    {
        var root = c.SceneObject;
        if (root.ChildCount < 2) add("children", "no second child: the confetti cannon throws off its second child (its cap) when it fires");
        else if (Holds(root.GetChild(1), c.zalp))
            add("children[1]", "holds the confetti emitter; the cannon removes its second child as it fires, so put its cap second");
        NeedEmitter(add, "CONFETI.zalp", c.zalp, "confetti emitter");
        NeedOwnAudio(add, c.SceneObject, "confetti cannon plays its pop there");
    }

    /// <summary>Whether <paramref name="component"/> sits on <paramref name="part"/> or below it.</summary>
    private static bool Holds(SceneObject part, Component? component)
    {
        // An unset emitter lies under no part; the caller's NeedEmitter call deals with it.
        if (component == null) return false;
        // Climbs from the component's object through its parents, starting with that object
        // itself. An emitter two levels below the cap reaches the cap on the third comparison and
        // gives true; one under a sibling climbs past the root to null and gives false.
        for (var o = component.SceneObject; o != null; o = o.Parent)
            if (o == part) return true;
        return false;
    }

    private static void CheckSmoke(SMOKE m, Action<string, string> add)
    {
        NeedChildAudio(add, m.SceneObject, 1, "smoke bomb plays its sound on its second child");
        NeedEmitter(add, "SMOKE.part", m.part, "smoke emitter");
        // The smoke bomb has a single sound field, not a clip list, so it is tested directly.
        if (m.sound is null) add("SMOKE.sound", "no clip");
    }
}
