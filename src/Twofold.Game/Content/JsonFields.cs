using System.Numerics;
using System.Text.Json;

namespace Twofold.Game.Content;

/// <summary>
/// Strict access to the fields of one JSON object: duplicate and unknown fields are reported when it is
/// opened, and every accessor reports a missing field or a wrong type before returning null.
/// </summary>
internal sealed class JsonFields
{
    private readonly Dictionary<string, JsonElement> fields = new(StringComparer.Ordinal);
    private readonly FileProblems problems;

    private JsonFields(FileProblems problems, string? where)
    {
        this.problems = problems;
        Where = where;
    }

    /// <summary>Where this object is, as problems name it (for example "stage 1"), or null for the file's root.</summary>
    public string? Where { get; }

    public FileProblems Problems => problems;

    /// <summary>Opens an object; null (reported) when the element is not an object.</summary>
    /// <param name="element">The element that should be an object.</param>
    /// <param name="problems">Where to report.</param>
    /// <param name="where">The object's location, as problems inside it name it ("stage 1: obstacle 0"); null for the root.</param>
    /// <param name="allowed">The field names the object may have.</param>
    /// <param name="expected">What the element should be, for a wrong-type message.</param>
    public static JsonFields? Open(JsonElement element, FileProblems problems, string? where, string[] allowed, string expected = "an object")
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            // Reported at the enclosing location: "stage 1: obstacle 0 must be an object".
            var cut = where?.LastIndexOf(": ", StringComparison.Ordinal) ?? -1;
            var outer = cut < 0 ? null : where![..cut];
            var name = where is null ? "the file" : cut < 0 ? where : where[(cut + 2)..];
            problems.Add(outer, $"{name} must be {expected}, found {Describe(element)}");
            return null;
        }

        var result = new JsonFields(problems, where);
        foreach (var property in element.EnumerateObject())
        {
            if (global::System.Array.IndexOf(allowed, property.Name) < 0)
            {
                var hint = problems.IsFull ? "" : Suggest(property.Name, allowed);
                problems.Add(where, $"unknown field {Text.Quote(property.Name)}{hint}");
            }
            else if (!result.fields.TryAdd(property.Name, property.Value))
            {
                problems.Add(where, $"duplicate field {Text.Quote(property.Name)}");
            }
        }

        return result;
    }

    public bool Has(string name) => fields.ContainsKey(name);

    /// <summary>The raw element of a field; reports a required field that is missing.</summary>
    public JsonElement? Get(string name, bool required = true)
    {
        if (fields.TryGetValue(name, out var value))
        {
            return value;
        }

        if (required)
        {
            problems.Add(Where, $"missing field {Text.Quote(name)}");
        }

        return null;
    }

    public int? Int(string name, bool required = true) => Get(name, required) is { } e ? AsInt(e, name) : null;

    public float? Float(string name, bool required = true) => Get(name, required) is { } e ? AsFloat(e, name) : null;

    public string? String(string name, bool required = true) => Get(name, required) is { } e ? AsString(e, name) : null;

    public Vector3? Vector(string name, bool required = true) => Get(name, required) is { } e ? AsVector(e, name) : null;

    /// <summary>The items of an array field; reports a missing field, a wrong type or more than <paramref name="maxItems"/> items.</summary>
    public List<JsonElement>? Array(string name, int maxItems, bool required = true) =>
        Get(name, required) is { } e ? AsArray(e, name, maxItems) : null;

    public int? AsInt(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var value))
        {
            return value;
        }

        problems.Add(Where, $"{name} must be an integer, found {Describe(e)}");
        return null;
    }

    public float? AsFloat(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var value) && double.IsFinite(value))
        {
            if (Math.Abs(value) <= ContentRules.MaxCoordinate)
            {
                return (float)value;
            }

            problems.Add(Where, $"{name} {Text.Number(value)} is not from -{ContentRules.MaxCoordinate} to {ContentRules.MaxCoordinate}");
            return null;
        }

        problems.Add(Where, $"{name} must be a number, found {Describe(e)}");
        return null;
    }

    public string? AsString(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() ?? "";
        }

        problems.Add(Where, $"{name} must be a string, found {Describe(e)}");
        return null;
    }

    /// <summary>A point written as [x, y, z].</summary>
    public Vector3? AsVector(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3)
        {
            problems.Add(Where, $"{name} must be an array of 3 numbers [x, y, z], found {Describe(e)}");
            return null;
        }

        var x = AsFloat(e[0], name + " x");
        var y = AsFloat(e[1], name + " y");
        var z = AsFloat(e[2], name + " z");
        return x is { } vx && y is { } vy && z is { } vz ? new Vector3(vx, vy, vz) : null;
    }

    public List<JsonElement>? AsArray(JsonElement e, string name, int maxItems)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(Where, $"{name} must be an array, found {Describe(e)}");
            return null;
        }

        var length = e.GetArrayLength();
        if (length > maxItems)
        {
            problems.Add(Where, $"{name} has {length} items, at most {maxItems} allowed");
            return null;
        }

        return [.. e.EnumerateArray()];
    }

    /// <summary>A short description of a JSON value for a wrong-type message.</summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()} items",
        JsonValueKind.String => "the string " + Text.Quote(e.GetString() ?? "", 24),
        JsonValueKind.Number => Text.OneLine(e.GetRawText(), 24),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>" (did you mean "x"?)" when an allowed name differs only in case or by a typo or two.</summary>
    private static string Suggest(string name, string[] allowed)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in allowed)
        {
            var distance = string.Equals(candidate, name, StringComparison.OrdinalIgnoreCase) ? 0 : Distance(candidate, name);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        if (best is not null && bestDistance < Math.Min(name.Length, best.Length)
            && bestDistance <= Math.Max(1, Math.Min(name.Length, best.Length) / 4))
        {
            return $" (did you mean {Text.Quote(best)}?)";
        }

        // A shortened or lengthened name: "loopStart" for "loopStartLevel".
        foreach (var candidate in allowed)
        {
            var (shorter, longer) = candidate.Length < name.Length ? (candidate, name) : (name, candidate);
            if (shorter.Length >= 4 && longer.StartsWith(shorter, StringComparison.OrdinalIgnoreCase))
            {
                return $" (did you mean {Text.Quote(candidate)}?)";
            }
        }

        return "";
    }

    /// <summary>Edit distance, bounded: long names are not compared.</summary>
    private static int Distance(string a, string b)
    {
        if (a.Length > 64 || b.Length > 64)
        {
            return int.MaxValue;
        }

        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[b.Length];
    }
}
