using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Fireworks.MicroBench;

/// <summary>
/// Short jobs run inside this process (no generated project to build): a few seconds a case, the
/// whole set in a few minutes. Allocations are counted, since garbage made each frame is a stall
/// waiting to happen. In this process the splatter's stage times can reach the table (see
/// <see cref="SplatStageColumn"/>). Reports go to the temporary folder, not into the source tree.
/// </summary>
public sealed class MicroConfig : ManualConfig
{
    public MicroConfig()
    {
        Add(DefaultConfig.Instance);
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithId("short"));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(new PerItemColumn());
        AddColumn(SplatStageColumn.All);
        SummaryStyle = SummaryStyle.Default.WithMaxParameterColumnWidth(40);
        ArtifactsPath = Path.Combine(Path.GetTempPath(), "fireworks-microbench");
    }
}
