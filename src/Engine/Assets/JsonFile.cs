/*
 * Turns a file's bytes into a JsonDocument, or reports one error on the FileContext and returns
 * null. Parse checks in order: UTF-8 after any byte order mark, JSON syntax, then a walk over the
 * keys, because a later reader asking for a broken key's name would get an exception. Encoding and
 * syntax errors give a line and column, key errors a JSON path.
 */
using System.Text;
using System.Text.Json;

namespace Fireworks.Engine.Assets;

/// <summary>Parses a data file as JSON with comments and trailing commas; a syntax error names its line and column.</summary>
internal static class JsonFile
{
    /// <summary>
    /// Nesting beyond 256 levels becomes an ordinary file error; each generation of scene children
    /// uses two, its array and its object.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// The caller owns the returned document, which still reads from the given array, so the bytes
    /// must not change while it is in use.
    /// </summary>
    public static JsonDocument? Parse(byte[] bytes, FileContext file)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        if (FirstInvalidUtf8(text.Span) is { } bad)
        {
            file.Error(Position(text.Span, bad), "the file is not UTF-8 text");
            return null;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            file.Error(JsonErrorText.Position(e), JsonErrorText.Reason(e));
            return null;
        }
        // An empty path is the root object and still a failure; only null means that the keys can
        // be read.
        if (BrokenKey(document.RootElement, "") is { } where)
        {
            file.Error(where, "a key holds half of a UTF-16 surrogate pair (a \\ud800-\\udfff escape without its other half)");
            document.Dispose();
            return null;
        }
        return document;
    }

    /// <summary>
    /// Where an object holds a key that is no text (a lone surrogate escape, which the reader
    /// refuses to turn into a string when a reader asks for the key), or null when every key reads.
    /// </summary>
    private static string? BrokenKey(JsonElement json, string path)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in json.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = property.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        // The key itself cannot be printed, so the error names the object holding
                        // it.
                        return path;
                    }
                    if (BrokenKey(property.Value, path.Length == 0 ? name : $"{path}.{name}") is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in json.EnumerateArray())
                    if (BrokenKey(item, $"{path}[{i++}]") is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return null;
    }

    private static string Position(ReadOnlySpan<byte> bytes, int offset)
    {
        var before = bytes[..offset];
        int line = before.Count((byte)'\n') + 1;
        int column = offset - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return $"line {line}, column {column}";
    }
}
