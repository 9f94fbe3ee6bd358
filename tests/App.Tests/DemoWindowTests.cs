namespace Fireworks.App.Tests;

/// <summary>The demo has no menu to go back to: in the real window Escape or Q ends it, as closing the window does.</summary>
public sealed class DemoWindowTests : IDisposable
{
    private readonly XdoSession _session = new();

    public void Dispose() => _session.Dispose();

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("q")]
    public void TheKeyEndsTheDemo(string key)
    {
        Skip.IfNot(XdoSession.Available, "xvfb-run or xdotool is not installed");
        var output = _session.Run("demo", $"""xdotool key --window "$w" {key}""");
        Assert.DoesNotContain("the game did not end", output);
        Assert.Contains("exit 0", output);
    }
}
