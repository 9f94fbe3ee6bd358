using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fireworks.Engine.Assets;

/// <summary>Parses a data file as JSON with comments and trailing commas; a syntax error names its line and column.</summary>
internal static class JsonFile
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    public static JsonDocument? Parse(byte[] bytes, FileContext file)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        if (FirstInvalidUtf8(text.Span) is { } bad)
        {
            file.Error(Position(text.Span, bad), "the file is not UTF-8 text");
            return null;
        }
        try
        {
            return JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            file.Error(where, Reason(e.Message));
            return null;
        }
    }

    // The reader's messages end with its own position in 0-based numbers (ours is the one shown)
    // and quote the bad token, which may run over lines: keep one short line.
    private static string Reason(string message)
    {
        int at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = (at >= 0 ? message[..at] : message).TrimEnd('.', ' ');
        int token = reason.StartsWith('\'') ? reason.IndexOf("' is ", StringComparison.Ordinal) : -1;
        if (token > 28) reason = reason[..25] + "..." + reason[token..];
        reason = Regex.Replace(reason, @"\s+", " ");
        return reason.Length == 0 ? "not valid JSON" : reason;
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
