using Fireworks.Engine.Audio;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;
using Fireworks.Game.Placement;

namespace Fireworks.Game.Tests.Effects.Support;

/// <summary>Small firework templates built in code: an item, a fuse, emitter templates and clips.</summary>
internal static class EffectFixtures
{
    public const float Frame = 1f / 60f;

    /// <summary>An emitter template (a detached root), optionally with a child emitter.</summary>
    public static Emitter EmitterTemplate(string name, string tag = "Untagged", bool withChild = false)
    {
        var root = new ObjectTemplate(name).Root;
        root.Tag = tag;
        var emitter = Emitting(root);
        if (withChild) Emitting(root.CreateChild(name + "_inner"));
        return emitter;
    }

    /// <summary>An emitter that plays until it is stopped, like the templates' sparks, flames and smoke.</summary>
    public static Emitter Emitting(SceneObject on)
    {
        var emitter = on.AddComponent<Emitter>();
        emitter.Settings.Looping = true;
        return emitter;
    }

    // A minute long at a low rate, so a clip never plays out during a test.
    public static AudioClip Clip(string name) => new(name, new float[60_000], 1000);

    public static List<AudioClip> Clips(string prefix, int count) =>
        Enumerable.Range(0, count).Select(i => Clip($"{prefix}{i}")).ToList();

    /// <summary>A template root carrying the firework item, like every firework in the catalogue.</summary>
    public static SceneObject FireworkRoot(string name)
    {
        var root = new ObjectTemplate(name).Root;
        root.Tag = "Pyro";
        root.AddComponent<Pyrotechnics>();
        return root;
    }

    /// <summary>
    /// Adds a "FIT" child with a fuse that already sits at its depth and burns out
    /// <paramref name="countdown"/> seconds after lighting (0: in the lit frame). No lean.
    /// </summary>
    public static Fuse AddFuse(SceneObject root, float countdown = 0f)
    {
        var child = root.CreateChild(FuseCheck.FuseName);
        child.AddComponent<AudioSource>().Clip = Clip("hiss");
        var fuse = child.AddComponent<Fuse>();
        fuse.SparkTemplate = EmitterTemplate("sparks");
        fuse.SmokeTemplate = EmitterTemplate("fuse_smoke");
        fuse.MaxLean = 0f;
        fuse.Wait = countdown;
        return fuse;
    }

    public static void Light(SceneObject firework) => firework.GetComponent<Pyrotechnics>()!.Lit = true;

    /// <summary>Steps frames until <paramref name="done"/> holds; returns the frames stepped (fails past the limit).</summary>
    public static int StepUntil(World world, Func<bool> done, float seconds, float frame = Frame)
    {
        int limit = (int)MathF.Ceiling(seconds / frame);
        for (int i = 1; i <= limit; i++)
        {
            world.Step(frame);
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not reached within {seconds} s");
    }

    /// <summary>Live root objects made from the template named <paramref name="name"/>, in creation order.</summary>
    public static List<SceneObject> RootsNamed(World world, string name) =>
        world.Roots.Where(o => o != null && o.Name == name).ToList();

    public static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>True when two rotations turn the same way (a quaternion and its negation are the same rotation).</summary>
    public static bool SameRotation(System.Numerics.Quaternion a, System.Numerics.Quaternion b) =>
        MathF.Abs(System.Numerics.Quaternion.Dot(a, b)) > 0.99999f;

    public static List<SceneObject> ChildrenNamed(SceneObject parent, string name) =>
        parent.Children.Where(o => o != null && o.Name == name).ToList();
}
