/*
 * Turns colour JSON into engine values, reporting every problem through the shared ValueReader
 * under the JSON path of the offending element. A caller asks Handles first, then TryRead picks a
 * private reader by target type. Gradients and particle colours are built from the same plain
 * colour reader, so hex and array forms work inside them too. Failure yields false and a null
 * value.
 */
using System.Globalization;
using System.Text.Json;
using Fireworks.Engine.Particles;
using Fireworks.Engine.Rendering;

namespace Fireworks.Engine.Assets;

/// <summary>
/// Colours ([r, g, b], [r, g, b, a] in 0..1, or "#RRGGBB[AA]"), gradients ([[t, colour], ...] with
/// t in 0..1) and particle start colours ({"color": c}, {"between": [c1, c2]}, {"gradient": g}, or
/// a plain colour).
/// </summary>
internal sealed class ColorReader
{
    private readonly ValueReader _values;

    public ColorReader(ValueReader values) => _values = values;

    public static bool Handles(Type type) => type == typeof(Color) || type == typeof(ColorGradient) || type == typeof(ParticleColor);

    /// <summary>
    /// Expects a type that Handles accepts: after the two comparisons everything else is read as a
    /// ParticleColor.
    /// </summary>
    public bool TryRead(JsonElement json, Type type, string path, out object? value)
    {
        value = null;
        if (type == typeof(Color))
        {
            if (!TryReadColor(json, path, out var c)) return false;
            value = c;
            return true;
        }
        if (type == typeof(ColorGradient))
        {
            if (!TryReadGradient(json, path, out var g)) return false;
            value = g;
            return true;
        }
        if (!TryReadParticleColor(json, path, out var p)) return false;
        value = p;
        return true;
    }

    /// <summary>
    /// A string goes to the hex parser; any other kind that is not an array gets length 0 and so
    /// fails the same length check as a wrongly sized array.
    /// </summary>
    private bool TryReadColor(JsonElement json, string path, out Color color)
    {
        color = default;
        if (json.ValueKind == JsonValueKind.String) return TryParseHex(json.GetString()!, path, out color);
        int n = json.ValueKind == JsonValueKind.Array ? json.GetArrayLength() : 0;
        if (n is not (3 or 4)) return _values.Fail(path, ValueText.Expected(typeof(Color), json));
        // Alpha starts at 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1); a fourth element overwrites
        // it.
        var parts = new float[] { 0, 0, 0, 1 };
        bool ok = true;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // The non-short-circuiting &= keeps reading after a bad element, so one pass reports
            // each bad channel. The index stays within parts because the length was checked above.
            ok &= _values.TryRead(item, JsonPath.Index(path, i), out parts[i]);
            i++;
        }
        color = new Color(parts[0], parts[1], parts[2], parts[3]);
        return ok;
    }

    private bool TryParseHex(string text, string path, out Color color)
    {
        color = default;
        // AllowHexSpecifier alone refuses signs, spaces and a 0x prefix, so passing this test
        // means the later byte conversions cannot throw.
        bool shaped = text.Length is 7 or 9 && text[0] == '#'
            && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _);
        if (!shaped) return _values.Fail(path, $"{ValueText.Quote(text)} is not a colour; expected \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Takes two digits at a string index, where index 0 is '#'. "#FF8000" gives 255/255 = 1,
        // 128/255 ≈ 0.502 and 0, with alpha 1 because the length is 7.
        float Channel(int at) => Convert.ToByte(text.Substring(at, 2), 16) / 255f;
        color = new Color(Channel(1), Channel(3), Channel(5), text.Length == 9 ? Channel(7) : 1f);
        return true;
    }

    private bool TryReadGradient(JsonElement json, string path, out ColorGradient? gradient)
    {
        gradient = null;
        var keys = new List<(float, Color)>();
        // ReadKeys calls this for the keys and supplies each key's path. The lambda indexes key[0]
        // and key[1] directly, so it relies on being handed arrays of at least two elements.
        bool ok = _values.ReadKeys(json, typeof(ColorGradient), "gradient", "[t, colour]", path, (key, keyPath) =>
        {
            var timePath = JsonPath.Index(keyPath, 0);
            bool good = _values.TryRead(key[0], timePath, out float t);
            if (good && (t < 0f || t > 1f)) good = _values.Fail(timePath, $"expected a time from 0 to 1, got {ValueText.Got(key[0])}");
            // Read even when the time was bad, so both mistakes in one key are reported together.
            good &= TryReadColor(key[1], JsonPath.Index(keyPath, 1), out var c);
            if (good) keys.Add((t, c));
            return good;
        });
        // One bad key leaves the gradient null; a partly read list is never turned into a
        // gradient.
        if (ok) gradient = new ColorGradient(keys);
        return ok;
    }

    private bool TryReadParticleColor(JsonElement json, string path, out ParticleColor? value)
    {
        value = null;
        // A bare array here is a single colour, so a gradient must be wrapped as {"gradient":
        // [...]}.
        if (json.ValueKind is JsonValueKind.String or JsonValueKind.Array)
        {
            if (!TryReadColor(json, path, out var plain)) return false;
            value = ParticleColor.Of(plain);
            return true;
        }
        var forms = new[] { "color", "between", "gradient" };
        if (json.ValueKind != JsonValueKind.Object) return _values.Fail(path, ValueText.Expected(typeof(ParticleColor), json));
        if (!ObjectKeys.Check(json, path, forms, _values)) return false;
        var given = json.EnumerateObject().ToList();
        // Rejects an empty object and one that mixes forms. EnumerateObject also yields repeated
        // names, so "color" written twice counts as two.
        if (given.Count != 1) return _values.Fail(path, ValueText.Expected(typeof(ParticleColor), json));
        var (name, inner) = (given[0].Name, given[0].Value);
        var innerPath = JsonPath.Field(path, name);
        switch (name)
        {
            case "color":
                if (!TryReadColor(inner, innerPath, out var c)) return false;
                value = ParticleColor.Of(c);
                return true;
            case "between":
                if (inner.ValueKind != JsonValueKind.Array || inner.GetArrayLength() != 2)
                    return _values.Fail(innerPath, $"expected two colours [c1, c2], got {ValueText.Got(inner)}");
                bool ok = TryReadColor(inner[0], JsonPath.Index(innerPath, 0), out var a);
                // Reads the second colour even if the first failed, so both get reported.
                ok &= TryReadColor(inner[1], JsonPath.Index(innerPath, 1), out var b);
                if (ok) value = ParticleColor.Between(a, b);
                return ok;
            // Only "gradient" is left here, because the key check above limits names to the listed
            // forms. A form added to that list needs its own case, or it would be read as a
            // gradient.
            default:
                if (!TryReadGradient(inner, innerPath, out var g)) return false;
                value = ParticleColor.FromGradient(g!);
                return true;
        }
    }
}
