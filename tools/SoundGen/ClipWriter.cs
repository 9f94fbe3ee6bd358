/*
 * Renders the recipes in turn into one folder, reporting each clip's length and size, and turns
 * file-system failures into an exit code that the top-level program returns.
 */
namespace Fireworks.Tools.SoundGen;

/// <summary>Renders every recipe and writes it as a WAV file.</summary>
internal static class ClipWriter
{
    public static int WriteAll(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            long totalBytes = 0;
            foreach (var recipe in ClipRecipes.All)
            {
                double[] samples = recipe.Render();
                string path = Path.Combine(folder, recipe.FileName);
                WavFile.Write(path, samples, Clip.SampleRate);
                // The writer is already disposed here, so the size is final: 44 header bytes plus
                // two per sample.
                long bytes = new FileInfo(path).Length;
                totalBytes += bytes;
                Console.WriteLine($"{recipe.FileName,-20} {samples.Length / (double)Clip.SampleRate,5:0.00} s {bytes,9:N0} bytes");
            }
            Console.WriteLine($"{ClipRecipes.All.Count} clips, {totalBytes:N0} bytes in {folder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clips written before the failure stay in the folder; later ones are not rendered.
            Console.Error.WriteLine($"soundgen: cannot write clips to '{folder}': {e.Message}");
            return 1;
        }
    }
}
