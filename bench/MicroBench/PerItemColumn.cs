/*
 * Turns a finished case into time per item: the three-argument GetValue does the work, the
 * two-argument one passes it the summary's own style, and the column appears only when a case in
 * the run has a parameter named Count.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Fireworks.MicroBench;

/// <summary>Mean time divided by the case's <c>Count</c> parameter: nanoseconds a particle, a comparable figure from 10k to 1M.</summary>
public sealed class PerItemColumn : IColumn
{
    public string Id => nameof(PerItemColumn);
    public string ColumnName => "ns/item";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Mean time divided by Count, in nanoseconds";

    public bool IsAvailable(Summary summary) =>
        summary.BenchmarksCases.Any(c => c.Parameters.Items.Any(p => p.Name == "Count"));

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        var count = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == "Count")?.Value as int?;
        // A missing result, a Count that is absent or not an int, and a Count of 0 all end as a
        // dash, so nothing is divided by zero. A mean of 3,000,000 ns at Count 300,000 prints
        // 10.00.
        return mean is { } ns && count is > 0 ? (ns / count.Value).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) : "-";
    }
}
