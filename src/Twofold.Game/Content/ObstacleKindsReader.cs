/*
 * Builds the list of obstacle kinds from the parsed file, or returns null when this call reports a
 * problem. A faulty item is left out and the loop goes on, so several faults can show up in one
 * run; the count test at the end then discards the whole list.
 */
using System.Text.Json;

namespace Twofold.Game.Content;

/// <summary>Reads obstacles.json: <c>{ "kinds": [ { "name", "radius" } ] }</c>.</summary>
internal static class ObstacleKindsReader
{
    private const int MaxKinds = 64;
    private const int MaxNameLength = 32;
    private const float MaxRadius = 6f;

    public static List<ObstacleKind>? Read(JsonElement root, FileProblems problems)
    {
        var before = problems.Count;
        var file = JsonFields.Open(root, problems, null, ["kinds"]);
        var items = file?.Array("kinds", MaxKinds);
        if (items is null)
        {
            return null;
        }

        // The loop below would simply not run for an empty array, so without this check an empty
        // list would be returned as valid.
        if (items.Count == 0)
        {
            problems.Add(null, "kinds is empty: at least one obstacle kind is needed");
        }

        var kinds = new List<ObstacleKind>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < items.Count; i++)
        {
            var where = $"kind {i}";
            var fields = JsonFields.Open(items[i], problems, where, ["name", "radius"]);
            if (fields is null)
            {
                continue;
            }

            var name = fields.String("name");
            var radius = fields.Float("radius");
            if (name is not null && !IsName(name))
            {
                problems.Add(where, $"name {Text.Quote(name)} must be 1 to {MaxNameLength} lower-case letters, digits or '-', starting with a letter");
                name = null;
            }
            else if (name is not null && !names.Add(name))
            {
                // The Add call both tests and records a name that IsName has accepted. It is
                // recorded even if its radius turns out bad, so a later repeat is still reported.
                problems.Add(where, $"name {Text.Quote(name)} is used twice");
                name = null;
            }

            // A radius of 0 fails and one of exactly MaxRadius passes.
            if (radius is { } r && (r <= 0f || r > MaxRadius))
            {
                problems.Add(where, $"radius {Text.Number(r)} is not above 0 and at most {Text.Number(MaxRadius)}");
                radius = null;
            }

            if (name is not null && radius is not null)
            {
                kinds.Add(new ObstacleKind(name, radius.Value));
            }
        }

        return problems.Count == before ? kinds : null;
    }

    /// <summary>
    /// The length test must come first because name[0] would throw on an empty string. "box-2"
    /// passes; "Box" and "2box" fail.
    /// </summary>
    private static bool IsName(string name) =>
        name.Length is > 0 and <= MaxNameLength
        && name[0] is >= 'a' and <= 'z'
        && name.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-');
}
