using Fireworks.Engine.Assets;
using Fireworks.Engine.Rendering;

namespace Fireworks.App.Tests;

/// <summary>
/// The CPU and the GPU paths draw the same show: one fixed moment of the emitter shapes demo through each,
/// compared as a player would see it: where the light is, how bright, what colour.
/// </summary>
public class RendererPathTests
{
    private const int Columns = 16, Rows = 9;

    [SkippableFact]
    public void BothPathsDrawTheSameNightShow()
    {
        Skip.If(AppProcess.FindOnPath("xvfb-run") is null, "xvfb-run is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-paths-").FullName;
        var cpu = Shot(dir, "cpu");
        var gpu = Shot(dir, "gpu");

        // Layout: the mean brightness of each cell of a 16 x 9 grid, in 0..255.
        var (cellsCpu, colourCpu) = Cells(cpu);
        var (cellsGpu, colourGpu) = Cells(gpu);
        double worst = 0, total = 0;
        for (int i = 0; i < cellsCpu.Length; i++)
        {
            double d = Math.Abs(cellsCpu[i] - cellsGpu[i]);
            worst = Math.Max(worst, d);
            total += d;
        }
        Assert.True(worst < 12, $"a part of the picture differs by {worst:0.0} of 255 in mean brightness");
        Assert.True(total / cellsCpu.Length < 2, $"the pictures differ by {total / cellsCpu.Length:0.00} of 255 on average");
        // Brightness: the bright pixels (the bursts) are as many.
        int brightCpu = Bright(cpu), brightGpu = Bright(gpu);
        Assert.True(brightCpu > 500, $"the show is missing from the CPU picture ({brightCpu} bright pixels)");
        Assert.InRange(brightGpu, brightCpu * 0.85, brightCpu * 1.15);
        // Colour: the mean colour of the bright pixels has the same hue.
        for (int c = 0; c < 3; c++)
            Assert.True(Math.Abs(colourCpu[c] - colourGpu[c]) < 0.03, $"the bursts' colour differs: {Format(colourCpu)} against {Format(colourGpu)}");
    }

    private static Texture Shot(string dir, string renderer)
    {
        string path = Path.Combine(dir, $"{renderer}.png");
        var run = AppProcess.Run($"demo shapes --renderer {renderer} --screenshot \"{path}\" --after 5");
        Assert.True(run.exitCode == 0 && File.Exists(path), $"fireworks demo --renderer {renderer} exited with {run.exitCode}:\n{run.output}");
        return PngDecoder.Decode(path, File.ReadAllBytes(path));
    }

    private static int Luma(Texture t, int i) => (t.Pixels[i] * 3 + t.Pixels[i + 1] * 6 + t.Pixels[i + 2]) / 10;

    /// <summary>Mean brightness per grid cell, and the share of red, green and blue in the bright pixels' light.</summary>
    private static (double[] cells, double[] colour) Cells(Texture t)
    {
        var cells = new double[Columns * Rows];
        var sum = new double[3];
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                int i = (y * t.Width + x) * 4;
                cells[y * Rows / t.Height * Columns + x * Columns / t.Width] += Luma(t, i);
                if (Luma(t, i) <= 120) continue;
                for (int c = 0; c < 3; c++) sum[c] += t.Pixels[i + c];
            }
        double perCell = t.Width / (double)Columns * (t.Height / (double)Rows);
        for (int i = 0; i < cells.Length; i++) cells[i] /= perCell;
        double light = Math.Max(1, sum.Sum());
        return (cells, sum.Select(s => s / light).ToArray());
    }

    private static int Bright(Texture t)
    {
        int n = 0;
        for (int i = 0; i < t.Pixels.Length; i += 4)
            if (Luma(t, i) > 120) n++;
        return n;
    }

    private static string Format(double[] c) => $"({c[0]:0.000}, {c[1]:0.000}, {c[2]:0.000})";
}
