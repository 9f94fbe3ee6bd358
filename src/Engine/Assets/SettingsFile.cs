using System.ComponentModel;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Fireworks.Engine.Files;

namespace Fireworks.Engine.Assets;

/// <summary>
/// A settings file bound onto <typeparamref name="T"/> with System.Text.Json: a JSON object
/// (comments and trailing commas allowed) whose snake_case keys name <typeparamref name="T"/>'s
/// properties; every key is optional and an unknown one is an error. Each property's
/// <see cref="DescriptionAttribute"/> says what it takes ("a number of seconds above 0"), for the
/// messages, which name the file and the key: <c>ads.json: test_app_id: expected a non-empty
/// identifier text, got 7</c>. Every problem is an <see cref="InvalidDataException"/>.
/// </summary>
public sealed class SettingsFile<T> where T : class, new()
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonElement _root;

    private SettingsFile(string path, JsonElement root, T values)
    {
        Path = path;
        _root = root;
        Values = values;
    }

    public string Path { get; }

    /// <summary>The largest settings file read.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>What the file gives; a property whose key is missing keeps its default (null, for a nullable one).</summary>
    public T Values { get; }

    /// <param name="what">What the file holds, for messages: "ad settings".</param>
    public static SettingsFile<T> Read(string path, string what)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) throw new InvalidDataException($"{path}: no such {what} file");
        string text;
        try
        {
            text = RegularFile.ReadText(path, MaxBytes);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"{path}: cannot read the {what} ({e.Message})");
        }
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(text, DocumentOptions);
            root = document.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: {JsonErrorText.Position(e)}: {JsonErrorText.Reason(e)}");
        }
        if (root.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path}: expected an object of {what}, got {Describe(root)}");
        var keys = Keys();
        foreach (var entry in root.EnumerateObject())
        {
            if (!keys.TryGetValue(entry.Name, out var known))
                throw new InvalidDataException($"{path}: {entry.Name}: unknown setting (expected {Listed(keys.Keys)})");
            // A key given as null would read as not given at all.
            if (entry.Value.ValueKind == JsonValueKind.Null) throw Refusal(path, root, entry.Name, known);
        }
        try
        {
            return new SettingsFile<T>(path, root, root.Deserialize<T>(Options) ?? new T());
        }
        catch (JsonException e)
        {
            string key = e.Path is { Length: > 2 } p && p.StartsWith("$.", StringComparison.Ordinal) ? p[2..] : "";
            throw keys.ContainsKey(key) ? Refusal(path, root, key, keys[key]) : new InvalidDataException($"{path}: {JsonErrorText.Reason(e)}");
        }
    }

    /// <summary>The error for a value the file gives for <paramref name="property"/> (a property name of <typeparamref name="T"/>) that cannot be used.</summary>
    public InvalidDataException Refuse(string property)
    {
        var (key, description) = Keys().First(k => k.Value.property == property);
        return Refusal(Path, _root, key, description);
    }

    private static InvalidDataException Refusal(string path, JsonElement root, string key, (string property, string description) known) =>
        new($"{path}: {key}: expected {known.description}, got {(root.TryGetProperty(key, out var value) ? Describe(value) : "nothing")}");

    /// <summary>The file's keys: each with its property's name and description.</summary>
    private static Dictionary<string, (string property, string description)> Keys()
    {
        var keys = new Dictionary<string, (string, string)>();
        foreach (var p in Options.GetTypeInfo(typeof(T)).Properties)
        {
            var member = p.AttributeProvider as MemberInfo;
            string description = member?.GetCustomAttribute<DescriptionAttribute>()?.Description ?? "a value of type " + p.PropertyType.Name;
            keys[p.Name] = (member?.Name ?? p.Name, description);
        }
        return keys;
    }

    private static string Listed(IEnumerable<string> names)
    {
        var all = names.ToList();
        return all.Count == 1 ? all[0] : string.Join(", ", all.Take(all.Count - 1)) + " or " + all[^1];
    }

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => value.GetRawText(),
    };
}
