/*
 * Builds a Material from a JSON object by starting with a default one and overwriting a property
 * for each key present. Values are converted by the shared ValueReader, which also receives the
 * errors. Reading goes on after a failure so that one pass reports as many mistakes as possible,
 * but a material with any mistake is discarded.
 */
using System.Numerics;
using System.Text.Json;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Assets;

/// <summary>
/// A material, from a file under materials/ or written in place of a reference:
/// {"color": c, "texture": "@textures/x", "offset": [u, v], "tiling": [u, v], "emission": c, "unlit": bool, "reflection": 0..1}.
/// Keys left out keep the defaults of a new material.
/// </summary>
internal static class MaterialReader
{
    /// <summary>
    /// Must match the cases of the switch in Read: a name only listed here would be accepted and
    /// then silently ignored.
    /// </summary>
    private static readonly string[] Keys = { "color", "texture", "offset", "tiling", "emission", "unlit", "reflection" };

    public static Material? Read(JsonElement json, string path, ValueReader values, string name)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            values.Fail(path, $"expected a material {{\"color\": ..., \"texture\": ...}}, got {ValueText.Got(json)}");
            return null;
        }
        // An unknown key only clears ok; the loop still runs, and the switch skips that name.
        bool ok = ObjectKeys.Check(json, path, Keys, values);
        var material = new Material(name);
        foreach (var property in json.EnumerateObject())
        {
            var at = JsonPath.Field(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "color": ok &= Set<Color>(values, value, at, c => material.Color = c); break;
                case "texture": ok &= Set<Texture?>(values, value, at, t => material.Texture = t); break;
                case "offset": ok &= Set<Vector2>(values, value, at, v => material.TextureOffset = v); break;
                case "tiling": ok &= Set<Vector2>(values, value, at, v => material.TextureScale = v); break;
                case "emission": ok &= Set<Color>(values, value, at, c => material.Emission = c); break;
                case "unlit": ok &= Set<bool>(values, value, at, u => material.Unlit = u); break;
                case "reflection": ok &= SetReflection(values, value, at, material); break;
            }
        }
        // Null hides the half-filled material from the caller, since properties read before a
        // failure are already set on it.
        return ok ? material : null;
    }

    /// <summary>
    /// Separate from Set because the number also has a range, with 0 and 1 both allowed.
    /// </summary>
    private static bool SetReflection(ValueReader values, JsonElement json, string path, Material material)
    {
        if (!values.TryRead(json, path, out float r)) return false;
        if (r < 0f || r > 1f)
        {
            values.Fail(path, $"expected a number from 0 to 1, got {ValueText.Got(json)}");
            return false;
        }
        material.Reflection = r;
        return true;
    }

    /// <summary>
    /// Runs apply only after a successful read, so a bad value leaves the material's default in
    /// place.
    /// </summary>
    private static bool Set<T>(ValueReader values, JsonElement json, string path, Action<T> apply)
    {
        if (!values.TryRead(json, path, out T value)) return false;
        apply(value);
        return true;
    }
}
