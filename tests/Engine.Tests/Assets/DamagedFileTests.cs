/*
 * Fuzzes the asset loader: 400 times it damages one file of a valid content folder, loads
 * everything with a new registry and then restores the file. Whatever the damage, loading must end
 * in time, throw nothing and report only one-line errors that name a real file.
 */
using CsCheck;
using Fireworks.Engine.Assets;

namespace Fireworks.Engine.Tests.Assets;

public class DamagedFileTests
{
    /// <summary>
    /// kinds.json is listed three times, so it is drawn in about a third of the cases.
    /// </summary>
    private static readonly string[] Victims =
    {
        "templates/kinds.json", "templates/kinds.json", "templates/kinds.json", "materials/paper.json",
        "emitters/burst.json", "sounds/tone.wav", "sounds/stereo.ogg", "textures/grain.png", "sprites/icons/star.png",
    };

    /// <summary>
    /// Both bounds of a CsCheck range are inclusive, hence Length - 1.
    /// </summary>
    private static readonly Gen<(int victim, FileDamage[] damage)> Cases = Gen.Select(Gen.Int[0, Victims.Length - 1], FileDamage.One.Array[1, 6]);

    [Fact]
    public async Task RandomlyDamagedFilesGiveOnlyLoadErrors()
    {
        using var content = ValueRoundTripTests.Content();
        // Distinct is needed because ToDictionary throws on a repeated key.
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
            // The damages are chained, each working on the result of the one before.
            var bytes = damage.Aggregate(originals[path], (file, d) => d.Apply(file));
            content.Write(path, bytes);

            string what = $"case {i}: {path} damaged by {string.Join(", ", damage.Select(d => d.ToString()))}";
            CheckReport report;
            try
            {
                // Running on another task lets WaitAsync turn an endless loop into a
                // TimeoutException.
                report = await Task.Run(() => content.Registry().LoadAll()).WaitAsync(TimeSpan.FromSeconds(20));
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}");
            }
            foreach (var error in report.Errors)
                Assert.True(!error.Message.Contains("internal error") && knownFiles.Contains(error.File) && !error.ToString().Contains('\n'), $"{what}: {error}");
            if (report.Ok) loadedAnyway++;
            // Without this, damage would pile up from case to case.
            content.Write(path, originals[path]);
        }
                // Most damage must be noticed; some (a flipped digit, a deleted comment) leaves a valid file.
        Assert.InRange(loadedAnyway, 0, 200);
    }
}
