using System.Text.Json;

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

    private static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads a settings file: a JSON object whose keys (all optional) override <paramref name="basis"/>.
    /// Throws <see cref="InvalidDataException"/> naming the file, the key and what was expected.
    /// </summary>
    public static AdSettings Read(string path, AdSettings basis)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new InvalidDataException($"{path}: no such ad settings file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the ad settings ({e.Message})");
        }
        try
        {
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return Apply(path, doc.RootElement, basis);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON ({e.Message})");
        }
    }

    private static AdSettings Apply(string path, JsonElement root, AdSettings settings)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: expected an object of ad settings, got {Describe(root)}");
        foreach (var entry in root.EnumerateObject())
        {
            settings = entry.Name switch
            {
                "production_app_id" => settings with { ProductionAppId = Identifier(path, entry) },
                "production_interstitial_id" => settings with { ProductionInterstitialId = Identifier(path, entry) },
                "test_app_id" => settings with { TestAppId = Identifier(path, entry) },
                "test_interstitial_id" => settings with { TestInterstitialId = Identifier(path, entry) },
                "reward_answer_timeout_seconds" => settings with { RewardAnswerTimeoutSeconds = Seconds(path, entry) },
                _ => throw new InvalidDataException(
                    $"{path}: {entry.Name}: unknown setting (expected production_app_id, production_interstitial_id, " +
                    "test_app_id, test_interstitial_id or reward_answer_timeout_seconds)"),
            };
        }
        return settings;
    }

    private static string Identifier(string path, JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.String && entry.Value.GetString() is { Length: > 0 } id) return id;
        throw new InvalidDataException($"{path}: {entry.Name}: expected a non-empty identifier text, got {Describe(entry.Value)}");
    }

    private static float Seconds(string path, JsonProperty entry)
    {
        if (entry.Value.ValueKind == JsonValueKind.Number && entry.Value.TryGetSingle(out float s) && float.IsFinite(s) && s > 0f)
            return s;
        throw new InvalidDataException($"{path}: {entry.Name}: expected a number of seconds above 0, got {Describe(entry.Value)}");
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => value.GetRawText(),
    };
}
