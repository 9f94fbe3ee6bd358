/*
 * Runs the soak command inside the test process, capturing both writers to check its report.
 */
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
}
