/*
 * Damages one content file repeatedly and checks what the loader makes of it. On each pass Damage
 * picks a kind of damage and returns the new bytes, often through Edit, which parses the text,
 * lists its slots with Collect and changes one of them. Each pass starts from the original text,
 * so damage does not pile up. After the load, either the file's content is absent and a problem
 * names the file, or the content must satisfy CheckInvariants.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Twofold.Game.Content;

namespace Twofold.Game.Tests.Content;

/// <summary>Deterministic random damage to valid files: the loader accepts or rejects, never throws or hangs.</summary>
public sealed class ContentFuzzTests
{
    private const int Mutations = 600;
    /// <summary>
    /// Holds only characters that the JSON writer leaves unescaped, so the quoted marker can be
    /// found again in the serialised text.
    /// </summary>
    private const string NestMarker = "@@nested@@";

    // Overlong, lone continuation, cut-off four-byte, never-valid bytes and a surrogate half.
    private static readonly byte[][] BadUtf8 = [[0xC0, 0xAF], [0x80], [0xF0, 0x9F, 0x98], [0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80]];

    /// <summary>
    /// Each entry must itself be valid JSON, since it is parsed before use. 99999999999 does not
    /// fit an int, and 1e308 is close to the largest double.
    /// </summary>
    private static readonly string[] Replacements =
        ["\"x\"", "\"\"", "3.5", "-1", "0", "2048", "99999999999", "1e308", "true", "null", "[]", "{}", "[0, 0]", "{\"kind\": \"saw\"}"];

    [Theory]
    [InlineData("levels/010.json", 10)]
    [InlineData("balls.json", 20)]
    public void DamagedFilesLoad_OrAreRejectedNamingTheFile(string file, int seed)
    {
        using var fixture = new ContentFixture();
        var path = fixture.PathOf(file);
        var original = File.ReadAllText(path);
        // The seed fixes the whole sequence, so a failing index can be reproduced. Adding or
        // reordering random calls changes every later mutation.
        var random = new Random(seed);
        var total = Stopwatch.StartNew();
        var rejected = 0;

        for (var i = 0; i < Mutations; i++)
        {
            var (name, bytes) = Damage(original, random);
            File.WriteAllBytes(path, bytes);

            var watch = Stopwatch.StartNew();
            var result = fixture.Load();
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"mutation {i} ({name}) took {watch.Elapsed}");

            // Problems are checked even when the file loaded. Paths must use forward slashes,
            // which also lets them equal names such as levels/010.json below.
            Assert.All(result.Problems, p =>
            {
                Assert.DoesNotContain('\\', p.File);
                Assert.False(string.IsNullOrWhiteSpace(p.Rule));
                Assert.DoesNotContain('\n', p.ToString());
                Assert.DoesNotContain('\r', p.ToString());
            });

            // Presence is judged by the part this file supplies. Any file other than the balls
            // file is looked up as level 10, so a row for another level needs its own lookup.
            var loaded = file == ContentLoader.BallsFile ? result.Content.Balls is not null : result.Content.Level(10) is not null;
            if (loaded)
            {
                CheckInvariants(result.Content);
            }
            else
            {
                rejected++;
                Assert.True(result.Problems.Any(p => p.File == file), $"mutation {i} ({name}) was rejected without naming {file}");
            }
        }

        // More than 300 of the 600 must be refused, which fails if the loader accepts too much or
        // the damage turns harmless.
        Assert.True(rejected > Mutations / 2, $"only {rejected} of {Mutations} damaged files were rejected");
        Assert.True(total.Elapsed < TimeSpan.FromSeconds(60), $"took {total.Elapsed}");
    }

    private static (string Name, byte[] Bytes) Damage(string text, Random random)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        // The draw runs from 0 to 9, and 6 has no case of its own, so it lands in the default.
        switch (random.Next(10))
        {
            case 0:
                // The key cannot be null here because fieldsOnly has dropped the array items.
                return ("delete a field", Edit(text, random, fieldsOnly: true, (parent, key, _) => parent.AsObject().Remove(key!)));
            case 1:
                var replacement = Replacements[random.Next(Replacements.Length)];
                return ($"replace a value with {replacement}", Edit(text, random, fieldsOnly: false, (parent, key, index) => Set(parent, key, index, JsonNode.Parse(replacement))));
            case 2:
                var damaged = (byte[])utf8.Clone();
                // One to eight bytes are overwritten. A position can repeat or receive the value
                // it already had, so the result may still be a valid file.
                for (var n = random.Next(1, 9); n > 0; n--)
                {
                    damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                }

                return ("random bytes", damaged);
            case 3:
                // The length is drawn below the full size, so at least one byte is lost and the
                // file may end up empty.
                return ("truncation", utf8[..random.Next(utf8.Length)]);
            case 4:
                var depth = new[] { 15, 16, 17, 200, 100_000 }[random.Next(5)];
                var nested = new string('[', depth) + "1" + new string(']', depth);
                // JsonNode.Parse stops at a depth of 64 by default, so the deep value cannot be
                // built as a node. A marker string is put in the tree instead and swapped for the
                // brackets after serialising.
                return random.Next(2) == 0
                    ? ($"whole file nested {depth} deep", Encoding.UTF8.GetBytes(new string('[', depth) + text + new string(']', depth)))
                    : ($"a value nested {depth} deep", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(
                        Edit(text, random, fieldsOnly: false, (parent, key, index) => Set(parent, key, index, JsonValue.Create(NestMarker))))
                        .Replace($"\"{NestMarker}\"", nested, StringComparison.Ordinal)));
            case 5:
                // The insertion works on raw text because a JsonObject cannot hold the same key
                // twice. Placed right after a brace, the field is a duplicate if that object
                // already has it, and otherwise an extra one.
                var braces = Enumerable.Range(0, text.Length).Where(k => text[k] == '{').ToList();
                var at = braces[random.Next(braces.Count)] + 1;
                var key2 = new[] { "\"gateValue\": 16, ", "\"value\": 2, ", "\"rivals\": 3, ", "\"Scale\": 1, " }[random.Next(4)];
                return ("a duplicate or unknown field", Encoding.UTF8.GetBytes(text.Insert(at, key2)));
            case 7:
                var copies = random.Next(1, 5);
                return ($"{copies} more stages or balls", Edit(text, random, fieldsOnly: true, (parent, key, _) =>
                {
                    // Any array field can be picked, and an empty one is left unchanged. Each copy
                    // is a deep clone because a node that already has a parent cannot be added
                    // again.
                    if (parent[key!] is JsonArray list && list.Count > 0)
                    {
                        var template = list[random.Next(list.Count)];
                        for (var c = 0; c < copies; c++)
                        {
                            list.Add(template?.DeepClone());
                        }
                    }
                }, arraysOnly: true));
            case 8:
                return ("a power of two made not one", Edit(text, random, fieldsOnly: false, (parent, key, index) =>
                {
                    var value = (JsonValue)(key is null ? parent[index] : parent[key])!;
                    var number = value.GetValue<int>();
                    // From 16 the three outcomes are 15, 24 and 48. The cast and the int read
                    // above rely on the powersOfTwoOnly filter.
                    Set(parent, key, index, JsonValue.Create(random.Next(3) switch { 0 => number - 1, 1 => number + number / 2, _ => 3 * number }));
                }, powersOfTwoOnly: true));
            case 9:
                var bad = BadUtf8[random.Next(BadUtf8.Length)];
                var cut = random.Next(utf8.Length);
                // The bad bytes are inserted and nothing is removed. The cut may fall inside a
                // multi-byte character.
                return ($"invalid UTF-8 {Convert.ToHexString(bad)} at byte {cut}", [.. utf8[..cut], .. bad, .. utf8[cut..]]);
            default:
                return ("a number changed", Edit(text, random, fieldsOnly: false, (parent, key, index) =>
                {
                    var node = key is null ? parent[index] : parent[key];
                    // If the slot holds no number, the tree stays as it was and the file is merely
                    // reformatted, so it should still load. For 8 the outcomes are 16, 9 and -8.
                    if (node is JsonValue value && value.TryGetValue<double>(out var number))
                    {
                        Set(parent, key, index, JsonValue.Create(random.Next(3) switch { 0 => number * 2, 1 => number + 1, _ => -number }));
                    }
                }));
        }
    }

    /// <summary>
    /// Applies an edit to a random field (or, unless <paramref name="fieldsOnly"/>, array item) of the parsed file;
    /// the last two flags narrow the choice to arrays or to integer powers of two.
    /// </summary>
    private static byte[] Edit(
        string text, Random random, bool fieldsOnly, Action<JsonNode, string?, int> edit, bool arraysOnly = false, bool powersOfTwoOnly = false)
    {
        var root = JsonNode.Parse(text)!;
        // A slot is either an object field, with its key and index -1, or an array item, with a
        // null key and its index.
        var slots = new List<(JsonNode Parent, string? Key, int Index)>();
        Collect(root, slots);
        if (fieldsOnly)
        {
            slots.RemoveAll(s => s.Key is null);
        }

        if (arraysOnly)
        {
            // This reads Key without a check, so arraysOnly must be combined with fieldsOnly,
            // which has already removed the array items.
            slots.RemoveAll(s => s.Parent[s.Key!] is not JsonArray);
        }

        if (powersOfTwoOnly)
        {
            // A power of two has a single bit set: 16 & 15 is 0, while 24 & 23 is 16. The lower
            // bound leaves out 1.
            slots.RemoveAll(s => !((s.Key is null ? s.Parent[s.Index] : s.Parent[s.Key]) is JsonValue v
                && v.TryGetValue<int>(out var n) && n >= 2 && (n & (n - 1)) == 0));
        }

        // At least one slot must survive the filters, or the indexing throws.
        var (parent, key, index) = slots[random.Next(slots.Count)];
        edit(parent, key, index);
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Adds every field and item at all depths: {"a": [1, 2]} gives three slots, for a and its two
    /// items. A null child is listed but not entered, and plain values add nothing below
    /// themselves.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int)> slots)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj.ToList())
                {
                    slots.Add((obj, key, -1));
                    if (child is not null)
                    {
                        Collect(child, slots);
                    }
                }

                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    slots.Add((array, null, i));
                    if (array[i] is { } child)
                    {
                        Collect(child, slots);
                    }
                }

                break;
        }
    }

    private static void Set(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (key is null)
        {
            parent.AsArray()[index] = value;
        }
        else
        {
            parent[key] = value;
        }
    }

    /// <summary>Whatever loads obeys the rules.</summary>
    private static void CheckInvariants(ContentSet content)
    {
        if (content.Balls is { } balls)
        {
            // The shifts give 2, 4, 8 and so on up to 2048, so a missing, extra or misplaced entry
            // fails the comparison.
            Assert.Equal(Enumerable.Range(1, 11).Select(k => 1 << k), balls.Entries.Select(e => e.Value));
            // Zip pairs each entry from the second onwards with the one before it, so scales must
            // rise strictly and equal neighbours fail.
            Assert.All(balls.Entries.Skip(1).Zip(balls.Entries), pair => Assert.True(pair.First.Scale > pair.Second.Scale));
        }

        foreach (var level in content.Levels)
        {
            Assert.Equal(3, level.Stages.Count);
            Assert.InRange(level.Rivals, 3, 5);
            Assert.True(level.Arena.RivalNames.Count >= level.Rivals);
            // Names that differ only in case count as the same name, so the distinct count would
            // drop below the total.
            Assert.Equal(level.Arena.RivalNames.Count, level.Arena.RivalNames.Distinct(StringComparer.OrdinalIgnoreCase).Count());
            Assert.Equal(2, level.Stages[0].EntryValue);
            foreach (var stage in level.Stages)
            {
                Assert.True(ContentRules.IsBallValue(stage.GateValue));
                Assert.InRange(stage.DecreaseMultiplier, 1, 5);
                Assert.True(ContentRules.IsBallValue(stage.EntryValue));
                Assert.True(stage.EntryValue < stage.GateValue);
                Assert.True(stage.ExitValue >= 2);
                // Obstacles refer to kinds by name, so this checks across files that each
                // reference resolves within the loaded set.
                Assert.All(stage.Obstacles, o => Assert.Contains(content.ObstacleKinds, k => k.Name == o.Kind));
            }
        }
    }
}
