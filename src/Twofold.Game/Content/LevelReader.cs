/*
 * Turns a parsed level file into a LevelDefinition, or null after reporting what is wrong with it.
 * Read takes the top-level fields, settles the arena and then hands over to ReadStages, which
 * calls ReadObstacles for the obstacles of a stage. Stages form a chain and are read in order,
 * because the value leaving one gate is the entry value of the next stage. Checking carries on
 * after many kinds of error so that one run can report several, and a problem count that has risen
 * since the start of Read rejects the level.
 */
using System.Globalization;
using System.Text.Json;

namespace Twofold.Game.Content;

/// <summary>
/// Reads a level file: <c>{ "name"?, "rivals", "playerSpeed"?, "ballScatterRadius"?, "stages": [ { "gateValue", "decreaseMultiplier", "obstacles" } × 3 ], "arena"? }</c>.
/// </summary>
internal static class LevelReader
{
    private const int MaxNameLength = 40;

    public static LevelDefinition? Read(
        JsonElement root,
        FileProblems problems,
        int number,
        BallCatalogue catalogue,
        IReadOnlyList<ObstacleKind> kinds,
        ArenaDefinition defaultArena)
    {
        // Some values that fail a check are replaced by a fallback below, so this count is what
        // shows that a fault was reported.
        var before = problems.Count;
        var file = JsonFields.Open(root, problems, null, ["name", "rivals", "playerSpeed", "ballScatterRadius", "stages", "arena"]);
        if (file is null)
        {
            return null;
        }

        var name = file.String("name", required: false);
        // An absent name is fine. Length counts UTF-16 units, and the Trim comparison rejects
        // white space at either end, so "Ice " fails where "Ice Run" passes.
        if (name is not null && (name.Length is 0 or > MaxNameLength || name.Trim() != name || name.Any(char.IsControl)))
        {
            problems.Add(null, $"name {Text.Quote(name)} must be 1 to {MaxNameLength} characters with no surrounding spaces");
        }

        var rivals = file.Int("rivals");
        if (rivals is { } r && (r < ContentRules.MinRivals || r > ContentRules.MaxRivals))
        {
            problems.Add(null, $"rivals {r} is not from {ContentRules.MinRivals} to {ContentRules.MaxRivals}");
            // Cleared so that a count already reported is not compared with the rival-names pool
            // as well.
            rivals = null;
        }

        var speed = InRange(file, "playerSpeed", ContentRules.DefaultPlayerSpeed, ContentRules.MinPlayerSpeed, ContentRules.MaxPlayerSpeed);

        // Never above the radius the arena's rings are checked against.
        var scatter = (int)ContentRules.BallScatterRadius;
        if (file.Int("ballScatterRadius", required: false) is { } radius)
        {
            if (radius < ContentRules.MinBallScatterRadius || radius > ContentRules.BallScatterRadius)
            {
                problems.Add(null, $"ballScatterRadius {radius} is not from {Text.Number(ContentRules.MinBallScatterRadius)} to {Text.Number(ContentRules.BallScatterRadius)}");
            }
            else
            {
                scatter = radius;
            }
        }

        // The arena comes first so that obstacles can be checked against its platforms.
        ArenaDefinition? arena = defaultArena;
        if (file.Get("arena", required: false) is { } arenaElement)
        {
            var arenaBefore = problems.Count;
            var sections = ArenaReader.Read(arenaElement, problems, "arena", complete: false);
            arena = sections?.OverrideOf(defaultArena);
            if (arena is not null)
            {
                // The check runs on the overrides merged into defaultArena, because that is the
                // arena the level would use.
                ArenaReader.Check(arena, problems, "arena");
            }

            // A faulty arena becomes null so that obstacles are not measured against its
            // platforms; ReadStages still runs and reports its own problems.
            if (problems.Count != arenaBefore)
            {
                arena = null;
            }
        }

        // This also runs when the level has no arena section, so the default pool must hold enough
        // names too.
        if (arena is not null && rivals is { } count && arena.RivalNames.Count < count)
        {
            problems.Add(null, $"rivals {count} but the rival-names pool has only {arena.RivalNames.Count} names");
        }

        var stages = ReadStages(file, catalogue, kinds, arena);
        // The count test is needed beside the null tests: a bad name, a speed out of range or an
        // entry value not below its gate adds a problem but leaves these results non-null.
        if (problems.Count != before || stages is null || arena is null || rivals is null)
        {
            return null;
        }

        return new LevelDefinition(number, problems.File, name, rivals.Value, stages, arena)
        {
            PlayerSpeed = speed,
            BallScatterRadius = scatter,
        };
    }

