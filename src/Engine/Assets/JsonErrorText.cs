using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fireworks.Engine.Assets;

/// <summary>
/// A JSON reader's or serialiser's complaint in a file author's words, one short line: the place
/// ("line 3, column 5"), the field when the serialiser names one, and what was expected, without
/// the library's type names or its own 0-based positions.
/// </summary>
public static class JsonErrorText
{
    /// <summary>"line L, column C" (1-based), or "" when the exception has no position.</summary>
    public static string Position(JsonException e) =>
        e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";

    /// <summary>What is wrong: "dt: expected a number", "unknown field \"speed\"", "'}' is an invalid start of a value".</summary>
    public static string Reason(JsonException e)
    {
        string field = Field(e.Path);
        var converted = Regex.Match(e.Message, @"^The JSON value could not be converted to ([^.]+(?:\.[^.\s]+)*)\. Path");
        if (converted.Success) return $"{(field.Length > 0 ? field + ": " : "")}expected {Kind(converted.Groups[1].Value)}";
        var unmapped = Regex.Match(e.Message, "^The JSON property '([^']*)' could not be mapped");
        if (unmapped.Success) return $"unknown field \"{unmapped.Groups[1].Value}\"";
        return Syntax(e.Message);
    }

    // The reader's messages end with its own position and quote the bad token, which may run over lines.
    private static string Syntax(string message)
    {
        if (message.StartsWith("Expected depth to be zero", StringComparison.Ordinal))
            return "the file ends inside an object or a list (a '}' or ']' is missing)";
        if (message.StartsWith("The input does not contain any JSON tokens", StringComparison.Ordinal))
            return "the file is empty (or holds only comments)";
        // "... Path: $ | LineNumber: 0 | ...": whichever of the two comes first ends the reason.
        int at = new[] { message.IndexOf(" Path:", StringComparison.Ordinal), message.IndexOf(" LineNumber:", StringComparison.Ordinal) }.Where(i => i >= 0).DefaultIfEmpty(-1).Min();
        var reason = (at >= 0 ? message[..at] : message).TrimEnd('.', ' ', '|');
        int token = reason.StartsWith('\'') ? reason.IndexOf("' is ", StringComparison.Ordinal) : -1;
        if (token > 28) reason = reason[..25] + "..." + reason[token..];
        reason = Regex.Replace(reason, @"\s+", " ");
        return reason.Length == 0 ? "not valid JSON" : reason;
    }

    // "$.touches[0].pos" -> "touches[0].pos"; the root is no field.
    private static string Field(string? path) => path is null ? "" : path.TrimStart('$').TrimStart('.');

    private static string Kind(string typeName)
    {
        var name = typeName.Replace("System.Nullable`1[", "").TrimEnd(']');
        if (name.EndsWith("[]", StringComparison.Ordinal) || name.Contains("List`1", StringComparison.Ordinal)) return "a list";
        return name.Split('.')[^1] switch
        {
            "Single" or "Double" or "Decimal" => "a number",
            "Int32" or "Int64" or "Int16" or "UInt32" or "UInt64" or "UInt16" or "Byte" or "SByte" => "a whole number",
            "Boolean" => "true or false",
            "String" => "a text in quotes",
            var other => $"a {other} value",
        };
    }
}
