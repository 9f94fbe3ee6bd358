/*
 * Adds table columns for times that BenchmarkDotNet did not take itself. SplatterBench sums its
 * stage times while it draws and stores them in its static Stages dictionary at cleanup; each
 * column looks up its case there, picks one stage through its delegate and divides by the frames
 * drawn.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Fireworks.Engine.Rendering.Software;

namespace Fireworks.MicroBench;

/// <summary>
/// One stage of the CPU particle image, as the splatter times itself (milliseconds a frame,
/// averaged over the case's frames): where the mean of <see cref="SplatterBench"/> goes.
/// </summary>
public sealed class SplatStageColumn(string name, Func<ParticleSplatter.SplatTimes, double> stage) : IColumn
{
    public static readonly SplatStageColumn[] All =
    {
        new("project ms", t => t.ProjectMs),
        new("splat ms", t => t.SplatMs),
        new("bloom ms", t => t.BloomMs),
    };

    /// <summary>
    /// The stage name is part of the id, since the three instances share one type and would
    /// otherwise have the same id.
    /// </summary>
    public string Id => $"{nameof(SplatStageColumn)}.{name}";
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 1;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"The splatter's own {name} a frame, averaged";

    public bool IsAvailable(Summary summary) => summary.BenchmarksCases.Any(c => c.Descriptor.Type == typeof(SplatterBench));

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var p = benchmarkCase.Parameters;
        // The tuple must keep the order and types of the key SplatterBench.Cleanup stores. A case
        // without a Count looks up -1, which no SplatterBench case uses, and so ends as a dash.
        var key = (p["Count"] is int count ? count : -1, p["Bloom"] is true, p["Size"] as string ?? "");
        if (!SplatterBench.Stages.TryGetValue(key, out var times) || times.Frames == 0) return "-";
        return (stage(times.Sum) / times.Frames).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }
}
