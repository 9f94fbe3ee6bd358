/*
 * Builds the wording of asset error messages from two sides: a .NET type gives the shape that a
 * file should hold, and a JSON element gives what it does hold. Expected joins the two into one
 * sentence. Raw strings and numbers pass through Shorten, so a long value cannot swamp the
 * message. Everything is static and keeps no state.
 */
using System.Numerics;
using System.Text.Json;
using Fireworks.Engine.Audio;
using Fireworks.Engine.Geometry;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;
using Fireworks.Engine.Scene;
using Fireworks.Engine.UI;

namespace Fireworks.Engine.Assets;

/// <summary>The words of error messages: what a field expects, and what the file gave instead.</summary>
internal static class ValueText
{
    private const int MaxShown = 40;

    /// <summary>The value as the author wrote it: "fast" (quoted), 1.5, true, null, an array of 2 values, an object.</summary>
    public static string Got(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => Shorten(json.GetRawText()),
        JsonValueKind.Number => Shorten(json.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => json.GetArrayLength() switch
        {
            0 => "an empty array",
            1 => "an array of 1 value",
            int n => $"an array of {n} values",
        },
        _ => "an object",
    };

    /// <summary>
    /// Serializing first adds the quotes and escapes control characters, so the text stays on one
    /// line; escapes count towards the length limit.
    /// </summary>
    public static string Quote(string text) => Shorten(JsonSerializer.Serialize(text));

    /// <summary>
    /// For a float field given the string "fast" this yields: expected a number, got "fast".
    /// </summary>
    public static string Expected(Type type, JsonElement got) => $"expected {Describe(type)}, got {Got(got)}";

    /// <summary>What a value of <paramref name="type"/> looks like in a file.</summary>
    public static string Describe(Type type)
    {
        // Unwraps first, because the exact comparisons below would not match a nullable type;
        // float? reads as "a number".
        if (Nullable.GetUnderlyingType(type) is { } inner) return Describe(inner);
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(string)) return "a string";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (Numbers.WholeRange(type) is { } range) return $"a whole number from {range.min} to {range.max}";
        if (type.IsEnum) return $"one of {string.Join(", ", Enum.GetNames(type))}";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        if (type == typeof(Vector4)) return "[x, y, z, w]";
        if (type == typeof(Quaternion)) return "Euler angles [x, y, z] in degrees";
        if (type == typeof(Color)) return "a colour [r, g, b], [r, g, b, a] or \"#RRGGBB[AA]\"";
        if (type == typeof(ColorGradient)) return "a gradient [[t, colour], ...]";
        if (type == typeof(ParticleColor)) return "a colour, {\"color\": c}, {\"between\": [c1, c2]} or {\"gradient\": g}";
        if (type == typeof(Curve)) return "a curve [[t, value], ...] or a number";
        if (type == typeof(Material)) return "a reference \"@materials/...\" or a material {...}";
        if (type == typeof(AudioClip)) return "a reference \"@sounds/...\"";
        if (type == typeof(Texture)) return "a reference \"@textures/...\"";
        if (type == typeof(Sprite)) return "a reference \"@sprites/...\"";
        // The shape names come from the enum itself, so a new MeshShape shows up here without an
        // edit.
        if (type == typeof(Mesh)) return $"a reference \"@meshes/...\" ({string.Join(", ", Enum.GetNames<MeshShape>().Select(n => n.ToLowerInvariant()))})";
        if (type == typeof(ObjectTemplate)) return "a reference \"@templates/...\" or \"@emitters/...\"";
        if (type == typeof(SceneAsset)) return "a reference \"@scenes/...\"";
        if (type == typeof(SceneObject) || type == typeof(Transform)) return "a reference \"#Path/To/Object\" or \"@templates/...\"";
        // Matches derived types too, unlike the equality tests above, so each component type gets
        // its own name in the "#Path:" form.
        if (typeof(Component).IsAssignableFrom(type)) return $"a reference \"#Path/To/Object\", \"#Path:{DataNames.Of(type)}\" or \"@templates/...\"";
        if (type == typeof(ClickEvent)) return "a list of calls [{\"target\": \"#Path:Type\", \"method\": \"Name\"}]";
        // The first match wins, so this general test must stay below the specific types, or one
        // that is also a collection would lose its own wording.
        if (Collections.ElementType(type) is not null) return "an array";
        return $"an object with the fields of {DataNames.Of(type)}";
    }

    /// <summary>
    /// Keeps 36 characters and adds three dots and a quote in place of the closing one cut off, so
    /// a 50-character string comes out at exactly 40.
    /// </summary>
    private static string Shorten(string text) => text.Length <= MaxShown ? text : text[..(MaxShown - 4)] + "...\"";
}
