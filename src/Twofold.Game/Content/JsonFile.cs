using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;
using Twofold.Engine.Storage;

namespace Twofold.Game.Content;

/// <summary>Reads one content file into a <see cref="JsonDocument"/>, bounded in size and depth.</summary>
internal static class JsonFile
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        MaxDepth = ContentRules.MaxJsonDepth + 1,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
    };

    /// <summary>
    /// Reads and parses the file; null (with the problems reported) when it is missing, not a regular file (a
    /// folder, FIFO or device is refused without blocking), too big or not JSON.
    /// </summary>
    public static JsonDocument? Read(string path, FileProblems problems)
    {
        var read = RegularFile.ReadAll(path, ContentRules.MaxFileBytes);
        if (read.IsMissing)
        {
            problems.Add(null, "file missing");
            return null;
        }

        if (read.Bytes is not { } bytes)
        {
            problems.Add(null, read.Problem!);
            return null;
        }

        return Parse(bytes, problems);
    }

    /// <summary>Parses UTF-8 JSON text; null (with the problems reported) when it is too big, not UTF-8 or not JSON.</summary>
    public static JsonDocument? Parse(ReadOnlyMemory<byte> bytes, FileProblems problems)
    {
        if (bytes.Length > ContentRules.MaxFileBytes)
        {
            problems.Add(null, $"file is more than the {ContentRules.MaxFileBytes} byte limit");
            return null;
        }

        var text = bytes.Span;
        if (text.StartsWith(Encoding.UTF8.Preamble))
        {
            bytes = bytes[3..];
            text = bytes.Span;
        }

        if (!Utf8.IsValid(text))
        {
            problems.Add(null, $"not valid UTF-8 text (first bad byte at offset {FirstInvalidUtf8(text)})");
            return null;
        }

        if (text.Trim(" \t\r\n"u8).IsEmpty)
        {
            problems.Add(null, "file is empty");
            return null;
        }

        if (!CheckSyntax(text, problems))
        {
            return null;
        }

        try
        {
            return JsonDocument.Parse(bytes, DocumentOptions);
        }
        catch (JsonException e)
        {
            // CheckSyntax has read the same text with the same limits; this is a safety net only.
            problems.Add(null, $"not valid JSON ({Reason(e)})");
            return null;
        }
    }

    private static int FirstInvalidUtf8(ReadOnlySpan<byte> text)
    {
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(16, text.Length));
        try
        {
            Utf8.ToUtf16(text, chars, out var read, out _, replaceInvalidSequences: false);
            return read;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }

    /// <summary>Reads every token once so that syntax errors and excessive nesting are reported with a position.</summary>
    private static bool CheckSyntax(ReadOnlySpan<byte> text, FileProblems problems)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions
        {
            MaxDepth = ContentRules.MaxJsonDepth + 1,
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = false,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray
                    && reader.CurrentDepth >= ContentRules.MaxJsonDepth)
                {
                    problems.Add(null, $"JSON nested deeper than {ContentRules.MaxJsonDepth} levels (at byte {reader.TokenStartIndex})");
                    return false;
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            problems.Add(null, $"not valid JSON ({Reason(e)})");
            return false;
        }
    }

    private static string Reason(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
        {
            message = message[..cut];
        }

        message = message.Trim().TrimEnd('.');
        var where = e.LineNumber is { } line ? $"line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: " : "";
        return where + Text.OneLine(message, 120);
    }
}
