/*
 * Turns the JSON of an arena into definitions and checks that they fit together. ArenaReader.Read
 * fills an ArenaSections, section by section, and gives null if a problem was reported on the way.
 * ToArena then builds a whole arena from the sections, or OverrideOf lays them over an existing
 * one. ArenaReader.Check works on the finished ArenaDefinition, since its rules compare platforms,
 * gates, podium, gems and zones with one another. Problems are collected in the FileProblems
 * passed in, and reading goes on after most of them, so one pass can report several.
 */
using System.Numerics;
using System.Text.Json;

namespace Twofold.Game.Content;

/// <summary>
/// The sections of an arena as written in a file. arena.json must give every section but the optional
/// zones; a level's "arena" object gives only the sections it replaces.
/// </summary>
internal sealed class ArenaSections
{
    /// <summary>
    /// Null means the section was not given: ToArena then yields no arena, while OverrideOf keeps
    /// the section of the arena below. An empty list is not null and does replace it.
    /// </summary>
    public List<PlatformDefinition>? Platforms { get; set; }

    public List<GateDefinition>? Gates { get; set; }

    public PodiumDefinition? Podium { get; set; }

    public List<Vector3>? Gems { get; set; }

    /// <summary>
    /// Tells a zone written as null from one that is absent, which FinishZone alone cannot. When
    /// true, OverrideOf takes FinishZone even if it is null, so a level can remove the zone of the
    /// arena it overrides; when false, that arena's zone stays.
    /// </summary>
    public bool HasFinishZone { get; set; }

    public ZoneDefinition? FinishZone { get; set; }

    /// <summary>
    /// Works as HasFinishZone does: true with a null FailZone removes the fail zone, false keeps
    /// the one below.
    /// </summary>
    public bool HasFailZone { get; set; }

    public ZoneDefinition? FailZone { get; set; }

    public List<string>? RivalNames { get; set; }

    /// <summary>The complete arena, or null when a required section is absent.</summary>
    public ArenaDefinition? ToArena() =>
        Platforms is null || Gates is null || Podium is null || Gems is null || RivalNames is null
            ? null
            : new ArenaDefinition(Platforms, Gates, Podium, Gems, FinishZone, FailZone, RivalNames);

    /// <summary>The arena with every section this object gives replacing the one of <paramref name="arena"/>.</summary>
    public ArenaDefinition OverrideOf(ArenaDefinition arena) => new(
        Platforms ?? arena.Platforms,
        Gates ?? arena.Gates,
        Podium ?? arena.Podium,
        Gems ?? arena.Gems,
        HasFinishZone ? FinishZone : arena.FinishZone,
        HasFailZone ? FailZone : arena.FailZone,
        RivalNames ?? arena.RivalNames);
}

/// <summary>Reads arena sections and checks the rules that join them.</summary>
internal static class ArenaReader
{
    private const int MaxGems = 100;
    private const int MaxRivalNames = 64;
    /// <summary>
    /// Counted in UTF-16 code units, as string.Length does: 24 is accepted, 25 is reported.
    /// </summary>
    private const int MaxRivalNameLength = 24;

    private static readonly string[] Sections =
        ["platforms", "gates", "podium", "gems", "finishZone", "failZone", "rivalNames"];

