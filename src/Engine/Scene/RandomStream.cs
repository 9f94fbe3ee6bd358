using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

/// <summary>
/// A random stream of an object's own: the behaviours on it and on everything below it draw from
/// this stream instead of the world's (<see cref="Behaviour"/>'s Random), so what they do depends
/// on their own seed and not on what else in the world drew before them. A firework of a show gets
/// one, so it rises the same however the show around it is changed.
/// </summary>
public sealed class RandomStream : Component
{
    public GameRandom Random { get; set; } = new();

    /// <summary>A seed from a world's seed and two numbers that tell objects apart (what they are, which copy).</summary>
    public static ulong Seed(ulong worldSeed, int kind, int copy) =>
        worldSeed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)kind * 0xBF58476D1CE4E5B9UL ^ (ulong)(uint)copy * 0x94D049BB133111EBUL;
}
