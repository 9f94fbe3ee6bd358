/*
 * Each nested record holds one kind of damage with its random numbers, and One picks among them.
 * Positions are drawn from the whole int range and reduced to the file's size in Apply, so a
 * damage fits a file of whatever length, even an empty one.
 */
using CsCheck;

namespace Fireworks.Engine.Tests.Assets;

/// <summary>Ways a file gets damaged (a flipped bit, cut short, bytes lost or stray bytes in it), as CsCheck generators.</summary>
internal abstract record FileDamage
{
    public abstract byte[] Apply(byte[] file);

    /// <summary>
    /// XOR with 0 would change nothing, so 0x20 is used instead. The clone keeps the caller's bytes
    /// intact.
    /// </summary>
    private sealed record Flip(int At, byte Xor) : FileDamage
    {
        public override byte[] Apply(byte[] file)
        {
            if (file.Length == 0) return file;
            var copy = (byte[])file.Clone();
            copy[At % copy.Length] ^= Xor == 0 ? (byte)0x20 : Xor;
            return copy;
        }
    }

    /// <summary>
    /// The remainder is below the length, so a non-empty file loses at least its last byte.
    /// </summary>
    private sealed record Truncate(int At) : FileDamage
    {
        public override byte[] Apply(byte[] file) => file[..(file.Length == 0 ? 0 : At % file.Length)];
    }

    private sealed record Delete(int At, int Length) : FileDamage
    {
        public override byte[] Apply(byte[] file)
        {
            // An empty file has no position to take a remainder for.
            if (file.Length == 0) return file;
            int start = At % file.Length;
            // The end is clamped: with 10 bytes, start 8 and Length 5, only the last 2 go.
            return file[..start].Concat(file[Math.Min(file.Length, start + Length)..]).ToArray();
        }
    }

    private sealed record Insert(int At, byte[] Bytes) : FileDamage
    {
        public override byte[] Apply(byte[] file)
        {
            // Length + 1 also allows a position after the last byte.
            int start = file.Length == 0 ? 0 : At % (file.Length + 1);
            return file[..start].Concat(Bytes).Concat(file[start..]).ToArray();
        }

        /// <summary>
        /// A record would print the array's type name, not its bytes.
        /// </summary>
        public override string ToString() => $"Insert({At}, [{string.Join(" ", Bytes)}])";
    }

    public static readonly Gen<FileDamage> One = Gen.OneOf<FileDamage>(
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte, (at, xor) => new Flip(at, xor)),
        Gen.Int[0, int.MaxValue].Select(at => new Truncate(at)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 64], (at, n) => new Delete(at, n)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf("{", "}", "[", "]", ",", "\"", ":", "@", "#", "/*", "//", "\n", "1e999", "null", "-", "\\u0000", "\\ud800").Select(s => System.Text.Encoding.UTF8.GetBytes(s)), (at, b) => new Insert(at, b)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte.Array[1, 8], (at, b) => new Insert(at, b)));
}