    /// <summary>Reads the sections of an arena object; null when any of them has a problem.</summary>
    /// <param name="element">The arena object.</param>
    /// <param name="problems">Where to report.</param>
    /// <param name="where">The arena's location in messages: null for arena.json, "arena" in a level.</param>
    /// <param name="complete">True when every required section must be present (arena.json).</param>
    public static ArenaSections? Read(JsonElement element, FileProblems problems, string? where, bool complete)
    {
        // The count on entry is the baseline for the result, so problems reported before this call
        // do not make this arena fail.
        var before = problems.Count;
        var fields = JsonFields.Open(element, problems, where, Sections);
        if (fields is null)
        {
            return null;
        }

        var sections = new ArenaSections();
        // The value of complete is passed on as the "required" argument, so the same code serves a
        // full arena and a level's partial one.
        if (fields.Get("platforms", complete) is { } platforms)
        {
            sections.Platforms = ReadPlatforms(fields, platforms, where);
        }

        if (fields.Get("gates", complete) is { } gates)
        {
            sections.Gates = ReadGates(fields, gates, where);
        }

        if (fields.Get("podium", complete) is { } podium)
        {
            sections.Podium = ReadPodium(podium, problems, Join(where, "podium"));
        }

        if (fields.Array("gems", MaxGems, complete) is { } gems)
        {
            sections.Gems = [];
            for (var i = 0; i < gems.Count; i++)
            {
                // A gem that cannot be read as a vector is left out and the loop goes on to the
                // next.
                if (fields.AsVector(gems[i], $"gem {i}") is { } gem)
                {
                    sections.Gems.Add(gem);
                }
            }
        }

        if (fields.Get("finishZone", required: false) is { } finish)
        {
            // Set before the zone is read, because ReadZone also returns null for a written null,
            // and that case must still count as given.
            sections.HasFinishZone = true;
            sections.FinishZone = ReadZone(finish, problems, Join(where, "finishZone"));
        }

        if (fields.Get("failZone", required: false) is { } fail)
        {
            sections.HasFailZone = true;
            sections.FailZone = ReadZone(fail, problems, Join(where, "failZone"));
        }

        if (fields.Array("rivalNames", MaxRivalNames, complete) is { } names)
        {
            sections.RivalNames = ReadRivalNames(fields, names, Join(where, "rivalNames"));
        }

        // Sections are handed out only when this call added no problem, so a caller never gets a
        // half-read arena.
        return problems.Count == before ? sections : null;
    }

    /// <summary>Checks the rules between sections: platforms apart, gates on their platforms, podium behind, gems on platforms.</summary>
    public static void Check(ArenaDefinition arena, FileProblems problems, string? where)
    {
        var platforms = arena.Platforms;
        // Compares each pair once, with i below j, and reports it on the later platform.
        for (var j = 1; j < platforms.Count; j++)
        {
            for (var i = 0; i < j; i++)
            {
                if (Overlap(platforms[i], platforms[j]))
                {
                    problems.Add(Join(where, $"platform {j}"), $"overlaps platform {i}: stages need a gap between platforms");
                }
            }
        }

        // Gates and platforms are paired by index: gate i stands on platform i and leads to
        // platform i + 1. The double bound keeps the indexing valid if the two lists differ in
        // length.
        for (var i = 0; i < arena.Gates.Count && i < platforms.Count; i++)
        {
            var gate = arena.Gates[i];
            var at = Join(where, $"gate {i}");
            if (!platforms[i].Covers(gate.Position))
            {
                problems.Add(at, $"position {Text.Point(gate.Position)} is not on platform {i}");
            }

            // The direction test below runs only for an entry that is on the platform, so one
            // misplaced point gives one message. It needs a negative dot product: with facing 0
            // the gate looks along +z, so for a gate at z = 10 an entry at z = 8 gives -2 and
            // passes, while one at z = 10 gives 0 and is reported.
            if (!platforms[i].Covers(gate.Entry))
            {
                problems.Add(at, $"entry {Text.Point(gate.Entry)} is not on platform {i}");
            }
            else if (Vector3.Dot(gate.Entry - gate.Position, gate.Forward) >= 0f)
            {
                problems.Add(at, $"entry {Text.Point(gate.Entry)} is not before the gate (facing {Text.Number(gate.Facing)}°)");
            }

            // The last gate has no next platform, so this condition is false for it and only the
            // direction test below applies: its landing may lie off every platform but must be
            // beyond the gate.
            if (i + 1 < platforms.Count && !platforms[i + 1].Covers(gate.Landing))
            {
                problems.Add(at, $"landing {Text.Point(gate.Landing)} is not on platform {i + 1}");
            }
            else if (Vector3.Dot(gate.Landing - gate.Position, gate.Forward) <= 0f)
            {
                problems.Add(at, $"landing {Text.Point(gate.Landing)} is not beyond the gate (facing {Text.Number(gate.Facing)}°)");
            }
        }

        // Without the full chain the last gate in the list need not be the final one, and on an
        // empty list the ^1 index would throw.
        if (arena.Gates.Count == ContentRules.StageCount)
        {
            var final = arena.Gates[^1];
            if (Vector3.Dot(arena.Podium.Position - final.Position, final.Forward) <= 0f)
            {
                problems.Add(Join(where, "podium"), $"position {Text.Point(arena.Podium.Position)} is not behind the final gate");
            }
        }

        for (var i = 0; i < arena.Gems.Count; i++)
        {
            if (!platforms.Any(p => p.Covers(arena.Gems[i])))
            {
                problems.Add(Join(where, $"gem {i}"), $"{Text.Point(arena.Gems[i])} is on no platform");
            }
            else
            {
                // Being on a platform is not enough: the footprint reaches past the border ring,
                // so the gem must also stand inside the ring or in one of its corridors.
                CheckWalkable(arena, problems, where, $"gem {i}", arena.Gems[i], ArenaGeometry.StageAt(arena, arena.Gems[i]));
            }
        }

        CheckWalkableArea(arena, problems, where);
    }

