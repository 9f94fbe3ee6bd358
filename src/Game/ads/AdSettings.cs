using System.ComponentModel;
using Fireworks.Engine.Assets;

namespace Fireworks.Game.Ads;

/// <summary>
/// The advertising settings: the SDK's application and interstitial unit identifiers (production
/// for the screens, the SDK's published test values for <see cref="Admob"/>) and how long a paused
/// game waits for the host's answer to a rewarded ad. They come from settings files, never from code.
/// </summary>
public sealed record AdSettings
{
    public string ProductionAppId { get; init; } = "";
    public string ProductionInterstitialId { get; init; } = "";
    public string TestAppId { get; init; } = "";
    public string TestInterstitialId { get; init; } = "";

    /// <summary>Real seconds without an answer after which a rewarded ad counts as failed.</summary>
    public float RewardAnswerTimeoutSeconds { get; init; } = 30f;

    /// <summary>
    /// Reads a settings file: a JSON object whose keys (all optional) override <paramref name="basis"/>.
    /// Throws <see cref="InvalidDataException"/> naming the file, the key and what was expected.
    /// </summary>
    public static AdSettings Read(string path, AdSettings basis)
    {
        var file = SettingsFile<Keys>.Read(path, "ad settings");
        var given = file.Values;
        return basis with
        {
            ProductionAppId = Identifier(file, given.ProductionAppId, nameof(Keys.ProductionAppId)) ?? basis.ProductionAppId,
            ProductionInterstitialId = Identifier(file, given.ProductionInterstitialId, nameof(Keys.ProductionInterstitialId)) ?? basis.ProductionInterstitialId,
            TestAppId = Identifier(file, given.TestAppId, nameof(Keys.TestAppId)) ?? basis.TestAppId,
            TestInterstitialId = Identifier(file, given.TestInterstitialId, nameof(Keys.TestInterstitialId)) ?? basis.TestInterstitialId,
            RewardAnswerTimeoutSeconds = given.RewardAnswerTimeoutSeconds is { } s
                ? (float.IsFinite(s) && s > 0f ? s : throw file.Refuse(nameof(Keys.RewardAnswerTimeoutSeconds)))
                : basis.RewardAnswerTimeoutSeconds,
        };
    }

    private static string? Identifier(SettingsFile<Keys> file, string? id, string property) =>
        id is { Length: 0 } ? throw file.Refuse(property) : id;

    /// <summary>The keys of an ad settings file, each optional.</summary>
    private sealed class Keys
    {
        private const string IdentifierText = "a non-empty identifier text";

        [Description(IdentifierText)] public string? ProductionAppId { get; init; }
        [Description(IdentifierText)] public string? ProductionInterstitialId { get; init; }
        [Description(IdentifierText)] public string? TestAppId { get; init; }
        [Description(IdentifierText)] public string? TestInterstitialId { get; init; }
        [Description("a number of seconds above 0")] public float? RewardAnswerTimeoutSeconds { get; init; }
    }
}
