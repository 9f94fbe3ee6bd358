using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;
using Fireworks.App.Render;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Audio.Analysis;
using Fireworks.Engine.Audio.Music;
using Fireworks.Engine.Time;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// What the show designer's music costs: reading and analysing a five-minute track (onsets, tempo,
/// beats) as WAV, and as OGG and MP3 when ffmpeg is there to make them, each the best and the
/// median of three runs, and setting a ten-minute show up again at a moment (the timeline's
/// scrub), with the machine's load average beside them.
/// </summary>
public sealed class MusicBench : IBenchSection
{
    private const int TrackSeconds = 300;
    private const int Runs = 3;

    /// <summary>The fireworks a big made-up show takes in turn, by id (so the figures stay comparable however the catalogue grows).</summary>
    internal static readonly int[] ShowFireworks = { 1, 2, 3, 4, 15, 18, 20, 36, 7, 5 };

    public string Name => "music";

    public void Run(TextWriter output, BenchWindow window)
    {
        var folder = Directory.CreateTempSubdirectory("fireworks-music-bench-");
        try
        {
            string wav = Path.Combine(folder.FullName, "track.wav");
            WriteDrums(wav);
            var files = new List<string> { wav };
            if (FfmpegVideo.Find() is { } ffmpeg)
            {
                files.Add(Encode(ffmpeg, wav, "track.ogg", "-c:a libvorbis -q:a 5"));
                files.Add(Encode(ffmpeg, wav, "track.mp3", "-b:a 192k"));
            }
            else output.WriteLine("music: ffmpeg is not on the PATH; only the WAV is measured");
            output.WriteLine($"music: analysing a {TrackSeconds / 60}-minute 44.1 kHz stereo track (best and median of {Runs}, load {LoadAverage.Now()})");
            foreach (var file in files.Where(File.Exists))
            {
                var (decodeBest, decodeMedian) = Measure(() => Decode(file));
                var (best, median) = Measure(() => Analyse(file));
                output.WriteLine($"  {Path.GetExtension(file)[1..],-4} decoding {decodeBest,6:0} ms (median {decodeMedian,5:0}), decoding and analysing {best,6:0} ms (median {median,5:0})");
            }
            Scrub(output);
            output.WriteLine($"  load afterwards {LoadAverage.Now()}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A ten-minute show of 240 fireworks, one lit every 2.4 seconds, headless: how long setting it up again at
    /// a moment takes (the timeline's scrub), to its middle and to its end.
    /// </summary>
    private static void Scrub(TextWriter output)
    {
        var world = new World(1);
        world.AddSystem(new InputSystem(new ScriptedInput()));
        var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
        if (!GameSession.Start(world, assets, TextWriter.Null)) return;
        world.Step(FixedStepClock.StepSeconds);
        var show = new Show { Night = true };
        for (int i = 0; i < 240; i++) show.Fireworks.Add(new ShowFirework(ShowFireworks[i % ShowFireworks.Length], new Vector3(-60 + i % 60 * 2, 1, 10 + i / 60 * 4), Vector3.Zero));
        for (int c = 0; c < 240; c++) show.Timeline.Add(new ShowCue(c * 2.4f, c));
        var stage = ShowStage.Instance!;
        stage.Open(show);
        world.Step(FixedStepClock.StepSeconds);
        foreach (double to in new[] { 300.0, 595.0 })
        {
            var (best, median) = Measure(() =>
            {
                stage.PlayFrom(to);
                world.Step(FixedStepClock.StepSeconds);
            });
            output.WriteLine($"  scrubbing a 10-minute show (240 fireworks and cues) to {to:0} s: {best,6:0} ms (median {median,5:0})");
        }
    }

    private static (double best, double median) Measure(Action run)
    {
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            var watch = Stopwatch.StartNew();
            run();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return (times[0], times[Runs / 2]);
    }

    private static void Decode(string file)
    {
        using var stream = MusicFile.Open(file);
        var block = new float[8192 * stream.Channels];
        while (stream.Read(block) > 0) { }
    }

    private static void Analyse(string file)
    {
        using var stream = MusicFile.Open(file);
        TrackAnalyzer.Read(stream);
    }

    private static string Encode(string ffmpeg, string wav, string name, string codec)
    {
        string output = Path.Combine(Path.GetDirectoryName(wav)!, name);
        using var process = Process.Start(new ProcessStartInfo(ffmpeg, $"-y -loglevel error -i \"{wav}\" {codec} \"{output}\"") { UseShellExecute = false })!;
        process.WaitForExit();
        return output;
    }

    /// <summary>A drum-like track at 124 beats a minute: a noise hit on every beat, louder on the bar, over a low hum, 16-bit stereo.</summary>
    internal static void WriteDrums(string path)
    {
        const int rate = 44100;
        int frames = TrackSeconds * rate;
        var random = new GameRandom(5);
        using var writer = new BinaryWriter(File.Create(path));
        var header = new byte[WavHeader.Size];
        WavHeader.Write(header, 2, rate, frames * 4L);
        writer.Write(header);
        double beat = 60.0 / 124;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)rate;
            double since = t % beat;
            bool bar = (int)(t / beat) % 4 == 0;
            double hit = random.Range(-1f, 1f) * Math.Exp(-since / 0.04) * (bar ? 0.6 : 0.4);
            double hum = 0.1 * Math.Sin(2 * Math.PI * 55 * t);
            short left = (short)(Math.Clamp(hit + hum, -1, 1) * 32000), right = (short)(Math.Clamp(0.8 * hit + hum, -1, 1) * 32000);
            writer.Write(left);
            writer.Write(right);
        }
    }
}
