using System.Text.Json;

namespace Fireworks.Engine.Assets;

/// <summary>Reads JSON numbers into the numeric field types, refusing values the type cannot hold.</summary>
internal static class Numbers
{
    private static readonly Dictionary<Type, (decimal min, decimal max)> Whole = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue),
        [typeof(int)] = (int.MinValue, int.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue),
        [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
    };

    public static bool IsNumber(Type type) => type == typeof(float) || type == typeof(double) || Whole.ContainsKey(type);

    public static (decimal min, decimal max)? WholeRange(Type type) => Whole.TryGetValue(type, out var r) ? r : null;

    /// <summary>The number converted to <paramref name="type"/>, or an error message.</summary>
    public static object? Read(JsonElement json, Type type, out string? error)
    {
        error = null;
        if (json.ValueKind != JsonValueKind.Number)
        {
            error = ValueText.Expected(type, json);
            return null;
        }
        if (type == typeof(float))
        {
            if (json.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= float.MaxValue) return (float)d;
            error = $"expected a number from {-float.MaxValue} to {float.MaxValue}, got {ValueText.Got(json)}";
            return null;
        }
        if (type == typeof(double))
        {
            if (json.TryGetDouble(out var d) && double.IsFinite(d)) return d;
            error = $"expected a number from {-double.MaxValue} to {double.MaxValue}, got {ValueText.Got(json)}";
            return null;
        }
        var (min, max) = Whole[type];
        // Decimal parses "1e2" and "2.0" exactly and refuses what it cannot hold, so 1.5 and 1e20 fail here or in the range test.
        if (json.TryGetDecimal(out var m) && m == decimal.Truncate(m) && m >= min && m <= max)
            return Convert.ChangeType(m, type, System.Globalization.CultureInfo.InvariantCulture);
        error = ValueText.Expected(type, json);
        return null;
    }
}
