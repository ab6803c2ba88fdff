/*
 * Builds a CollisionMatrix from the JSON text of a layer file and throws at the first problem it
 * meets, so a half-filled matrix is not returned. The public Read parses the text; the private
 * Read checks the root object, picks out its two properties and creates the matrix. ReadLayers
 * then stores the names in that matrix and returns a bit mask of the declared layers, which
 * ReadPairs needs to reject pairs that name an undeclared layer. Both turn JSON numbers into layer
 * indices through ReadLayerNumber, and rejected content is reported through Fail.
 */
using System.Globalization;
using System.Text.Json;

namespace Twofold.Engine.Physics;

/// <summary>Strict reader of the layer file; every problem becomes one <see cref="FormatException"/>.</summary>
internal static class CollisionMatrixReader
{
    private const string LayersProperty = "layers";
    private const string PairsProperty = "nonCollidingPairs";

    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The source argument is only a label that starts each error message; nothing is opened or
    /// read through it.
    /// </summary>
    public static CollisionMatrix Read(string json, string source)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(source);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? l + 1 : 0;
            throw Fail(source, $"not valid JSON (line {line}): {FirstSentence(e.Message)}");
        }

        // Elements of the document can't be read after it is disposed, so all reading happens
        // inside this block. The matrix receives only strings and numbers, and so can outlive it.
        using (document)
        {
            return Read(document.RootElement, source);
        }
    }

    private static CollisionMatrix Read(JsonElement root, string source)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw Fail(source, $"expected an object with \"{LayersProperty}\" and \"{PairsProperty}\", found {Describe(root)}");
        }

        JsonElement? layers = null;
        JsonElement? pairs = null;
        // The values are only collected here, because the pairs can't be checked before the layers
        // are known; the file may therefore list the two properties in either order.
        // EnumerateObject also yields repeated names: a second "layers" fails the guard of its own
        // case and lands in the "appears twice" case.
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case LayersProperty when layers is null:
                    layers = property.Value;
                    break;
                case PairsProperty when pairs is null:
                    pairs = property.Value;
                    break;
                case LayersProperty or PairsProperty:
                    throw Fail(source, $"\"{property.Name}\" appears twice");
                default:
                    throw Fail(source, $"unknown property \"{property.Name}\" (expected \"{LayersProperty}\" and \"{PairsProperty}\")");
            }
        }

        if (layers is null)
        {
            throw Fail(source, $"missing \"{LayersProperty}\"");
        }

        if (pairs is null)
        {
            throw Fail(source, $"missing \"{PairsProperty}\"");
        }

        var matrix = new CollisionMatrix();
        // Must come before ReadLayers, or it would overwrite the name of a declared layer 0 with
        // null.
        matrix.SetNameUnchecked(0, null);
        var declared = ReadLayers(layers.Value, source, matrix);
        ReadPairs(pairs.Value, source, matrix, declared);
        return matrix;
    }

    /// <summary>
    /// Bit n of the result is set when layer n is declared: layers 0 and 3 give binary 1001, which
    /// is 9. An empty array gives 0, and then any pair fails in ReadPairs.
    /// </summary>
    private static uint ReadLayers(JsonElement layers, string source, CollisionMatrix matrix)
    {
        if (layers.ValueKind != JsonValueKind.Array)
        {
            throw Fail(source, $"\"{LayersProperty}\" must be an array, found {Describe(layers)}");
        }

        uint declared = 0;
        var seenNames = new HashSet<string>(StringComparer.Ordinal);
        var position = 0;
        foreach (var entry in layers.EnumerateArray())
        {
            var where = $"layers[{position}]";
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw Fail(source, $"{where}: expected {{ \"index\": …, \"name\": … }}, found {Describe(entry)}");
            }

            int? index = null;
            string? name = null;
            foreach (var property in entry.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "index" when index is null:
                        index = ReadLayerNumber(property.Value, source, where);
                        break;
                    case "name" when name is null:
                        // The kind is tested first because GetString throws
                        // InvalidOperationException on a number, for instance. An accepted name is
                        // kept untrimmed.
                        if (property.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(property.Value.GetString()))
                        {
                            throw Fail(source, $"{where}: \"name\" must be a non-empty string, found {Describe(property.Value)}");
                        }

                        name = property.Value.GetString()!;
                        break;
                    case "index" or "name":
                        throw Fail(source, $"{where}: \"{property.Name}\" appears twice");
                    default:
                        throw Fail(source, $"{where}: unknown property \"{property.Name}\"");
                }
            }

            if (index is null)
            {
                throw Fail(source, $"{where}: missing \"index\"");
            }

            if (name is null)
            {
                throw Fail(source, $"{where}: missing \"name\"");
            }

            // A uint shift uses only the low five bits of its count, so 32 would hit the bit of
            // layer 0. The range check in ReadLayerNumber has to run before this.
            if ((declared & (1u << index.Value)) != 0)
            {
                throw Fail(source, $"{where}: layer {index.Value} is declared twice");
            }

            // Names compare ordinally, so two that differ only in case count as different.
            if (!seenNames.Add(name))
            {
                throw Fail(source, $"{where}: the name \"{name}\" is used twice");
            }

            declared |= 1u << index.Value;
            matrix.SetNameUnchecked(index.Value, name);
            position++;
        }

        return declared;
    }

    private static void ReadPairs(JsonElement pairs, string source, CollisionMatrix matrix, uint declared)
    {
        if (pairs.ValueKind != JsonValueKind.Array)
        {
            throw Fail(source, $"\"{PairsProperty}\" must be an array, found {Describe(pairs)}");
        }

        var position = 0;
        foreach (var pair in pairs.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Fail(source, $"{PairsProperty}[{position}]: expected a pair [layer, layer], found {Compact(pair)}");
            }

            var where = $"pair {Compact(pair)}";
            var a = ReadLayerNumber(pair[0], source, where);
            var b = ReadLayerNumber(pair[1], source, where);
            // Both layers are checked before the matrix changes. A pair such as [3, 3] passes, as
            // does a repeated pair.
            foreach (var layer in (ReadOnlySpan<int>)[a, b])
            {
                if ((declared & (1u << layer)) == 0)
                {
                    throw Fail(source, $"{where}: layer {layer} is not declared in \"{LayersProperty}\"");
                }
            }

            matrix.SetCollides(a, b, false);
            position++;
        }
    }

    private static int ReadLayerNumber(JsonElement value, string source, string where)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Fail(source, $"{where}: a layer must be a whole number, found {Describe(value)}");
        }

        // Fails for 1.5, and also for 1.0 and 1e1, since only plain integer notation is accepted.
        // Reading 64 bits lets 5000000000 reach the range message below instead of being called
        // not whole.
        if (!value.TryGetInt64(out var number))
        {
            throw Fail(source, $"{where}: a layer must be a whole number, found {value.GetRawText()}");
        }

        if (number is < 0 or >= CollisionMatrix.LayerCount)
        {
            throw Fail(source, $"{where}: layer {number.ToString(CultureInfo.InvariantCulture)} is outside 0..31");
        }

        return (int)number;
    }

    /// <summary>
    /// Shows one level of an array for error messages: [1, [2, 3]] becomes "[1, […]]".
    /// </summary>
    private static string Compact(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            return Describe(element);
        }

        var parts = new List<string>();
        foreach (var item in element.EnumerateArray())
        {
            parts.Add(item.ValueKind == JsonValueKind.Array ? "[…]" : item.GetRawText());
        }

        return "[" + string.Join(", ", parts) + "]";
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {element.GetRawText()}",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Null => "null",
        _ => element.ValueKind.ToString(),
    };

    private static string FirstSentence(string message)
    {
        // Without the marker, or with it at the very start, the whole message is kept.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that the throw at each call site shows the
    /// compiler that the path ends there.
    /// </summary>
    private static FormatException Fail(string source, string problem) => new($"{source}: {problem}");
}
