using CsCheck;
using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Tests.Assets;

public class DamagedFileTests
{
    private abstract record Damage
    {
        public abstract byte[] Apply(byte[] file);
    }

    private sealed record Flip(int At, byte Xor) : Damage
    {
        public override byte[] Apply(byte[] file)
        {
            if (file.Length == 0) return file;
            var copy = (byte[])file.Clone();
            copy[At % copy.Length] ^= Xor == 0 ? (byte)0x20 : Xor;
            return copy;
        }
    }

    private sealed record Truncate(int At) : Damage
    {
        public override byte[] Apply(byte[] file) => file[..(file.Length == 0 ? 0 : At % file.Length)];
    }

    private sealed record Delete(int At, int Length) : Damage
    {
        public override byte[] Apply(byte[] file)
        {
            if (file.Length == 0) return file;
            int start = At % file.Length;
            return file[..start].Concat(file[Math.Min(file.Length, start + Length)..]).ToArray();
        }
    }

    private sealed record Insert(int At, byte[] Bytes) : Damage
    {
        public override byte[] Apply(byte[] file)
        {
            int start = file.Length == 0 ? 0 : At % (file.Length + 1);
            return file[..start].Concat(Bytes).Concat(file[start..]).ToArray();
        }
    }

    private static readonly Gen<Damage> OneDamage = Gen.OneOf<Damage>(
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte, (at, xor) => new Flip(at, xor)),
        Gen.Int[0, int.MaxValue].Select(at => new Truncate(at)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[1, 64], (at, n) => new Delete(at, n)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.OneOf("{", "}", "[", "]", ",", "\"", ":", "@", "#", "/*", "//", "\n", "1e999", "null").Select(s => System.Text.Encoding.UTF8.GetBytes(s)), (at, b) => new Insert(at, b)),
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Byte.Array[1, 8], (at, b) => new Insert(at, b)));

    private static readonly string[] Victims =
    {
        "templates/kinds.json", "templates/kinds.json", "templates/kinds.json", "materials/paper.json",
        "emitters/burst.json", "sounds/tone.wav", "sounds/stereo.ogg", "textures/grain.png", "sprites/icons/star.png",
    };

    private static readonly Gen<(int victim, Damage[] damage)> Cases = Gen.Select(Gen.Int[0, Victims.Length - 1], OneDamage.Array[1, 6]);

    [Fact]
    public async Task RandomlyDamagedFilesGiveOnlyLoadErrors()
    {
        using var content = ValueRoundTripTests.Content();
        var originals = Victims.Distinct().ToDictionary(v => v, v => File.ReadAllBytes(Path.Combine(content.Directory, v)));
        var knownFiles = Directory.EnumerateFiles(content.Directory, "*", SearchOption.AllDirectories)
            .Select(f => "assets/" + Path.GetRelativePath(content.Directory, f).Replace('\\', '/')).ToHashSet();
        // A fixed stream, so every run damages the files in the same ways.
        var random = new PCG(17, 2024);
        int loadedAnyway = 0;
        for (int i = 0; i < 400; i++)
        {
            var (victim, damage) = Cases.Generate(random, null, out _);
            var path = Victims[victim];
            var bytes = damage.Aggregate(originals[path], (file, d) => d.Apply(file));
            content.Write(path, bytes);

            string what = $"case {i}: {path} damaged by {string.Join(", ", damage.Select(Describe))}";
            CheckReport report;
            try
            {
                report = await Task.Run(() => content.Registry().LoadAll()).WaitAsync(TimeSpan.FromSeconds(20));
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}");
            }
            foreach (var error in report.Errors)
                Assert.True(!error.Message.Contains("internal error") && knownFiles.Contains(error.File) && !error.ToString().Contains('\n'), $"{what}: {error}");
            if (report.Ok) loadedAnyway++;
            content.Write(path, originals[path]);
        }
                // Most damage must be noticed; some (a flipped digit, a deleted comment) leaves a valid file.
        Assert.InRange(loadedAnyway, 0, 200);
    }

    private static string Describe(Damage d) => d switch
    {
        Insert insert => $"Insert({insert.At}, [{string.Join(" ", insert.Bytes)}])",
        _ => d.ToString(),
    };
}
