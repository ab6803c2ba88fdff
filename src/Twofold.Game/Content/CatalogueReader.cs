/*
 * Turns parsed JSON into a BallCatalogue or, when something is wrong, into null plus messages in
 * the given FileProblems. Read takes the array, ReadEntry checks each element by itself, and
 * CheckTogether then compares the entries that survived. A bad entry does not stop the run, so one
 * load can show several mistakes; success is judged at the end by whether the problem count has
 * moved.
 */
using System.Text.Json;
using Twofold.Engine;

namespace Twofold.Game.Content;

/// <summary>Reads balls.json: <c>{ "balls": [ { "value", "color", "textColor", "scale" } × 11 ] }</c>.</summary>
internal static class CatalogueReader
{
    private const float MaxScale = 4f;

    public static BallCatalogue? Read(JsonElement root, FileProblems problems)
    {
        var before = problems.Count;
        var file = JsonFields.Open(root, problems, null, ["balls"]);
        var items = file?.Array("balls", 64);
        if (items is null)
        {
            return null;
        }

        // A wrong count is reported without returning, so the entries that are there still get
        // checked.
        if (items.Count != ContentRules.BallValueCount)
        {
            problems.Add(null, $"balls has {items.Count} entries, expected {ContentRules.BallValueCount} (values {ContentRules.MinBallValue} to {ContentRules.MaxBallValue})");
        }

        // A rejected entry stays in the list as null, so that position k keeps matching entry
        // number k + 1 in CheckTogether.
        var entries = new List<BallCatalogueEntry?>();
        for (var k = 0; k < items.Count; k++)
        {
            entries.Add(ReadEntry(items[k], k, problems));
        }

        CheckTogether(entries, problems);
        // The e! needs each null entry to have raised the count; surplus entries add no message
        // themselves and are covered by the count problem above.
        return problems.Count == before ? new BallCatalogue([.. entries.Select(e => e!)]) : null;
    }

    private static BallCatalogueEntry? ReadEntry(JsonElement element, int k, FileProblems problems)
    {
        // Entries are numbered from 1 in messages, so that entry n is the value 2^n.
        var where = $"entry {k + 1}";
        var fields = JsonFields.Open(element, problems, where, ["value", "color", "textColor", "scale"]);
        if (fields is null)
        {
            return null;
        }

        var value = fields.Int("value");
        var color = ReadColor(fields, "color");
        var textColor = ReadColor(fields, "textColor");
        var scale = fields.Float("scale");
        var ok = value is not null && color is not null && textColor is not null && scale is not null;

        // Position fixes the value: k = 0 expects 2 and k = 10 expects 2048, the order
        // BallCatalogue.TryGet relies on when it indexes by log2. Past the eleventh entry nothing
        // is expected, so the entry is just dropped.
        var expected = ContentRules.ValueOf(k + 1);
        if (value is { } v && k < ContentRules.BallValueCount && v != expected)
        {
            problems.Add(where, $"value {expected} expected, found {v}");
            ok = false;
        }
        else if (value is not null && k >= ContentRules.BallValueCount)
        {
            ok = false;
        }

        if (scale is { } s && (s <= 0f || s > MaxScale))
        {
            problems.Add(where, $"scale {Text.Number(s)} is not above 0 and at most {Text.Number(MaxScale)}");
            ok = false;
        }

        if (color is { } c && textColor is { } t && Colors.Contrast(c, t) < Colors.MinTextContrast)
        {
            problems.Add(where, $"textColor {Colors.ToHex(t)} on color {Colors.ToHex(c)} has contrast {Text.Number(Math.Round(Colors.Contrast(c, t), 1))}:1, below {Text.Number(Colors.MinTextContrast)}:1: the number would be hard to read");
            ok = false;
        }

        return ok ? new BallCatalogueEntry(value!.Value, color!.Value, textColor!.Value, scale!.Value) : null;
    }

    private static Color? ReadColor(JsonFields fields, string name)
    {
        if (fields.String(name) is not { } text)
        {
            return null;
        }

        if (Colors.TryParseHex(text, out var color))
        {
            return color;
        }

        fields.Problems.Add(fields.Where, $"{name} {Text.Quote(text, 24)} is not a colour like #RRGGBB or #RRGGBBAA");
        return null;
    }

    /// <summary>Scales grow with the value; colours are told apart.</summary>
    private static void CheckTogether(List<BallCatalogueEntry?> entries, FileProblems problems)
    {
        for (var k = 1; k < entries.Count; k++)
        {
            if (entries[k] is not { } entry)
            {
                continue;
            }

            // A null neighbour skips this check: with entry 2 rejected, entry 3's scale is not
            // compared with entry 1's.
            if (entries[k - 1] is { } previous && entry.Scale <= previous.Scale)
            {
                problems.Add($"entry {k + 1}", $"scale {Text.Number(entry.Scale)} is not larger than entry {k}'s {Text.Number(previous.Scale)}: balls grow with their value");
            }

            for (var j = 0; j < k; j++)
            {
                // For a difference in one channel, 38 steps of 255 (0.149) are too close and 39
                // (0.153) are enough. The break below limits this to one message per entry.
                if (entries[j] is { } other && Colors.Distance(entry.Color, other.Color) < Colors.MinColorDistance)
                {
                    problems.Add($"entry {k + 1}", $"color {Colors.ToHex(entry.Color)} is too close to entry {j + 1}'s {Colors.ToHex(other.Color)}: every value needs its own colour");
                    break;
                }
            }
        }
    }
}
