using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Placement;

/// <summary>What a firework does, told by the effect behaviour on its root.</summary>
public enum FireworkKind
{
    Rocket,
    Battery,
    Firecracker,
    Dynamite,
    Bengal,
    Spinner,
    Confetti,
    Smoke,
    Candle,
}

public static class FireworkKinds
{
    private static readonly (Type behaviour, FireworkKind kind)[] Effects =
    {
        (typeof(rocket), FireworkKind.Rocket),
        (typeof(bs), FireworkKind.Battery),
        (typeof(korsar), FireworkKind.Firecracker),
        (typeof(DYNAMIT), FireworkKind.Dynamite),
        (typeof(BENGAL), FireworkKind.Bengal),
        (typeof(BUG), FireworkKind.Spinner),
        (typeof(CONFETI), FireworkKind.Confetti),
        (typeof(SMOKE), FireworkKind.Smoke),
        (typeof(RIMSV), FireworkKind.Candle),
    };

    /// <summary>The effect behaviours on a firework's root, each with its kind (a complete template has exactly one).</summary>
    public static List<(Behaviour effect, FireworkKind kind)> EffectsOn(SceneObject root)
    {
        var found = new List<(Behaviour, FireworkKind)>();
        foreach (var behaviour in root.GetComponents<Behaviour>())
            foreach (var (type, kind) in Effects)
                if (behaviour.GetType() == type) found.Add((behaviour, kind));
        return found;
    }

    /// <summary>The effect behaviours' class names, for messages.</summary>
    public static IEnumerable<string> BehaviourNames => Effects.Select(e => e.behaviour.Name);

    /// <summary>The kind's name as the game prints it: "rocket", "battery", ...</summary>
    public static string Name(this FireworkKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>Kinds whose effect starts when the fuse on the "FIT" child has burned out, not at the tap.</summary>
    public static bool WaitsForFuse(this FireworkKind kind) =>
        kind is FireworkKind.Rocket or FireworkKind.Battery or FireworkKind.Dynamite
            or FireworkKind.Spinner or FireworkKind.Smoke or FireworkKind.Candle;
}
