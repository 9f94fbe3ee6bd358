using Fireworks.Engine.Time;

namespace Fireworks.Engine.Scene;

/// <summary>
/// A random stream of an object's own, and the one rule of what draws from it: the behaviours on
/// the object and everything below it draw from <see cref="Random"/> instead of the world's
/// (<see cref="Behaviour"/>'s Random); each emitter below it draws from a stream of the object's
/// (its seed and the order in which the object's emitters joined the world) instead of the world's
/// emitter streams; and a copy that one of its behaviours sets off without a parent (a rocket's
/// burst) gets a stream of its own from the object's, so it counts as the object's too. So what the
/// object does depends on its seed alone, not on what else the world did before it: a firework of
/// a show rises and bursts the same however the show around it is changed, and each time the show
/// is set up again. Everything without one draws from the world's streams.
/// </summary>
public sealed class RandomStream : Component
{
    private const ulong EmitterSalt = 0xD1B54A32D192ED03UL, CopySalt = 0x8CB92BA72F3D8DD7UL;

    private ulong _emitters, _copies;

    public ulong Seed { get; private set; }

    public GameRandom Random { get; private set; } = new();

    /// <summary>Starts the stream at <paramref name="seed"/>: a new object's, before its emitters join (see <see cref="World.InstantiateOwnStream"/>).</summary>
    public void Start(ulong seed)
    {
        Seed = seed;
        Random = new GameRandom(seed);
        _emitters = _copies = 0;
    }

    /// <summary>A copy of an object with a stream of its own replays that stream from its start.</summary>
    protected override void OnCopied(CloneMap map) => Start(Seed);

    /// <summary>The stream of the next emitter below the object to join the world.</summary>
    public GameRandom NextEmitterStream() => GameRandom.Stream(Seed ^ EmitterSalt, _emitters++);

    /// <summary>The seed of the next copy the object's behaviours set off without a parent.</summary>
    public ulong NextCopySeed() => GameRandom.Stream(Seed ^ CopySalt, _copies++).NextSeed();

    /// <summary>The stream of the nearest object from <paramref name="obj"/> up its hierarchy that has one; none when no object there has one.</summary>
    public static RandomStream? Of(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var own = o.GetComponent<RandomStream>();
            if (own != null) return own;
        }
        return null;
    }

    /// <summary>A seed from a world's seed and two numbers that tell objects apart (what they are, which copy).</summary>
    public static ulong SeedFor(ulong worldSeed, int kind, int copy) =>
        worldSeed * 0x9E3779B97F4A7C15UL ^ (ulong)(uint)kind * 0xBF58476D1CE4E5B9UL ^ (ulong)(uint)copy * 0x94D049BB133111EBUL;
}
