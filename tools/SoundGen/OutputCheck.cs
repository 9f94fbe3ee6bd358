namespace Fireworks.Tools.SoundGen;

/// <summary>
/// Checks a folder of clips against the recipes: each file is there, is a WAV we can read, is not
/// silent and is about as long as its recipe. Recordings that replace a clip must pass too.
/// </summary>
internal static class OutputCheck
{
    private const double LengthTolerance = 0.2;

    // -40 dBFS: anything quieter is a broken or blank file, not a quiet sound.
    private const double SilencePeak = 0.01;

    public static int Run(string folder)
    {
        int problems = 0;
        foreach (var recipe in ClipRecipes.All)
        {
            string path = Path.Combine(folder, recipe.FileName);
            string? problem = Problem(path, recipe.Seconds);
            if (problem == null)
                continue;
            Console.Error.WriteLine($"{path}: {problem}");
            problems++;
        }

        if (problems > 0)
        {
            Console.Error.WriteLine($"soundgen --check: {problems} of {ClipRecipes.All.Count} clips have problems");
            return 1;
        }
        Console.WriteLine($"soundgen --check: all {ClipRecipes.All.Count} clips in {folder} are fine");
        return 0;
    }

    private static string? Problem(string path, double expectedSeconds)
    {
        if (!File.Exists(path))
            return "missing";

        WavInfo wav;
        try
        {
            wav = WavFile.Read(path);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return $"not a readable WAV file: {e.Message}";
        }

        if (wav.Peak < SilencePeak)
            return $"silent (peak {wav.Peak:0.0000} of full scale, expected at least {SilencePeak})";
        if (Math.Abs(wav.Seconds - expectedSeconds) > LengthTolerance * expectedSeconds)
            return $"{wav.Seconds:0.00} s long, expected {expectedSeconds:0.00} s ± {LengthTolerance:P0}";
        return null;
    }
}