    /// <summary>An optional number field within [min, max]; the fallback when absent or wrong (the problem is reported).</summary>
    private static float InRange(JsonFields file, string name, float fallback, float min, float max)
    {
        // Null means absent or already reported by Float. Both give the fallback, but a reported
        // problem still makes Read return null.
        if (file.Float(name, required: false) is not { } value)
        {
            return fallback;
        }

        if (value < min || value > max)
        {
            file.Problems.Add(null, $"{name} {Text.Number(value)} is not from {Text.Number(min)} to {Text.Number(max)}");
            return fallback;
        }

        return value;
    }

    private static List<StageDefinition>? ReadStages(
        JsonFields file, BallCatalogue catalogue, IReadOnlyList<ObstacleKind> kinds, ArenaDefinition? arena)
    {
        var problems = file.Problems;
        // The cap of 16 is looser than StageCount, so a file with a few stages too many still has
        // their contents checked, while a longer array is refused with one message.
        if (file.Array("stages", 16) is not { } items)
        {
            return null;
        }

        var ok = true;
        if (items.Count > ContentRules.StageCount)
        {
            problems.Add(null, $"stages: {items.Count} stages, more than the arena's {ContentRules.StageCount} platforms and {ContentRules.StageCount} gates");
            ok = false;
        }
        else if (items.Count < ContentRules.StageCount)
        {
            problems.Add(null, $"stages: {items.Count} stages, a level has exactly {ContentRules.StageCount}");
            ok = false;
        }

        var stages = new List<StageDefinition>();

        // The exponent of the value characters enter the next stage with; null once the chain is broken.
        int? entryIndex = ContentRules.ExitIndex(ContentRules.FirstEntryGateValue, ContentRules.FirstEntryDecreaseMultiplier);
        string entryOrigin = "";
        for (var i = 0; i < items.Count; i++)
        {
            var where = $"stage {i}";
            var fields = JsonFields.Open(items[i], problems, where, ["gateValue", "decreaseMultiplier", "obstacles"]);
            if (fields is null)
            {
                ok = false;
                // The exit value of an unreadable stage is unknown, so the next stage gets no
                // entry value, though its own fields are still checked.
                entryIndex = null;
                continue;
            }

            var gate = fields.Int("gateValue");
            if (gate is { } g && !ContentRules.IsBallValue(g))
            {
                problems.Add(where, $"gateValue {g} is not a power of two from {ContentRules.MinBallValue} to {ContentRules.MaxBallValue}");
                gate = null;
            }

            var multiplier = fields.Int("decreaseMultiplier");
            if (multiplier is { } m && (m < ContentRules.MinDecreaseMultiplier || m > ContentRules.MaxDecreaseMultiplier))
            {
                problems.Add(where, $"decreaseMultiplier {m} is not from {ContentRules.MinDecreaseMultiplier} to {ContentRules.MaxDecreaseMultiplier}");
                multiplier = null;
            }

            int? entry = null;
            if (entryIndex is { } e)
            {
                // An exponent below 1 means a value below 2. A gate of 8 halved 3 times leaves 8
                // >> 3 = 1, exponent 0, and it is the following stage that reports it here. The
                // exit of the last stage is not tested, as no stage follows it.
                if (e < 1)
                {
                    problems.Add(where, $"entry value {PowerOfTwo(e)} ({entryOrigin}) names no ball");
                }
                else
                {
                    entry = ContentRules.ValueOf(e);
                }
            }

            if (entry is { } v && gate is { } gv)
            {
                if (v >= gv)
                {
                    // Legal for the game, but such a stage scatters no ball and its gate asks for nothing to be
                    // collected; authored levels must not contain one.
                    problems.Add(where, $"entry value {v} is not below gateValue {gv}: the stage would have no balls to collect");
                }

                // The gate value is included although ScatteredValues stops below it: entry 2 and
                // gate 16 look up 2, 4, 8 and 16. The first gap ends the search, so a stage gives
                // at most one such message.
                for (var value = v; value <= gv; value *= 2)
                {
                    if (!catalogue.Contains(value))
                    {
                        problems.Add(where, $"value {value} has no entry in balls.json");
                        break;
                    }
                }
            }

            // Stage i stands on platform i. Without a usable arena null is passed, which drops
            // only the border ring check.
            var obstacles = ReadObstacles(fields, where, kinds, arena is not null && i < arena.Platforms.Count ? arena.Platforms[i] : null, i);
            // The exit depends on the gate and multiplier alone, so faulty obstacles or an unknown
            // entry value do not break the chain: gate 16 halved twice gives the next stage entry
            // 4 whatever came before.
            if (gate is { } gate2 && multiplier is { } mult2)
            {
                entryIndex = ContentRules.ExitIndex(gate2, mult2);
                entryOrigin = $"gate {gate2} halved {mult2} times";
            }
            else
            {
                entryIndex = null;
            }

            // The entry may be null through the fault of an earlier stage, which has been reported
            // already.
            if (gate is null || multiplier is null || entry is null || obstacles is null)
            {
                ok = false;
                continue;
            }

            stages.Add(new StageDefinition(i, entry.Value, gate.Value, multiplier.Value, obstacles));
        }

        return ok ? stages : null;
    }

