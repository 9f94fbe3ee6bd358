using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Fireworks.Engine.Hosting;

namespace Fireworks.App.Commands;

/// <summary>
/// Options whose values are numbers or paths, each with a parser that says in the player's words
/// what the option expects: "--seed expects a whole number from 0 to 18446744073709551615, got
/// 'abc'". Numbers are read the same way everywhere (invariant culture, a dot for the fraction) and
/// never with group separators, so "--after 1,5" is an error rather than 15 seconds.
/// </summary>
internal static class OptionValues
{
    /// <summary>A whole number in min..max, digits only; null when the option is not given.</summary>
    public static Option<ulong?> WholeNumber(string name, ulong min, ulong max, string description, string helpName)
    {
        string expected = $"a whole number from {min} to {max}";
        return new Option<ulong?>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result => Parse<ulong?>(result, name, expected, null, text =>
                ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ulong v) && v >= min && v <= max ? v : null),
        };
    }

    /// <summary>A number of at least <paramref name="min"/> (and above it when <paramref name="aboveMin"/>), finite, with a dot for the fraction.</summary>
    public static Option<float?> Number(string name, float min, bool aboveMin, string unit, string description, string helpName)
    {
        string expected = $"a number of {unit} {(aboveMin ? "above" : "of")} {min.ToString(CultureInfo.InvariantCulture)}{(aboveMin ? "" : " or more")} (such as 2.5)";
        return new Option<float?>(name)
        {
            Description = description,
            HelpName = helpName,
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result => Parse<float?>(result, name, expected, null, text =>
                ReadNumber(text) is { } v && (aboveMin ? v > min : v >= min) ? v : null),
        };
    }

    // Every option here takes one value; the parser, not the library's arity check, says when it is missing.

    /// <summary>A path option that expects a value; "got nothing" when it is given none.</summary>
    public static Option<string?> Path(string name, string expected, string description, string helpName) => new(name)
    {
        Description = description,
        HelpName = helpName,
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result => Parse<string?>(result, name, expected, null, text => text.Length > 0 ? text : null),
    };

    /// <summary>One of <paramref name="values"/>, spelled exactly; null when the option is not given.</summary>
    public static Option<string?> OneOf(string name, string expected, string[] values, string description) => new(name)
    {
        Description = description,
        HelpName = string.Join("|", values),
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result => Parse<string?>(result, name, expected, null, text => values.Contains(text) ? text : null),
    };

    /// <summary>What a size option expects, in the words its error gives.</summary>
    public const string SizeExpected = "WIDTHxHEIGHT with even numbers from 16 to 7680";

    /// <summary>A picture or window size written WIDTHxHEIGHT (see <see cref="ReadSize"/>); null when the option is not given.</summary>
    public static Option<(int Width, int Height)?> Size(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "WxH",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = result => Parse<(int Width, int Height)?>(result, name, SizeExpected, null, ReadSize),
    };

    /// <summary>WIDTHxHEIGHT in pixels, digits only, each even (video encoders want it) and from 16 to 7680.</summary>
    public static (int Width, int Height)? ReadSize(string? text)
    {
        var parts = (text ?? "").Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        bool ok = w is >= 16 and <= WindowLimits.MaxSide && h is >= 16 and <= WindowLimits.MaxSide && w % 2 == 0 && h % 2 == 0;
        return ok ? (w, h) : null;
    }

    /// <summary>
    /// A plain decimal number: digits, at most one dot, an optional sign and exponent. Thousands
    /// separators, "NaN", "Infinity" and hexadecimal are not numbers here.
    /// </summary>
    public static float? ReadNumber(string text)
    {
        const NumberStyles plain = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        return float.TryParse(text, plain, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : null;
    }

    private static T Parse<T>(ArgumentResult result, string name, string expected, T fallback, Func<string, T?> read)
    {
        if (result.Tokens.Count == 0)
        {
            result.AddError($"{name} expects {expected}, got nothing");
            return fallback;
        }
        string text = result.Tokens[^1].Value;
        if (read(text) is { } value) return value;
        result.AddError($"{name} expects {expected}, got '{text}'");
        return fallback;
    }
}
