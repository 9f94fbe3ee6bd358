using System.Diagnostics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Audio;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// Time to load every built-in asset: cold (first load in this process, with the JIT) and warm
/// (a fresh registry over the same files, once the JIT has settled). A generated set of templates shows the cost per
/// template file while the built-in set is still small.
/// </summary>
public sealed class LoadBench : IBenchSection
{
    // Enough runs for the JIT to have compiled the loader fully, so warm shows the steady cost.
    private const int WarmRuns = 20;
    private const int GeneratedTemplates = 500;

    public string Name => "load";

    public void Run(TextWriter output, BenchWindow window)
    {
        var builtIn = ContentRoot.FindBuiltIn();
        if (builtIn is null) output.WriteLine("load: no built-in assets folder found");
        else Measure(output, "built-in assets", builtIn);

        // The process id in the name keeps two benches running at once out of each other's files.
        var generated = Path.Combine(Path.GetTempPath(), $"fireworks-loadbench-{Environment.ProcessId}");
        try
        {
            Generate(generated);
            Measure(output, $"{GeneratedTemplates} generated templates", new ContentRoot(generated, "generated"));
        }
        finally
        {
            // Runs even when generating or measuring throws, so a failed run does not leave the
            // files behind.
            Directory.Delete(generated, recursive: true);
        }
    }

    private static void Measure(TextWriter output, string label, ContentRoot root)
    {
        var sw = Stopwatch.StartNew();
        // The clock covers building the registry as well as loading. This first report also
        // supplies the file and error counts; the warm runs' reports are dropped.
        var report = new AssetRegistry(new[] { root }, CheckCommand.GameAssemblies).LoadAll();
        double cold = sw.Elapsed.TotalMilliseconds;
        var warm = new List<double>();
        for (int i = 0; i < WarmRuns; i++)
        {
            sw.Restart();
            // A new registry each time, so no run can reuse assets an earlier instance holds.
            new AssetRegistry(new[] { root }, CheckCommand.GameAssemblies).LoadAll();
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"load: {label}: {report.FilesChecked} files, {report.Errors.Count} errors");
        output.WriteLine($"  cold (first load, JIT included)   {cold,8:F1} ms");
        // The minimum is taken because other work on the machine can only lengthen a run; one slow
        // run would pull up an average.
        output.WriteLine($"  warm (fresh registry, best of {WarmRuns}) {warm.Min(),8:F1} ms");
    }

    /// <summary>Templates that each include a shared part, refer to a sound and a material, and bind objects of their own by path.</summary>
    private static void Generate(string dir)
    {
        // This call also creates the root and the templates folder, so the files below have
        // somewhere to go.
        Directory.CreateDirectory(Path.Combine(dir, "templates", "parts"));
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        File.WriteAllText(Path.Combine(dir, "materials", "paper.json"), """{"color": "#C83020", "tiling": [2, 1]}""");
        File.WriteAllBytes(Path.Combine(dir, "sounds", "tone.wav"), Tone(22050, 0.5));
        File.WriteAllText(Path.Combine(dir, "templates", "parts", "fuse.json"), """
            {
              "name": "FIT", "position": [0, 1, 0],
              "components": [{"type": "AudioSource", "Clip": "@sounds/tone", "Volume": 0.5, "SpatialBlend": 1}],
              "children": [{"name": "Spark", "components": [{"type": "Emitter", "StartColor": {"between": ["#FFD080", "#FF8020"]}}]}]
            }
            """);
        // With the three shared files above, this makes 503 files. References use the path under
        // the root without its extension, so renaming a shared file means changing the templates'
        // text too.
        for (int i = 0; i < GeneratedTemplates; i++)
        {
            // Eight parts a template, turned 0 to 315 degrees in steps of 45, make 4,000 over the
            // set. In these raw strings double braces insert a value and single ones are plain
            // JSON.
            var children = string.Join(",\n", Enumerable.Range(0, 8).Select(c => $$"""
                {"name": "Part{{c}}", "position": [{{c}}, 0.5, 0], "rotation": [0, {{c * 45}}, 0], "scale": 0.5,
                 "components": [{"type": "Renderer", "Mesh": "@meshes/cylinder", "Materials": ["@materials/paper", {"color": [1, 1, 1], "unlit": true}]},
                                {"type": "BoxCollider", "Size": [1, 2, 1], "IsTrigger": true}]}
                """));
            // The text has a comment line and trailing commas, which strict JSON forbids, so the
            // loader has to accept both.
            File.WriteAllText(Path.Combine(dir, "templates", $"firework_{i}.json"), $$"""
                // generated for the load benchmark
                {
                  "name": "Firework{{i}}", "tag": "Pyro",
                  "components": [{"type": "Light", "Kind": "Point", "Color": [1, 0.8, 0.6], "Range": 12}],
                  "children": [
                    {"include": "@templates/parts/fuse"},
                    {{children}},
                  ],
                }
                """);
        }
    }

    private static byte[] Tone(int rate, double seconds)
    {
        int samples = (int)(rate * seconds);
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        var header = new byte[WavHeader.Size];
        WavHeader.Write(header, 1, rate, samples * 2);
        w.Write(header);
        for (int i = 0; i < samples; i++) w.Write((short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 12000));
        w.Flush();
        return stream.ToArray();
    }
}
