using System.Text.Json;
using System.Text.Unicode;

namespace Twofold.Engine.Storage;

/// <summary>
/// Reads and writes <c>{"format":1,"values":{"key":123,...}}</c>. Reading is strict: anything
/// this build did not write is reported as a problem rather than half-loaded.
/// </summary>
internal static class PreferenceFileFormat
{
    public const int Version = 1;
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Writes <paramref name="values"/>, in the order given, as one whole file through <paramref name="writer"/>.</summary>
    public static void Write(ReadOnlySpan<KeyValuePair<string, int>> values, Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", Version);
        writer.WriteStartObject("values");
        foreach (var (key, value) in values)
        {
            writer.WriteNumber(key, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>Parses a file's bytes.</summary>
    /// <returns>Null on success, else a short description of the problem.</returns>
    public static string? TryRead(ReadOnlyMemory<byte> bytes, out Dictionary<string, int> values)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        if (bytes.IsEmpty)
        {
            return "empty file";
        }

        // The parser only checks UTF-8 when a string is materialised; check it all up front.
        if (!Utf8.IsValid(bytes.Span))
        {
            return "not valid UTF-8";
        }

        try
        {
            using var document = JsonDocument.Parse(bytes);
            return ReadRoot(document.RootElement, values);
        }
        catch (JsonException ex)
        {
            return $"not valid JSON (line {ex.LineNumber + 1}, position {ex.BytePositionInLine + 1})";
        }
    }

    private static string? ReadRoot(JsonElement root, Dictionary<string, int> values)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return "top level is not a JSON object";
        }

        JsonElement? format = null;
        JsonElement? body = null;
        string? unexpected = null;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "format" when format is null:
                    format = property.Value;
                    break;
                case "values" when body is null:
                    body = property.Value;
                    break;
                case "format" or "values":
                    return $"duplicate property {Quote(property.Name)}";
                default:
                    unexpected ??= property.Name;
                    break;
            }
        }

        if (format is not { ValueKind: JsonValueKind.Number } f || !f.TryGetInt32(out var version))
        {
            return "no integer \"format\" version";
        }

        if (version > Version)
        {
            return $"format version {version} is newer than this build reads ({Version})";
        }

        if (version < Version)
        {
            return $"unknown format version {version}";
        }

        if (unexpected is not null)
        {
            return $"unexpected property {Quote(unexpected)}";
        }

        return body is { ValueKind: JsonValueKind.Object } b ? ReadValues(b, values) : "\"values\" is missing or not an object";
    }

    private static string? ReadValues(JsonElement body, Dictionary<string, int> values)
    {
        foreach (var property in body.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
            {
                return $"value of {Quote(property.Name)} is not a 32-bit integer";
            }

            if (!values.TryAdd(property.Name, value))
            {
                return $"duplicate key {Quote(property.Name)}";
            }
        }

        return null;
    }

    // Escaped so a hostile key cannot break the report into several lines.
    private static string Quote(string name) => "\"" + JsonEncodedText.Encode(name).ToString() + "\"";
}