    /// <summary>Every point a character must reach lies inside the walls the scene builder raises.</summary>
    private static void CheckWalkableArea(ArenaDefinition arena, FileProblems problems, string? where)
    {
        var platforms = arena.Platforms;
        for (var i = 0; i < platforms.Count; i++)
        {
            // A ball lands anywhere within the scatter radius, and a ball sits on the ground with its own radius.
            var reach = ContentRules.BallScatterRadius + ArenaGeometry.Clearance + ArenaGeometry.WallThickness * 0.5f;
            // The margin is the one IsWalkable keeps, 0.5 clearance plus half of the 0.5 wall, so
            // a scatter radius of 4 needs a ring of at least 4.75. Rings smaller than the scatter
            // radius are left out here because ReadPlatforms refuses them with its own message.
            if (platforms[i].BorderRadius >= ContentRules.BallScatterRadius && platforms[i].BorderRadius < reach)
            {
                problems.Add(Join(where, $"platform {i}"),
                    $"ball scatter radius {Text.Number(ContentRules.BallScatterRadius)} reaches the walls of stage {i} (borderRadius at least {Text.Number(reach)} needed)");
            }
        }

        for (var i = 0; i < arena.Gates.Count && i < platforms.Count; i++)
        {
            var gate = arena.Gates[i];
            // Entries and landings off their platform were reported by Check, so they are skipped
            // here and do not get a second message.
            if (platforms[i].Covers(gate.Entry))
            {
                CheckWalkable(arena, problems, where, $"gate {i} entry", gate.Entry, i);
            }

            if (i + 1 < platforms.Count && platforms[i + 1].Covers(gate.Landing))
            {
                CheckWalkable(arena, problems, where, $"gate {i} landing", gate.Landing, i + 1);
            }
        }

        // FinishLane gives null for an arena without a zone as well, so the zone is tested first;
        // null then means that no platform holds it outside its ring.
        if (arena.FinishZone is { } finish && ArenaGeometry.FinishLane(arena) is null)
        {
            problems.Add(Join(where, "finishZone"),
                $"{Text.Point(finish.Position)} must lie on a platform outside its border ring: the ×10 lane leads out of the ring to it");
        }
    }

    /// <summary>
    /// Reports a point that fails ArenaGeometry.IsWalkable with the default clearance. In a ring of
    /// radius 10 that allows points up to 9.25 from the centre; farther out the point must lie in
    /// an opening of that stage. A stage of -1, StageAt's answer for a point on no platform, is
    /// ignored.
    /// </summary>
    private static void CheckWalkable(ArenaDefinition arena, FileProblems problems, string? where, string item, Vector3 point, int stage)
    {
        if (stage >= 0 && !ArenaGeometry.IsWalkable(arena, stage, point))
        {
            problems.Add(where, $"{item} at {Text.Point(point)} is outside the walls of stage {stage}");
        }
    }

    /// <summary>
    /// Builds the location shown in messages: "arena" and "gate 1" give "arena: gate 1", and a null
    /// location gives "gate 1" alone.
    /// </summary>
    public static string Join(string? where, string part) => where is null ? part : $"{where}: {part}";

