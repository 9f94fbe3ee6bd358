using Fireworks.App.Commands;

namespace Fireworks.App.Tests;

public class SoakTests
{
    [Fact]
    public void AShortSoakPlaysCyclesWithoutErrorsAndPrintsAMinuteLine()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = SoakCommand.Run(0.03f, 1, output, errors);

        Assert.True(code == 0, output + "\n" + errors);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Empty lines are dropped first, so index 2 counts only printed lines; the summary comes
        // last.
        Assert.Matches(@"^ +1 +\d+ +\d+ ", lines[2]);
        Assert.Matches(@"^soak: [1-9]\d* cycles \([1-9]\d* lit\), .* 0 errors", lines[^1]);
    }

    public static TheoryData<double[], bool> Heaps() => new()
    {
        // Levels off after the first minutes.
        { new[] { 60.0, 66, 68, 68.5, 68.2, 68.4, 68.3, 68.6, 68.4, 68.5 }, false },
        // Rises a little with noise, by less than a few MB in all.
        { new[] { 60.0, 61, 60.5, 62, 61.5, 63, 62.5, 63.8 }, false },
        // The leak the soak once found: some 22 MB a minute.
        { new[] { 74.7, 97.1, 118.9, 141.1, 162.7 }, true },
        // Slow but steady.
        { new[] { 60.0, 61.2, 62.1, 63.3, 64.4, 65.2, 66.3, 67.5, 68.4, 69.6 }, true },
    };

    [Theory]
    [MemberData(nameof(Heaps))]
    public void TheSoakSaysWhenTheHeapAfterAFullCollectionKeepsRising(double[] heapsByMinute, bool rising)
    {
        Assert.Equal(rising, SoakCommand.HeapGrowth(heapsByMinute) is > 0);
    }
}
