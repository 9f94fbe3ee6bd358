/*
 * Runs the sound generator into temporary directories and checks that its clips repeat exactly,
 * match the shipped files and have the expected sample rate. xUnit builds a new instance for every
 * test, so each test gets its own pair of empty directories, which Dispose removes.
 */
using Fireworks.Tools.SoundGen;

namespace Fireworks.Tools.Tests;

public sealed class SoundGenTests : IDisposable
{
    private readonly string _first = Directory.CreateTempSubdirectory("soundgen-a").FullName;
    private readonly string _second = Directory.CreateTempSubdirectory("soundgen-b").FullName;

    public void Dispose()
    {
        Directory.Delete(_first, true);
        Directory.Delete(_second, true);
    }

    [Fact]
    public void Regenerating_writes_the_shipped_clips_byte_for_byte_every_time()
    {
        Assert.Equal(0, ClipWriter.WriteAll(_first));
        Assert.Equal(0, ClipWriter.WriteAll(_second));
        string shipped = ShippedSounds();
        foreach (var recipe in ClipRecipes.All)
        {
            // The first run is compared both with the second, which shows up output that varies
            // between runs, and with the shipped file, which shows up recipes changed without
            // regenerating.
            byte[] made = File.ReadAllBytes(Path.Combine(_first, recipe.FileName));
            Assert.Equal(made, File.ReadAllBytes(Path.Combine(_second, recipe.FileName)));
            Assert.True(made.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, recipe.FileName))),
                $"{recipe.FileName} differs from the shipped clip: regenerate assets/sounds");
        }
    }

    [Fact]
    public void Clips_are_written_at_44_1_kHz_and_pass_the_output_check()
    {
        Assert.Equal(0, ClipWriter.WriteAll(_first));
        foreach (var recipe in ClipRecipes.All)
            Assert.Equal(44100, WavFile.Read(Path.Combine(_first, recipe.FileName)).SampleRate);
        Assert.Equal(0, OutputCheck.Run(_first));
    }

    /// <summary>
    /// Climbs from the test binaries' directory towards the root; the nearest ancestor holding
    /// assets/sounds wins.
    /// </summary>
    private static string ShippedSounds()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string sounds = Path.Combine(dir.FullName, "assets", "sounds");
            if (Directory.Exists(sounds)) return sounds;
        }
        throw new DirectoryNotFoundException("assets/sounds not found above " + AppContext.BaseDirectory);
    }
}