    /// <summary>
    /// Returns the platforms only when the count and every entry are right, otherwise null. A wrong
    /// count does not stop the loop, so the entries are still checked one by one.
    /// </summary>
    private static List<PlatformDefinition>? ReadPlatforms(JsonFields arena, JsonElement element, string? where)
    {
        if (arena.AsArray(element, "platforms", 16) is not { } items)
        {
            return null;
        }

        var ok = true;
        if (items.Count != ContentRules.StageCount)
        {
            arena.Problems.Add(where, $"platforms has {items.Count} platforms, expected {ContentRules.StageCount}");
            ok = false;
        }

        var result = new List<PlatformDefinition>();
        for (var i = 0; i < items.Count; i++)
        {
            var at = Join(where, $"platform {i}");
            var fields = JsonFields.Open(items[i], arena.Problems, at, ["center", "size", "borderRadius"]);
            // If Open gave null, these three are null as well, so the single test below covers
            // both a bad entry and a bad field.
            var center = fields?.Vector("center");
            var size = fields?.Vector("size");
            var border = fields?.Float("borderRadius");
            if (center is null || size is null || border is null)
            {
                ok = false;
                continue;
            }

            var s = size.Value;
            if (s.X <= 0f || s.Y <= 0f || s.Z <= 0f)
            {
                arena.Problems.Add(at, $"size {Text.Point(s)} must be above 0 on every axis");
                ok = false;
                continue;
            }

            // The ring is a circle around the platform's centre, so its radius can be at most half
            // the shorter side: a 20 × 30 footprint allows 10.
            var fit = MathF.Min(s.X, s.Z) / 2f;
            // Equality is refused too. After either border problem the platform is still added to
            // the list, but ok is false by then and the list is dropped at the end.
            if (border.Value <= ContentRules.BallScatterRadius)
            {
                arena.Problems.Add(at, $"borderRadius {Text.Number(border.Value)} must be larger than the ball scatter radius {Text.Number(ContentRules.BallScatterRadius)}");
                ok = false;
            }
            else if (border.Value > fit)
            {
                arena.Problems.Add(at, $"borderRadius {Text.Number(border.Value)} does not fit the platform's {Text.Number(s.X)} × {Text.Number(s.Z)} footprint (at most {Text.Number(fit)})");
                ok = false;
            }

            result.Add(new PlatformDefinition(center.Value, s, border.Value));
        }

        return ok ? result : null;
    }

