using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fireworks.Game.Designs;

/// <summary>
/// Writes the designer's data files the way the built-in ones read: comment lines first, then the
/// JSON with two spaces a level, a value that fits in a line on one line, numbers to three
/// decimals without a trailing zero. The same tree always gives the same text.
/// </summary>
public static class DesignJson
{
    private const int LineWidth = 110;

    public static string Write(JsonNode node, IEnumerable<string> comments)
    {
        var text = new StringBuilder();
        foreach (var line in comments) text.Append("// ").Append(line).Append('\n');
        Append(text, node, 0);
        return text.Append('\n').ToString();
    }

    /// <summary>A number as the files give it: rounded to three decimals, invariant, no "-0".</summary>
    public static JsonNode Number(double value)
    {
        double rounded = Math.Round(value, 3, MidpointRounding.AwayFromZero);
        if (rounded == 0) rounded = 0;
        return JsonValue.Create(rounded);
    }

    private static void Append(StringBuilder text, JsonNode? node, int depth)
    {
        string inline = Inline(node);
        if (depth * 2 + inline.Length <= LineWidth || node is not (JsonObject or JsonArray))
        {
            text.Append(inline);
            return;
        }
        string indent = new(' ', (depth + 1) * 2);
        if (node is JsonObject obj)
        {
            text.Append("{\n");
            int i = 0;
            foreach (var (key, value) in obj)
            {
                text.Append(indent).Append(Quote(key)).Append(": ");
                Append(text, value, depth + 1);
                text.Append(++i < obj.Count ? ",\n" : "\n");
            }
            text.Append(' ', depth * 2).Append('}');
            return;
        }
        var array = (JsonArray)node;
        text.Append("[\n");
        for (int i = 0; i < array.Count; i++)
        {
            text.Append(indent);
            Append(text, array[i], depth + 1);
            text.Append(i + 1 < array.Count ? ",\n" : "\n");
        }
        text.Append(' ', depth * 2).Append(']');
    }

    private static string Inline(JsonNode? node) => node switch
    {
        null => "null",
        JsonObject obj => obj.Count == 0 ? "{}" : "{" + string.Join(", ", obj.Select(p => Quote(p.Key) + ": " + Inline(p.Value))) + "}",
        JsonArray array => "[" + string.Join(", ", array.Select(Inline)) + "]",
        JsonValue value => Scalar(value),
        _ => throw new ArgumentException($"not a JSON value: {node}"),
    };

    private static string Scalar(JsonValue value)
    {
        if (value.TryGetValue<double>(out var d)) return d.ToString("0.###", CultureInfo.InvariantCulture);
        if (value.TryGetValue<int>(out var n)) return n.ToString(CultureInfo.InvariantCulture);
        if (value.TryGetValue<bool>(out var b)) return b ? "true" : "false";
        if (value.TryGetValue<string>(out var s)) return Quote(s);
        throw new ArgumentException($"not a JSON scalar: {value}");
    }

    private static string Quote(string s) => JsonSerializer.Serialize(s, QuoteOptions);

    private static readonly JsonSerializerOptions QuoteOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
}
