using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Hosting;
using Fireworks.Engine.Raylib;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;
using Fireworks.Game.Timeline;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// What the show designer's timeline costs a frame with 1,000 cues: the real game scene at night,
/// a ten-minute show over a five-minute track, paused, in a window (1280 x 720 unless `--size` says
/// otherwise), once with 1,000 fireworks of a cue each (a page of lanes in view) and once with ten
/// fireworks of a hundred cues each (every cue in view): the frame with the timeline closed and
/// open (the whole show in view, its waveform and beat grid), the step, the UI's drawing and the
/// panel's own drawing commands, against the 16.7 ms a frame has at 60 Hz; and how long opening it
/// takes the first time, while every firework's break is measured.
/// </summary>
public sealed class TimelineBench : IBenchSection
{
    private const int Count = 1000;
    private const float ShowSeconds = 600f;
    private const float Dt = 1f / 60f;

    public string Name => "timeline";

    public void Run(TextWriter output, BenchWindow window)
    {
        output.WriteLine($"timeline: {Count:N0} cues over {ShowSeconds / 60:0} minutes with a 5-minute track, paused, {window}, load {LoadAverage.Now()}");
        var folder = Directory.CreateTempSubdirectory("fireworks-timeline-bench-");
        try
        {
            string music = Path.Combine(folder.FullName, "track.wav");
            MusicBench.WriteDrums(music);
            var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
            assets.LoadAll();
            using var host = window.Open(output);
            if (host is null) return;
            output.WriteLine("  show                              timeline   frame ms median   p99    step ms   ui draw ms   panel's commands ms");
            // A big show, a lane and a cue each (the panel shows a page of lanes); then every cue in view, a hundred to a lane.
            foreach (int fireworks in new[] { Count, 10 })
            {
                // Each show in a game of its own: the scene's singletons are the new game's.
                Singletons.ClearAll();
                var world = new World(1);
                world.Input.Apply(new Engine.Input.InputFrame { ScreenWidth = window.Width, ScreenHeight = window.Height });
                if (!GameSession.Start(world, assets, output)) return;
                world.Step(Dt);
                var stage = ShowStage.Instance!;
                var show = new Show { Night = true, Music = music };
                for (int i = 0; i < fireworks; i++) show.Fireworks.Add(new ShowFirework(MusicBench.ShowFireworks[i % MusicBench.ShowFireworks.Length], new Vector3(-60 + i % 50 * 2.4f, 1, 10 + i / 50 * 3), Vector3.Zero));
                for (int c = 0; c < Count; c++) show.Timeline.Add(new ShowCue(c * ShowSeconds / Count, c % fireworks));
                stage.Open(show, enterGame: true);
                world.Step(Dt);
                stage.WaitForMusicAnalysis();
                world.Time.TimeScale = 0f;

                var loop = new FrameLoop(host, world, new FrameLoopOptions { Lockstep = true });
                var closed = Measure(loop, host, seconds: 3);
                var timeline = ShowTimeline.Instance!;
                var opening = Stopwatch.StartNew();
                timeline.Toggle();
                loop.RunFrame();
                double firstFrame = opening.Elapsed.TotalMilliseconds;
                do loop.RunFrame();
                while (timeline.Measuring);
                double allMeasured = opening.Elapsed.TotalMilliseconds;
                var open = Measure(loop, host, seconds: 4);
                double collect = CollectMs(timeline.panel!.GetComponent<TimelinePanel>()!, window);
                string name = $"{fireworks:N0} fireworks, {Count / fireworks} cue{(Count / fireworks == 1 ? "" : "s")} each";
                output.WriteLine($"  {name,-32}  closed     {closed.median,15:0.00}   {closed.p99,5:0.00}   {closed.step,7:0.00}   {closed.ui,10:0.00}");
                output.WriteLine($"  {"",-32}  open       {open.median,15:0.00}   {open.p99,5:0.00}   {open.step,7:0.00}   {open.ui,10:0.00}   {collect,19:0.00}");
                output.WriteLine($"  {"",-32}  opening: first frame {firstFrame:0} ms, every firework's break measured after {allMeasured / 1000:0.0} s");
            }
            output.WriteLine($"  the frame budget at 60 Hz is 16.7 ms; load afterwards {LoadAverage.Now()}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static (double median, double p99, double step, double ui) Measure(FrameLoop loop, DesktopHost host, double seconds)
    {
        for (int i = 0; i < 30; i++) loop.RunFrame();
        var frames = new List<double>();
        double step = 0, ui = 0;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            var frame = Stopwatch.StartNew();
            var t = loop.RunFrame();
            frames.Add(frame.Elapsed.TotalMilliseconds);
            step += t.StepMs;
            ui += host.Renderer.Times.UiMs;
        }
        frames.Sort();
        return (frames[frames.Count / 2], frames[(int)(frames.Count * 0.99)], step / frames.Count, ui / frames.Count);
    }

    /// <summary>The panel's drawing commands alone, made again and again in a warm cache.</summary>
    private static double CollectMs(TimelinePanel panel, BenchWindow window)
    {
        const int runs = 200;
        var into = new List<UiDrawCommand>();
        var box = new Vector4(20, window.Height - 280, window.Width - 330, 260);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++)
        {
            into.Clear();
            panel.Collect(box, 1f, into);
        }
        return sw.Elapsed.TotalMilliseconds / runs;
    }
}