    /// <summary>
    /// Returns the gates only when each one is complete and their orders run 0, 1, 2 in file order.
    /// Check relies on that, since it takes a gate's index as its stage.
    /// </summary>
    private static List<GateDefinition>? ReadGates(JsonFields arena, JsonElement element, string? where)
    {
        if (arena.AsArray(element, "gates", 16) is not { } items)
        {
            return null;
        }

        var result = new List<GateDefinition>();
        var orders = new List<string>();
        var ok = true;
        for (var i = 0; i < items.Count; i++)
        {
            var at = Join(where, $"gate {i}");
            var fields = JsonFields.Open(items[i], arena.Problems, at, ["order", "position", "facing", "entry", "landing"]);
            var order = fields?.Int("order");
            var position = fields?.Vector("position");
            var facing = fields?.Float("facing");
            var entry = fields?.Vector("entry");
            var landing = fields?.Vector("landing");
            // Every entry adds its order, or "?" when it has none, before the checks that may skip
            // it. The texts thus stay in step with the file's indexes and the chain message can
            // show what was found.
            orders.Add(order?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?");
            if (facing is { } f && MathF.Abs(f) > 360f)
            {
                arena.Problems.Add(at, $"facing {Text.Number(f)} is not from -360 to 360 degrees");
                // Clearing the value lets the completeness test below drop the gate. Exactly 360
                // and -360 are accepted.
                facing = null;
            }

            if (order is null || position is null || facing is null || entry is null || landing is null)
            {
                ok = false;
                continue;
            }

            result.Add(new GateDefinition(order.Value, position.Value, facing.Value, entry.Value, landing.Value));
        }

        // The chain holds when the count is right and each order equals its index. Orders 0, 2, 1
        // fail at index 1, where "2" meets "1", and the loop stops there; a "?" matches no index.
        // Gates are not sorted, so the right numbers in the wrong sequence are refused.
        var chain = items.Count == ContentRules.StageCount;
        for (var i = 0; chain && i < orders.Count; i++)
        {
            chain = orders[i] == i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (!chain)
        {
            var found = orders.Count == 0 ? "no gates" : Text.List(orders);
            arena.Problems.Add(where, $"gates: the gate chain must be exactly {ContentRules.StageCount} gates ordered 0, 1, 2, found {found}");
            ok = false;
        }

        return ok ? result : null;
    }

    /// <summary>
    /// Reads position, places and camera independently of one another, so a fault in one does not
    /// hide those in the others, and builds the podium only if all three came out.
    /// </summary>
    private static PodiumDefinition? ReadPodium(JsonElement element, FileProblems problems, string where)
    {
        var fields = JsonFields.Open(element, problems, where, ["position", "places", "camera"]);
        if (fields is null)
        {
            return null;
        }

        var position = fields.Vector("position");
        List<Vector3>? places = null;
        if (fields.Array("places", 16) is { } items)
        {
            places = [];
            if (items.Count != ContentRules.PodiumPlaces)
            {
                problems.Add(where, $"places has {items.Count} points, expected {ContentRules.PodiumPlaces} (first, second, third)");
                places = null;
            }
            else
            {
                for (var i = 0; i < items.Count; i++)
                {
                    if (fields.AsVector(items[i], $"place {i + 1}") is { } place)
                    {
                        // Once a place has failed, places is null and stays null: later points are
                        // still read, but the conditional call no longer stores them.
                        places?.Add(place);
                    }
                    else
                    {
                        places = null;
                    }
                }
            }
        }

        CameraPose? camera = null;
        if (fields.Get("camera") is { } cameraElement)
        {
            var at = where + ": camera";
            var cameraFields = JsonFields.Open(cameraElement, problems, at, ["position", "lookAt"]);
            var from = cameraFields?.Vector("position");
            var to = cameraFields?.Vector("lookAt");
            if (from is { } a && to is { } b)
            {
                // The limit is on the squared distance, so points closer than 0.001 count as the
                // same. Two equal points would leave the camera without a direction to look in.
                if (Vector3.DistanceSquared(a, b) < 1e-6f)
                {
                    problems.Add(at, "position and lookAt are the same point");
                }
                else
                {
                    camera = new CameraPose(a, b);
                }
            }
        }

        return position is { } p && places is not null && camera is not null ? new PodiumDefinition(p, places, camera) : null;
    }

    /// <summary>
    /// A written null returns null without a problem, which means "no zone". A size of zero or less
    /// on any axis also returns null but is reported, and that makes Read reject the whole arena.
    /// </summary>
    private static ZoneDefinition? ReadZone(JsonElement element, FileProblems problems, string where)
    {
        if (element.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        var fields = JsonFields.Open(element, problems, where, ["position", "size"], "an object or null");
        var position = fields?.Vector("position");
        var size = fields?.Vector("size");
        if (position is null || size is not { } s)
        {
            return null;
        }

        if (s.X <= 0f || s.Y <= 0f || s.Z <= 0f)
        {
            problems.Add(where, $"size {Text.Point(s)} must be above 0 on every axis");
            return null;
        }

        return new ZoneDefinition(position.Value, s);
    }

    /// <summary>
    /// Returns the names in file order, or null as soon as one of them is refused; the rest are
    /// still checked for their own messages.
    /// </summary>
    private static List<string>? ReadRivalNames(JsonFields arena, List<JsonElement> items, string where)
    {
        var names = new List<string>();
        // Maps each accepted name to its index, so that a repeat can name the first use. Case is
        // ignored: "Robin" and "ROBIN" count as the same name.
        var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var ok = true;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ValueKind != JsonValueKind.String)
            {
                arena.Problems.Add(where, $"name {i} must be a string, found {JsonFields.Describe(items[i])}");
                ok = false;
                continue;
            }

            var name = items[i].GetString() ?? "";
            // Comparing with the trimmed text refuses white space at either end, while spaces
            // inside a name are allowed. A name refused here is not remembered, so a second copy
            // of it gets this same message and not the one about repeats.
            if (name.Length == 0 || name.Length > MaxRivalNameLength || name.Trim() != name || name.Any(char.IsControl))
            {
                arena.Problems.Add(where, $"name {i} {Text.Quote(name)} must be 1 to {MaxRivalNameLength} characters with no surrounding spaces");
                ok = false;
            }
            else if (seen.TryGetValue(name, out var first))
            {
                arena.Problems.Add(where, $"name {i} {Text.Quote(name)} repeats name {first}: rival names must be unique");
                ok = false;
            }
            else
            {
                seen.Add(name, i);
                names.Add(name);
            }
        }

        return ok ? names : null;
    }

    /// <summary>
    /// Two footprints overlap when their centres are closer than half the summed sizes on both x
    /// and z: widths 10 and 6 overlap in x below a distance of 8. Height is ignored, so a platform
    /// straight above another counts as overlapping.
    /// </summary>
    private static bool Overlap(PlatformDefinition a, PlatformDefinition b) =>
        MathF.Abs(a.Center.X - b.Center.X) < (a.Size.X + b.Size.X) / 2f
        && MathF.Abs(a.Center.Z - b.Center.Z) < (a.Size.Z + b.Size.Z) / 2f;
}