    /// <summary>
    /// Returns null if the field or one of its items is faulty; an empty array gives an empty list,
    /// which is valid.
    /// </summary>
    private static List<ObstacleDefinition>? ReadObstacles(
        JsonFields stage, string where, IReadOnlyList<ObstacleKind> kinds, PlatformDefinition? platform, int stageIndex)
    {
        var problems = stage.Problems;
        if (stage.Array("obstacles", ContentRules.MaxObstaclesPerStage) is not { } items)
        {
            return null;
        }

        var ok = true;
        var result = new List<ObstacleDefinition>();
        var placed = new List<(int Index, ObstacleDefinition Obstacle, float Radius)>();
        for (var j = 0; j < items.Count; j++)
        {
            var at = $"{where}: obstacle {j}";
            var fields = JsonFields.Open(items[j], problems, at, ["kind", "x", "z"]);
            var kindName = fields?.String("kind");
            var x = fields?.Float("x");
            var z = fields?.Float("z");
            // The three fields are read before this test, so one pass reports each that is missing
            // or mistyped.
            if (kindName is null || x is null || z is null)
            {
                ok = false;
                continue;
            }

            var kind = kinds.FirstOrDefault(k => k.Name == kindName);
            if (kind is null)
            {
                problems.Add(at, $"unknown kind {Text.Quote(kindName)} (known: {Text.List(kinds.Select(k => k.Name).Order(StringComparer.Ordinal))})");
                ok = false;
                continue;
            }

            var obstacle = new ObstacleDefinition(kind.Name, x.Value, z.Value);
            // This is how far the footprint extends from the platform's centre: at (3, 4) with
            // radius 1 it is 5 + 1 = 6, which a border radius of 6 still accepts.
            var reach = MathF.Sqrt(x.Value * x.Value + z.Value * z.Value) + kind.Radius;
            if (platform is not null && reach > platform.BorderRadius)
            {
                problems.Add(at, $"{kind.Name} at ({Text.Number(x.Value)}, {Text.Number(z.Value)}) reaches past the border ring of platform {stageIndex} (radius {Text.Number(platform.BorderRadius)})");
                ok = false;
            }

            foreach (var other in placed)
            {
                var dx = other.Obstacle.X - obstacle.X;
                var dz = other.Obstacle.Z - obstacle.Z;
                // Touching is allowed: radii 1 and 1.5 clash at a distance of 2.4 but not at 2.5.
                // The first clash found ends the search for this obstacle.
                if (MathF.Sqrt(dx * dx + dz * dz) < other.Radius + kind.Radius)
                {
                    problems.Add(at, $"overlaps obstacle {other.Index}");
                    ok = false;
                    break;
                }
            }

            // Obstacles that failed the ring or overlap check are kept too, so later ones are
            // still compared with them. The index j is stored because skipped items make list
            // positions differ from file positions.
            placed.Add((j, obstacle, kind.Radius));
            result.Add(obstacle);
        }

        return ok ? result : null;
    }

    /// <summary>2^exponent as text; below 1 as a fraction (1, 1/2, 1/4, …).</summary>
    private static string PowerOfTwo(int exponent) =>
        exponent >= 0
            ? ContentRules.ValueOf(exponent).ToString(CultureInfo.InvariantCulture)
            : "1/" + ContentRules.ValueOf(-exponent).ToString(CultureInfo.InvariantCulture);
}
