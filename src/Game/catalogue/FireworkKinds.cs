using Fireworks.Engine.Assets;
using Fireworks.Engine.Scene;
using Fireworks.Game.Effects;

namespace Fireworks.Game.Catalogue;

/// <summary>The firework kinds the game knows: every effect behaviour that describes itself as one.</summary>
public static class FireworkKinds
{
    private static readonly Type[] Effects = typeof(IFireworkKind).Assembly.GetTypes()
        .Where(t => t.IsClass && !t.IsAbstract && typeof(IFireworkKind).IsAssignableFrom(t) && typeof(Behaviour).IsAssignableFrom(t))
        .OrderBy(DataNames.Of, StringComparer.Ordinal)
        .ToArray();

    /// <summary>The effect behaviours on a firework's root (a complete template has exactly one).</summary>
    public static List<IFireworkKind> EffectsOn(SceneObject root) => root.GetComponents<Behaviour>().OfType<IFireworkKind>().ToList();

    /// <summary>The effect behaviours' names as data files write them, for messages.</summary>
    public static IEnumerable<string> BehaviourNames => Effects.Select(DataNames.Of);

    /// <summary>Every kind's name, as the game prints it.</summary>
    public static IEnumerable<string> Names => Effects.Select(t => ((IFireworkKind)Activator.CreateInstance(t)!).KindName);
}
