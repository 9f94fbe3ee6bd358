namespace Fireworks.Engine.Time;

/// <summary>
/// The one seedable random source (PCG32), so that a show can be replayed exactly.
/// Float ranges include both ends; integer ranges include the minimum and exclude the maximum.
/// </summary>
public sealed class GameRandom
{
    private ulong _state;
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong Increment = 1442695040888963407UL;

    public GameRandom(ulong seed = 1) => Reseed(seed);

    /// <summary>
    /// Stream <paramref name="index"/> of <paramref name="seed"/>: the pair is scrambled (SplitMix64)
    /// before it seeds the stream, so neighbouring indices give streams that share nothing.
    /// </summary>
    public static GameRandom Stream(ulong seed, ulong index) => new(Scramble(seed ^ Scramble(index + 1)));

    /// <summary>A seed for a stream of its own, drawn from this one.</summary>
    public ulong NextSeed() => ((ulong)NextUInt() << 32) | NextUInt();

    public void Reseed(ulong seed)
    {
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public uint NextUInt()
    {
        ulong old = _state;
        _state = old * Multiplier + Increment;
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorShifted >> rot) | (xorShifted << ((-rot) & 31));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    private static ulong Scramble(ulong x)
    {
        x += 0x9E3779B97F4A7C15UL;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    /// <summary>An integer in [min, max); returns min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() % span));
    }
}
