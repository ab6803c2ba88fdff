using System.Numerics;

namespace Twofold.Game.Content;

/// <summary>
/// Where the walls of a stage stand and so where characters can walk: inside the border ring, and along the
/// corridors that leave it (the gate's corridor up to its barrier, the landing pocket of the previous gate, the
/// ×10 lane). The scene builder raises its walls from these openings and the content checks test authored points
/// against the same area.
/// </summary>
public static class ArenaGeometry
{
    /// <summary>Half the width of a gate's corridor.</summary>
    public const float GateHalfWidth = 3f;

    /// <summary>How far behind the gate's line its corridor reaches (it encloses the trigger and the back stop).</summary>
    public const float GateDepth = 2.5f;

    /// <summary>How far the closed pocket of a landing reaches beyond the landing point.</summary>
    public const float LandingPocketDepth = 1.5f;

    /// <summary>Half the thickness of a gate's barrier, which stands across its corridor at the gate's position.</summary>
    public const float GateBarrierHalfThickness = 0.3f;

    /// <summary>Thickness of every border wall.</summary>
    public const float WallThickness = 0.5f;

    /// <summary>Room kept between an authored point and a wall's face, so a character can stand on it.</summary>
    public const float Clearance = 0.5f;

    /// <summary>A way out of the ring.</summary>
    /// <param name="Direction">Unit direction (x, z) from the platform's centre.</param>
    /// <param name="HalfWidth">Half the corridor's width.</param>
    /// <param name="Length">How far from the centre its side walls reach.</param>
    /// <param name="Closed">True when a wall closes its far end.</param>
    /// <param name="WalkableTo">How far from the centre a character can walk in it (a gate's barrier stops it earlier).</param>
    public readonly record struct Opening(Vector2 Direction, float HalfWidth, float Length, bool Closed, float WalkableTo);

    /// <summary>The openings in the ring of stage <paramref name="stage"/>, in the order the builder raises them.</summary>
    public static List<Opening> Openings(ArenaDefinition arena, int stage)
    {
        var openings = new List<Opening>();
        var platform = arena.Platforms[stage];
        if (stage < arena.Gates.Count)
        {
            var gate = arena.Gates[stage].Position;
            var reach = Offset(platform, gate).Length();
            Add(openings, platform, gate, GateHalfWidth, GateDepth, closed: false, walkableTo: reach - GateBarrierHalfThickness);
        }

        // The previous gate lands its characters on the apron behind the ring: a closed pocket leads them in.
        if (stage > 0 && stage - 1 < arena.Gates.Count && platform.Covers(arena.Gates[stage - 1].Landing))
        {
            Add(openings, platform, arena.Gates[stage - 1].Landing, GateHalfWidth, LandingPocketDepth, closed: true, walkableTo: float.PositiveInfinity);
        }

        if (FinishLane(arena) is { Stage: var laneStage, Lane: var lane } && laneStage == stage)
        {
            openings.Add(lane);
        }

        return openings;
    }

    /// <summary>
    /// The ×10 lane: a narrow closed corridor out of the ring of the platform that holds the finish zone, from the
    /// platform's centre towards the zone and just past it. Null without a finish zone on a platform outside its ring.
    /// </summary>
    public static (int Stage, Opening Lane)? FinishLane(ArenaDefinition arena)
    {
        if (arena.FinishZone is not { } zone)
        {
            return null;
        }

        for (var i = 0; i < arena.Platforms.Count; i++)
        {
            var platform = arena.Platforms[i];
            var offset = Offset(platform, zone.Position);
            var distance = offset.Length();
            if (platform.Covers(zone.Position) && distance > platform.BorderRadius)
            {
                var length = distance + zone.Size.Z * 0.5f;
                return (i, new Opening(offset / distance, zone.Size.X * 0.5f, length, Closed: true, WalkableTo: length));
            }
        }

        return null;
    }

    /// <summary>
    /// True when a character standing on <paramref name="point"/> (level space) keeps <paramref name="clearance"/>
    /// from every wall of stage <paramref name="stage"/>.
    /// </summary>
    public static bool IsWalkable(ArenaDefinition arena, int stage, Vector3 point, float clearance = Clearance) =>
        IsWalkable(arena.Platforms[stage], Openings(arena, stage), point, clearance);

    /// <summary>
    /// <see cref="IsWalkable(ArenaDefinition, int, Vector3, float)"/> with the stage's openings worked out before,
    /// for callers that ask many times.
    /// </summary>
    public static bool IsWalkable(PlatformDefinition platform, IReadOnlyList<Opening> openings, Vector3 point, float clearance = Clearance)
    {
        var p = Offset(platform, point);
        var wall = WallThickness * 0.5f + clearance;
        if (p.Length() <= platform.BorderRadius - wall)
        {
            return true;
        }

        for (var i = 0; i < openings.Count; i++)
        {
            var opening = openings[i];
            var along = Vector2.Dot(p, opening.Direction);
            var across = MathF.Abs(opening.Direction.X * p.Y - opening.Direction.Y * p.X);
            var end = MathF.Min(opening.WalkableTo - clearance, opening.Length - (opening.Closed ? wall : 0f));
            if (across <= opening.HalfWidth - wall && along >= 0f && along <= end)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The stage whose platform covers <paramref name="point"/>, or −1.</summary>
    public static int StageAt(ArenaDefinition arena, Vector3 point)
    {
        for (var i = 0; i < arena.Platforms.Count; i++)
        {
            if (arena.Platforms[i].Covers(point))
            {
                return i;
            }
        }

        return -1;
    }

    private static void Add(List<Opening> openings, PlatformDefinition platform, Vector3 point, float halfWidth, float beyond, bool closed, float walkableTo)
    {
        var offset = Offset(platform, point);
        var distance = offset.Length();
        if (distance + beyond <= platform.BorderRadius || distance < 1e-4f)
        {
            return;
        }

        openings.Add(new Opening(offset / distance, halfWidth, distance + beyond, closed, walkableTo));
    }

    private static Vector2 Offset(PlatformDefinition platform, Vector3 point) =>
        new(point.X - platform.Center.X, point.Z - platform.Center.Z);
}
