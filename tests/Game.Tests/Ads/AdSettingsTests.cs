/*
 * Checks AdSettings.Read, which lays the keys of a JSON file over a basis record and reports bad
 * input as InvalidDataException. One test reads the repository's own settings file; the others use
 * a temporary path, written first except where the file has to be missing.
 */
using Fireworks.Game.Ads;

namespace Fireworks.Game.Tests.Ads;

public sealed class AdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own path and parallel runs
    /// cannot collide.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"fireworks-ads-{Guid.NewGuid():N}.json");

    /// <summary>
    /// File.Delete accepts a file that does not exist, which matters for the tests that write none.
    /// </summary>
    public void Dispose() => File.Delete(_file);

    private static string RepositoryFile(string relative)
    {
        // Climbs from the test binaries to the first folder holding the solution file, so the
        // result does not depend on the working directory or build layout.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Fireworks.sln"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root was not found above the test binaries.");
    }

    [Fact]
    public void TheBuiltInFileGivesAllFourIdentifiersAndTheTimeLimit()
    {
        var settings = AdSettings.Read(RepositoryFile("assets/settings/ads.json"), new AdSettings());
        Assert.All(new[] { settings.ProductionAppId, settings.ProductionInterstitialId, settings.TestAppId, settings.TestInterstitialId },
            id => Assert.StartsWith("ca-app-pub-", id));
        Assert.Equal(30f, settings.RewardAnswerTimeoutSeconds);
    }

    [Fact]
    public void AFileOverridesOnlyTheKeysItGives()
    {
        // The text also carries a line comment and a trailing comma, both of which strict JSON
        // forbids and the reader must accept.
        File.WriteAllText(_file, "{ \"production_app_id\": \"mine\", // ours\n \"reward_answer_timeout_seconds\": 12.5, }");
        var basis = new AdSettings { ProductionAppId = "a", TestAppId = "b" };
        var settings = AdSettings.Read(_file, basis);
        // Comparing whole records also proves that the keys left out kept their basis values.
        Assert.Equal(basis with { ProductionAppId = "mine", RewardAnswerTimeoutSeconds = 12.5f }, settings);
    }

    // File content, and what the message must name after the file.
    [Theory]
    [InlineData("{ \"test_app_id\": 7 }", "test_app_id: expected a non-empty identifier text, got 7")]
    [InlineData("{ \"test_interstitial_id\": \"\" }", "test_interstitial_id: expected a non-empty identifier text, got \"\"")]
    [InlineData("{ \"reward_answer_timeout_seconds\": -1 }", "reward_answer_timeout_seconds: expected a number of seconds above 0, got -1")]
    [InlineData("{ \"reward_answer_timeout_seconds\": \"30\" }", "reward_answer_timeout_seconds: expected a number of seconds above 0, got \"30\"")]
    [InlineData("{ \"production_app_id\": null }", "production_app_id: expected a non-empty identifier text, got null")]
    [InlineData("{ \"reward_timeout\": 30 }", "reward_timeout: unknown setting")]
    [InlineData("[1, 2]", "expected an object of ad settings, got a list")]
    [InlineData("{ \"test_app_id\": ", "line 1, column 18: the file ends inside an object or a list (a '}' or ']' is missing)")]
    public void ABadFileIsRefusedWithItsNameTheKeyAndWhatWasExpected(string content, string message)
    {
        File.WriteAllText(_file, content);
        var e = Assert.Throws<InvalidDataException>(() => AdSettings.Read(_file, new AdSettings()));
        Assert.StartsWith(_file + ": ", e.Message);
        // Contains leaves room for text between the path and the message, such as a position. In
        // the cut-off row the content is 17 characters long, so the end is reported at column 18.
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        var e = Assert.Throws<InvalidDataException>(() => AdSettings.Read(_file, new AdSettings()));
        Assert.Equal($"{_file}: no such ad settings file", e.Message);
    }
}
