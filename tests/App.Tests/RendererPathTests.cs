using Fireworks.Engine.Assets;
using Fireworks.Engine.Rendering;

namespace Fireworks.App.Tests;

/// <summary>
/// The CPU and the GPU paths draw the same show: fixed moments of scenes that together hold what the
/// particle image draws, each through both paths, compared as a player would see it: where the light
/// is, how bright, what colour. The bloom demo has the glow's three levels and the stars; the
/// automatic show, bursts, trails and their smoke; ground pieces by the lake park's water, dense
/// smoke, tumbling flakes and dust lit by a bang, mirrored while the scene stands still; a cake by the
/// lake in a window bigger than the CPU path draws at, whose picture it stretches.
/// </summary>
public class RendererPathTests
{
    private const int Columns = 16, Rows = 9;

    // Both paths differ by at most 2.3 of 255 in a cell of these scenes, 0.07 on average; a glow level
    // missing on the GPU made it 26 in a cell, smoke mirrored once for each of the water's overlapping
    // ovals 33, a glow as narrow in a big window as in a small one 47; stars glowing on the GPU alone
    // made it 0.27 on average, dense smoke keeping part of the last frame's picture 0.34.
    private const double MostCellDifference = 6, MostMeanDifference = 0.25;

    private const string GroundPiecesByTheLake = """
        {"format": "fireworks-show", "version": 2, "night": true, "venue": "@scenes/venues/lake_park",
         "fireworks": [{"id": 13, "position": [-4, 0.35, 0], "rotation": [0, 0, 0]},
                       {"id": 12, "position": [0, 0.35, 0], "rotation": [0, 0, 0]},
                       {"id": 8, "position": [4, 0.35, 0], "rotation": [0, 0, 0]}],
         "links": [], "timeline": [{"at": 0.2, "light": 0}, {"at": 0.2, "light": 1}, {"at": 0.2, "light": 2}]}
        """;

    private const string CakeByTheLake = """
        {"format": "fireworks-show", "version": 2, "night": true, "venue": "@scenes/venues/lake_park",
         "fireworks": [{"id": 5, "position": [-3, 0.35, 0], "rotation": [0, 0, 0]},
                       {"id": 31, "position": [3, 0.35, 0], "rotation": [0, 0, 0]}],
         "links": [], "timeline": [{"at": 0.2, "light": 0}, {"at": 0.2, "light": 1}]}
        """;

    /// <summary>What is shown, the program's arguments ({dir}: the test's folder, which holds the shows above) and the window's size.</summary>
    public static TheoryData<string, string, string> Scenes => new()
    {
        { "the bloom demo", "demo bloom --after 5", "1280x720" },
        { "the automatic show", "demo show --after 5", "1280x720" },
        { "ground pieces by the lake", "--seed 1 --show \"{dir}/ground.json\" --after 5", "1280x720" },
        { "a cake by the lake in a big window", "--seed 1 --show \"{dir}/cake.json\" --after 4", "1920x1080" },
    };

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void BothPathsDrawTheSameNightShow(string scene, string arguments, string window)
    {
        Skip.If(AppProcess.FindOnPath("xvfb-run") is null, "xvfb-run is not installed");
        var dir = Directory.CreateTempSubdirectory("fireworks-paths-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "ground.json"), GroundPiecesByTheLake);
            File.WriteAllText(Path.Combine(dir, "cake.json"), CakeByTheLake);
            arguments = arguments.Replace("{dir}", dir);
            var cpu = Shot(dir, arguments, window, "cpu");
            var gpu = Shot(dir, arguments, window, "gpu");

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
            Assert.True(worst < MostCellDifference, $"{scene}: a part of the picture differs by {worst:0.0} of 255 in mean brightness");
            Assert.True(total / cellsCpu.Length < MostMeanDifference, $"{scene}: the pictures differ by {total / cellsCpu.Length:0.00} of 255 on average");
            // Brightness: the bright pixels (the bursts) are as many.
            int brightCpu = Bright(cpu), brightGpu = Bright(gpu);
            Assert.True(brightCpu > 500, $"{scene}: the show is missing from the CPU picture ({brightCpu} bright pixels)");
            Assert.InRange(brightGpu, brightCpu * 0.9, brightCpu * 1.1);
            // Colour: the mean colour of the bright pixels has the same hue.
            for (int c = 0; c < 3; c++)
                Assert.True(Math.Abs(colourCpu[c] - colourGpu[c]) < 0.01, $"{scene}: the bursts' colour differs: {Format(colourCpu)} against {Format(colourGpu)}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A screenshot through one path, in a window of <paramref name="window"/> (width x height) remembered by settings of its own.</summary>
    private static Texture Shot(string dir, string arguments, string window, string renderer)
    {
        string path = Path.Combine(dir, $"{renderer}.png");
        var config = Path.Combine(dir, $"config-{renderer}");
        Directory.CreateDirectory(Path.Combine(config, "fireworks"));
        var (width, height) = (window.Split('x')[0], window.Split('x')[1]);
        File.WriteAllText(Path.Combine(config, "fireworks", "settings.json"), $$"""{"width": {{width}}, "height": {{height}}}""");
        var run = AppProcess.Run($"{arguments} --renderer {renderer} --screenshot \"{path}\"", configHome: config, screen: window);
        Assert.True(run.exitCode == 0 && File.Exists(path), $"fireworks {arguments} --renderer {renderer} exited with {run.exitCode}:\n{run.output}");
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
