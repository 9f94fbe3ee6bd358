using System.Numerics;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Physics;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Catalogue;

/// <summary>
/// What a firework template must have for its show to play. The effect behaviours report nothing
/// and sit inert when a part is missing, so the catalogue checks each template when it loads and
/// leaves out one that would never go off, naming what is missing. What every firework needs (the
/// item, the body, the fuse of a kind that waits for one) is checked here; each kind checks its own part.
/// </summary>
public static class FireworkTemplateRules
{
    public static IReadOnlyList<TemplateProblem> Check(ObjectTemplate template)
    {
        var root = template.Root;
        var check = new TemplateCheck();

        var item = root.GetComponent<Pyrotechnics>();
        if (item == null) check.Add("components", "no Pyrotechnics on the root object: every firework's root carries the firework item");
        else CheckItem(item, check.Add);
        if (root.Tag != Pyrotechnics.PyroTag) check.Add("tag", $"is \"{root.Tag}\"; a firework's root carries the tag \"{Pyrotechnics.PyroTag}\"");
        CheckBody(root, check.Add);

        var effects = FireworkKinds.EffectsOn(root);
        if (effects.Count == 0)
            check.Add("components", $"no effect behaviour on the root object; give it one of {string.Join(", ", FireworkKinds.BehaviourNames)}");
        else if (effects.Count > 1)
            check.Add("components", $"{effects.Count} effect behaviours on the root object ({string.Join(", ", effects.Select(e => DataNames.Of(e.GetType())))}); a firework has one");
        else
        {
            var kind = effects[0];
            if (kind.WaitsForFuse) CheckFuse(root, kind.KindName, check.Add);
            kind.CheckTemplate(check);
        }
        return check.Problems;
    }

    private static void CheckItem(Pyrotechnics item, Action<string, string> add)
    {
        if (item._id < 1) add("Pyrotechnics._id", $"is {item._id}; catalogue ids are whole numbers from 1 up");
        if (item._sprite is null) add("Pyrotechnics._sprite", "no icon; give it a picture \"@sprites/icons/...\" for the firework list");
        if (item._minDistance > item._maxDistance)
            add("Pyrotechnics._minDistance", $"{item._minDistance} is above _maxDistance {item._maxDistance}; the camera zooms between the two");
        if (item.ZoomMin > item.ZoomMax)
            add("Pyrotechnics.ZoomMin", $"{item.ZoomMin} is above ZoomMax {item.ZoomMax}; the view camera zooms between the two");
    }

    /// <summary>The root is what taps hit and what the placement tint colours.</summary>
    private static void CheckBody(SceneObject root, Action<string, string> add)
    {
        var colliders = root.GetComponents<Collider>();
        if (colliders.Count == 0)
            add("components", "no collider on the root object: give it a BoxCollider with \"IsTrigger\": true that covers the body, so a tap can light it");
        else if (!colliders.Any(c => c.IsTrigger))
            add("components", "the root's collider is not a trigger: set \"IsTrigger\": true");
        var renderer = root.GetComponent<Renderer>();
        if (renderer == null) add("components", "no Renderer on the root object: the firework's body, which the placement tint colours");
        else if (renderer.Materials.Count == 0) add("Renderer.Materials", "is empty; the body needs a material");
    }

    private static void CheckFuse(SceneObject root, string kind, Action<string, string> add)
    {
        var fit = root.Find(FuseCheck.FuseName);
        if (fit == null)
        {
            add("children", $"no child named \"{FuseCheck.FuseName}\": a {kind} goes off when the fuse on that child has burned");
            return;
        }
        var fuse = fit.GetComponent<Fuse>();
        if (fuse == null)
        {
            add(FuseCheck.FuseName, "no fitil on the fuse object");
            return;
        }
        var hiss = fit.GetComponent<AudioSource>();
        if (hiss == null) add(FuseCheck.FuseName, "the fuse has no AudioSource for its hiss");
        else if (hiss.Clip is null) add("FIT.AudioSource.Clip", "no hiss clip");
        if (fuse.SparkTemplate == null) add("FIT.fitil.fit_fire", "no spark emitter template");
        if (fuse.SmokeTemplate == null) add("FIT.fitil.fit_smoke", "no smoke emitter template");
        // A countdown of 0 or less ends the fuse wherever it stands; otherwise it must reach its depth.
        if (fuse.Wait <= 0f) return;
        if (fuse.BurnDirection is < 0 or > 2)
            add("FIT.fitil.pipka", $"{fuse.BurnDirection} never burns out: use 0 (burns down along y), 1 (up along y) or 2 (down along x)");
        else if (!ReachesDepth(fit.Transform, fuse))
            add("FIT.fitil.fit_speed", $"does not move the fuse toward fitil_depth {fuse.Depth}, so it never burns out");
    }

    /// <summary>True when the fuse starts at its depth, or its speed (turned by its own rotation) carries it there.</summary>
    private static bool ReachesDepth(Transform fit, Fuse fuse)
    {
        var at = fit.LocalPosition;
        var velocity = Vector3.Transform(fuse.BurnVelocity, fit.LocalRotation);
        return fuse.BurnDirection switch
        {
            0 => at.Y <= fuse.Depth || velocity.Y < 0f,
            1 => at.Y >= fuse.Depth || velocity.Y > 0f,
            _ => at.X <= fuse.Depth || velocity.X < 0f,
        };
    }
}
