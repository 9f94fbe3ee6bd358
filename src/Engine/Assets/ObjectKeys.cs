using System.Text.Json;

namespace Fireworks.Engine.Assets;

/// <summary>Checks the keys of a JSON object: a key given twice or one the reader does not know is an error.</summary>
internal static class ObjectKeys
{
    /// <summary>True when every key of <paramref name="json"/> is one of <paramref name="allowed"/> and none repeats.</summary>
    public static bool Check(JsonElement json, string path, IReadOnlyCollection<string> allowed, ValueReader reader)
    {
        bool ok = true;
        foreach (var property in Distinct(json, path, reader, () => ok = false))
            if (!allowed.Contains(property.Name))
                ok = reader.Fail(JsonPath.Field(path, property.Name), $"unknown key \"{property.Name}\"{Hint(property.Name, allowed)}");
        return ok;
    }

    /// <summary>The properties of <paramref name="json"/>, each name once; a repeated name is reported and skipped.</summary>
    public static IEnumerable<JsonProperty> Distinct(JsonElement json, string path, ValueReader reader, Action? onRepeat = null)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in json.EnumerateObject())
        {
            if (seen.Add(property.Name)) yield return property;
            else
            {
                reader.Fail(JsonPath.Field(path, property.Name), $"\"{property.Name}\" is given twice");
                onRepeat?.Invoke();
            }
        }
    }

    private static string Hint(string name, IReadOnlyCollection<string> allowed) =>
        NameSuggestion.Nearest(name, allowed) is { } near ? $" (did you mean \"{near}\"?)" : $"; expected {string.Join(", ", allowed)}";
}
