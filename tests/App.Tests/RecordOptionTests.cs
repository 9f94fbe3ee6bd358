namespace Fireworks.App.Tests;

/// <summary>A recording that cannot be written is refused in one line before any window opens.</summary>
public sealed class RecordOptionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fireworks-record-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("kept.input", "which already exists (add --force to replace it)")]
    [InlineData("missing/take.input", "which is in no folder that exists")]
    public void ABadRecordPathEndsWithOneLineAndExitCodeTwo(string name, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "kept.input"), "a good recording");
        // No display: had the check come after the window, the program would say there is none.
        var (exitCode, output) = AppProcess.Run($"--record \"{Path.Combine(_dir, name)}\"", window: false);
        Assert.Equal(2, exitCode);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("fireworks: --record expects a file name for the input recording, got '", line);
        Assert.Contains(message, line);
        Assert.Equal("a good recording", File.ReadAllText(Path.Combine(_dir, "kept.input")));
    }
}
