using System.Diagnostics;
using System.Numerics;
using Fireworks.App.Commands;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Input;
using Fireworks.Engine.Scene;
using Fireworks.Engine.Time;
using Fireworks.Game.Flow;
using Fireworks.Game.Shows;

namespace Fireworks.App.Benchmarks;

/// <summary>
/// A long fuse chain, headless: 10,000 sparklers in a 100 x 100 grid, each lit by the one before
/// it through a 0.01 s fuse from a cue at the start, opened as a show and played until 3 s of show
/// have passed. Opening must not grow with the square of the fireworks, nor each step with the
/// links: both were seconds (95 s to reach 3 s of show before).
/// </summary>
public sealed class ChainBench : IBenchSection
{
    private const int Count = 10_000, Side = 100;
    private const float Spacing = 4f, BurnSeconds = 0.01f, ShowSeconds = 3f;

    /// <summary>The sparkler (looked up by id, so the figures stay comparable however the catalogue grows).</summary>
    private const int Sparkler = 10;

    public string Name => "chain";

    public void Run(TextWriter output, BenchWindow window)
    {
        var world = new World(1);
        world.AddSystem(new InputSystem(new ScriptedInput()));
        var assets = new AssetRegistry(ContentRoot.Default(), CheckCommand.GameAssemblies);
        if (!GameSession.Start(world, assets, TextWriter.Null))
        {
            output.WriteLine("chain: the game scene could not be loaded");
            return;
        }
        world.Run(2);
        var show = new Show { Night = true };
        for (int i = 0; i < Count; i++)
            show.Fireworks.Add(new ShowFirework(Sparkler, new Vector3((i % Side - Side / 2) * Spacing, 0f, (i / Side - Side / 2) * Spacing), Vector3.Zero));
        for (int i = 0; i + 1 < Count; i++) show.Links.Add(new ShowLink(i, i + 1, BurnSeconds));
        show.Timeline.Add(new ShowCue(0f, 0));

        var clock = Stopwatch.StartNew();
        ShowStage.Instance!.Open(show, enterGame: true);
        world.Step(FixedStepClock.StepSeconds);
        double openMs = clock.Elapsed.TotalMilliseconds;
        var steps = new List<double>();
        double start = world.Time.PreciseTime;
        clock.Restart();
        while (world.Time.PreciseTime - start < ShowSeconds)
        {
            long t = Stopwatch.GetTimestamp();
            world.Step(FixedStepClock.StepSeconds);
            steps.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        double playS = clock.Elapsed.TotalSeconds;
        steps.Sort();
        int lit = ShowStage.Instance!.Fireworks.Count(f => f.Lit);
        output.WriteLine($"chain: {Count} sparklers chained by {BurnSeconds} s fuses, headless");
        output.WriteLine($"  opening the show                {openMs,8:0} ms");
        output.WriteLine($"  {ShowSeconds:0} s of show                    {playS,8:0.00} s ({steps.Count} steps: median {steps[steps.Count / 2]:0.00} ms, max {steps[^1]:0.0} ms; {lit} lit)");
    }
}
