using System.Globalization;

namespace Fireworks.Engine.Assets;

/// <summary>
/// The values a data file may give a numeric field: <see cref="Min"/> to <see cref="Max"/>, both
/// included. The loader refuses a value outside with the file, the JSON path and this range, so an
/// author hears about a negative lifetime or a rate of a billion a second before the game runs it.
/// Ranges are generous on purpose (new fireworks should fit), only nonsense is refused.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute : Attribute
{
    public ValueRangeAttribute(double min, double max, string unit = "")
    {
        Min = min;
        Max = max;
        Unit = unit;
    }

    public double Min { get; }
    public double Max { get; }

    /// <summary>What the number counts, for the message: "seconds", "particles a second".</summary>
    public string Unit { get; }

    public bool Allows(double value) => value >= Min && value <= Max;

    /// <summary>"expected seconds from 0 to 600, got -1".</summary>
    public string Expected(double value) =>
        $"expected {(Unit.Length == 0 ? "a number" : Unit)} from {Text(Min)} to {Text(Max)}, got {Text(value)}";

    private static string Text(double v) => v.ToString(Math.Abs(v) < 1e15 ? "0.######" : "G7", CultureInfo.InvariantCulture);
}
