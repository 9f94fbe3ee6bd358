using System.CommandLine;
using System.Diagnostics;
using Fireworks.App.Soak;
using Fireworks.Engine.Assets;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Scene;
using Fireworks.Game.Flow;

namespace Fireworks.App.Commands;

/// <summary>
/// `fireworks soak --minutes N`: plays the real game scene in the game's frame loop on the headless
/// backend (no window, no sound) for N minutes of wall-clock time, one step a frame and as fast as
/// it steps, through picks, lights, camera moves and menu
/// trips, and prints one line a minute: cycles, game time, step times, live particles, scene
/// objects, the managed heap after a full collection, the process's working set and the errors
/// the world reported. Exit code 1 when any step threw. For finding leaks and slow growth.
/// </summary>
public static class SoakCommand
{
    public static Command Create()
    {
        var minutes = OptionValues.Number("--minutes", 0f, aboveMin: true, "minutes", "Minutes of wall-clock time to play (default 1).", "N");
        var seed = OptionValues.WholeNumber("--seed", 0, ulong.MaxValue, "Seed of the random source (default 1).", "N");
        var command = new Command("soak", "Play the game headless for a while through picks, lights, camera moves and menu trips; print memory and step times each minute.");
        command.Options.Add(minutes);
        command.Options.Add(seed);
        command.SetAction(result => Run(result.GetValue(minutes) ?? 1f, result.GetValue(seed) ?? 1, Console.Out, Console.Error));
        return command;
    }

    internal static int Run(float minutes, ulong seed, TextWriter output, TextWriter errors)
    {
        var world = new World(seed);
        var assets = PlayerContent.Load(ContentRoot.Default(), CheckCommand.GameAssemblies).Assets;
        if (!GameSession.Start(world, assets, errors)) return 1;
        var particles = world.GetOrAddSystem<ParticleSystem>();

        var stepMs = new StepTimes();
        using var player = new SoakPlayer(world, frame => stepMs.Add(frame.StepMs));

        output.WriteLine($"soak: the game scene headless for {minutes:0.##} min, seed {seed}; load {Load()}");
        output.WriteLine("   min  cycles   lit  game s   steps  median ms  p99 ms  max ms   particles  objects  heap MB  working set MB  gen2  errors");
        var clock = Stopwatch.StartNew();
        var heaps = new List<double>();
        for (int minute = 1; clock.Elapsed.TotalMinutes < minutes; minute++)
        {
            while (clock.Elapsed.TotalMinutes < Math.Min(minute, minutes) && !world.QuitRequested) player.PlayOneCycle();
            double heap = GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
            heaps.Add(heap);
            output.WriteLine(Line(minute, player, world, stepMs, particles.LiveCount, heap));
            output.Flush();
            stepMs.Clear();
            if (world.QuitRequested) break;
        }
        int failures = world.Errors.Reports.Count;
        output.WriteLine($"soak: {player.Cycles} cycles ({player.Lit} lit), heap {heaps[0]:0.0} MB after the first minute, {heaps[^1]:0.0} MB at the end, {heaps.Max():0.0} MB at most; {Counted.Of(failures, "error")}; load {Load()}");
        if (HeapGrowth(heaps) is { } growth)
        {
            output.WriteLine($"soak: the heap after a full collection kept rising, {growth:0.0} MB a minute from the first minute on: something is kept that should go");
            return 1;
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// How fast the heap after each minute's full collection rises from the first minute on (a
    /// least-squares line), in MB a minute, when it does so steadily: in every minute but at most
    /// one, and by more than <see cref="LeakMb"/> in all. None while it levels off.
    /// </summary>
    internal static double? HeapGrowth(IReadOnlyList<double> heaps)
    {
        if (heaps.Count < 3 || heaps[^1] - heaps[0] <= LeakMb) return null;
        int rises = 0;
        for (int i = 1; i < heaps.Count; i++) if (heaps[i] > heaps[i - 1]) rises++;
        if (rises < heaps.Count - 2) return null;
        double meanX = (heaps.Count - 1) / 2.0, meanY = heaps.Average(), sxy = 0, sxx = 0;
        for (int i = 0; i < heaps.Count; i++)
        {
            sxy += (i - meanX) * (heaps[i] - meanY);
            sxx += (i - meanX) * (i - meanX);
        }
        return sxy / sxx;
    }

    /// <summary>More growth than this over the soak, from the first minute to the last, is not noise.</summary>
    public const double LeakMb = 5.0;

    private static string Line(int minute, SoakPlayer player, World world, StepTimes stepMs, int particles, double heapMb)
    {
        int objects = world.Roots.Sum(r => r.SelfAndDescendants().Count());
        using var process = Process.GetCurrentProcess();
        double workingSet = process.WorkingSet64 / 1048576.0;
        return $"{minute,6}  {player.Cycles,6}  {player.Lit,4}  {world.Time.PreciseTime,6:0}  {stepMs.Count,6}  {stepMs.Quantile(0.5),9:0.00}  {stepMs.Quantile(0.99),6:0.00}  {stepMs.MaxMs,6:0.0}" +
               $"  {particles,10:N0}  {objects,7:N0}  {heapMb,7:0.0}  {workingSet,14:0.0}  {GC.CollectionCount(2),4}  {world.Errors.Reports.Count,6}";
    }

    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
