using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Presentation;

namespace Twofold.Game.Simulation;

/// <summary>
/// Plays the player's character the way a decent player would: it runs for the ball of its own value that is
/// cheapest to reach, takes a gem when it lies close to that line, keeps out of the way of bigger characters,
/// steers round obstacles and along the walls the arena leaves (through a corridor's mouth, never into the ring),
/// and once its value matches heads for the gate, or for the ×10 lane when the way there is clear. It steers
/// through the "Horizontal" and "Vertical" axes, as a keyboard would, and uses no randomness, so a seeded race
/// plays the same way every time.
/// </summary>
public sealed class PlayerBot : Behaviour
{
    /// <summary>How far the bot looks for a ball of its value off its own stage.</summary>
    public const float ReachRadius = 20f;

    private const int Headings = 24;
    private const float LookAhead = 2.6f;
    private const float GemDetour = 5f;
    private const float GemReach = 12f;
    private const float MouthDepth = 2.5f;
    private const float StuckSeconds = 0.8f;
    private const float StuckDistance = 0.4f;
    private const float EscapeSeconds = 0.5f;

    /// <summary>Bigger characters closer than this are kept away from.</summary>
    public float dangerRadius = 3.5f;

    /// <summary>How often the bot looks again and changes its steering, like a player's reaction time.</summary>
    public float reactionSeconds = 0.25f;

    /// <summary>Whether the bot may take the ×10 lane when its way is clear.</summary>
    public bool takesFinishLane = true;

    /// <summary>The player's character, found on the first frame.</summary>
    public CharacterProperty? player;

    private readonly List<CollectableBall> balls = new(512);
    private readonly List<CharacterProperty> characters = [];
    private readonly List<PlayerController> controllers = [];
    private readonly List<ObstacleController> obstacles = [];
    private readonly List<Gem> gems = [];
    private readonly List<LevelArena> arenas = [];
    private readonly Vector2[] headings = new Vector2[Headings];

    private LevelArena? level;
    private List<ArenaGeometry.Opening>[] openings = [];
    private (int Stage, ArenaGeometry.Opening Lane)? lane;
    private Vector2 laneZone;
    private int laneChoice;
    private Vector2 stuckFrom;
    private float stuckFor;
    private float escapeFor;
    private Vector2 escape;
    private int escapeSide = 1;
    private float sinceLook = float.PositiveInfinity;
    private Vector2 held;
    private float lookSeconds;

    protected override void Awake()
    {
        for (var i = 0; i < Headings; i++)
        {
            var a = i * MathF.Tau / Headings;
            headings[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            player = FindPlayer();
            level = null;
            if (player is null)
            {
                return;
            }
        }

        sinceLook += Runtime.Time.DeltaTime;
        if (sinceLook >= reactionSeconds)
        {
            lookSeconds = float.IsPositiveInfinity(sinceLook) ? 0f : sinceLook;
            sinceLook = 0f;
            held = Steering(player);
        }

        Runtime.Input.SetAxis("Horizontal", held.X);
        Runtime.Input.SetAxis("Vertical", held.Y);
    }

    protected override void OnDisable()
    {
        Runtime.Input.SetAxis("Horizontal", 0f);
        Runtime.Input.SetAxis("Vertical", 0f);
    }

    /// <summary>The steering for <paramref name="me"/> this frame, as (x, z) in −1..1.</summary>
    public Vector2 Steering(CharacterProperty me)
    {
        FindArena();
        obstacles.Clear();
        Runtime.FindObjectsOfType(obstacles);
        characters.Clear();
        Runtime.FindObjectsOfType(characters);
        var position = Flat(me.Transform.Position);
        var radius = me.playerCollider?.Radius ?? 0.5f;
        var stage = me.currentStageOfCharacter;
        var arena = level?.arena;
        var platform = arena is not null && (uint)stage < (uint)arena.Platforms.Count ? arena.Platforms[stage] : null;

        var (goal, matched) = Goal(me, position, platform, radius);
        if (goal is not { } target)
        {
            return Vector2.Zero;
        }

        var waypoint = target;
        var freeRun = false;
        if (platform is not null)
        {
            (waypoint, freeRun) = Waypoint(platform, openings[stage], position, target, radius);
        }

        var toWaypoint = waypoint - position;
        if (toWaypoint.LengthSquared() < 1e-6f)
        {
            return Vector2.Zero;
        }

        var desired = Vector2.Normalize(toWaypoint);
        var steer = Avoid(me, position, radius, desired, platform, stage, freeRun, matched);
        return Unstick(me, position, desired, steer);
    }

    /// <summary>Where the bot wants to be: the gate or the lane once matched, else a ball of its value or a gem on the way.</summary>
    private (Vector2? Goal, bool Matched) Goal(CharacterProperty me, Vector2 position, PlatformDefinition? platform, float radius)
    {
        var gate = me.currentActiveGate;
        if (gate.IsAlive() && me.ballValue == gate.gateValue)
        {
            var gateGoal = Flat(gate.Transform.Position) + Flat(gate.Transform.Forward) * 1.2f;
            if (takesFinishLane && lane is { } l && l.Stage == me.currentStageOfCharacter && platform is not null)
            {
                var mouth = Flat(platform.Center) + LevelOffset + l.Lane.Direction * (platform.BorderRadius - MouthDepth);
                if (laneChoice == 0)
                {
                    laneChoice = l.Lane.HalfWidth > radius + 0.25f && Clear(position, mouth, radius + 0.6f) && Clear(mouth, laneZone, radius + 0.4f) ? 1 : -1;
                }

                if (laneChoice > 0)
                {
                    return (WithGem(me, position, laneZone, 2f), true);
                }
            }

            return (WithGem(me, position, gateGoal, 2.5f), true);
        }

        balls.Clear();
        Runtime.FindObjectsOfType(balls);

        // A character halved below its stage's smallest ball can only win its value back from a thrown ball,
        // which keeps the stage number of its template: then any ball of its value within reach will do.
        var ball = Cheapest(me, position, radius, sameStageOnly: true) ?? Cheapest(me, position, radius, sameStageOnly: false);
        if (ball is null)
        {
            return (platform is null ? null : Flat(platform.Center) + LevelOffset, false);
        }

        return (WithGem(me, position, Flat(ball.Transform.Position), GemDetour), false);
    }

    /// <summary>A gem instead of <paramref name="goal"/> when taking it first costs less than <paramref name="detour"/> of extra way.</summary>
    private Vector2 WithGem(CharacterProperty me, Vector2 position, Vector2 goal, float detour)
    {
        gems.Clear();
        Runtime.FindObjectsOfType(gems);
        var direct = Vector2.Distance(position, goal);
        var best = detour;
        var chosen = goal;
        foreach (var gem in gems)
        {
            if (!gem.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = Flat(gem.Transform.Position);
            var toGem = Vector2.Distance(position, at);
            if (toGem > GemReach || !OnStage(me.currentStageOfCharacter, at))
            {
                continue;
            }

            var extra = toGem + Vector2.Distance(at, goal) - direct;
            if (extra < best)
            {
                best = extra;
                chosen = at;
            }
        }

        return chosen;
    }

    private CollectableBall? Cheapest(CharacterProperty me, Vector2 position, float radius, bool sameStageOnly)
    {
        CollectableBall? chosen = null;
        var best = sameStageOnly ? float.PositiveInfinity : ReachRadius;
        foreach (var ball in balls)
        {
            if (ball.ballValue != me.ballValue || ball.GameObject.Layer == Layers.UncollectableBall
                || (sameStageOnly && ball.stageNumber != me.currentStageOfCharacter))
            {
                continue;
            }

            var at = Flat(ball.Transform.Position);
            var cost = Vector2.Distance(position, at);
            if (!sameStageOnly && cost > ReachRadius)
            {
                continue;
            }

            // A ball behind an obstacle or next to a bigger character costs more than its distance.
            if (!Clear(position, at, radius + 0.3f))
            {
                cost += 6f;
            }

            cost += Threat(me, at) * 8f;
            if (cost < best)
            {
                best = cost;
                chosen = ball;
            }
        }

        return chosen;
    }

    /// <summary>
    /// The next point on the way to <paramref name="target"/>: a corridor's mouth first when the bot and the
    /// target are not in the same part of the walkable area. True when the bot runs straight along a corridor.
    /// </summary>
    private (Vector2 Waypoint, bool FreeRun) Waypoint(PlatformDefinition platform, List<ArenaGeometry.Opening> ways, Vector2 position, Vector2 target, float radius)
    {
        var centre = Flat(platform.Center) + LevelOffset;
        var me = position - centre;
        var goal = target - centre;
        var ring = platform.BorderRadius;
        int mine = -1, theirs = -1;
        for (var i = 0; i < ways.Count; i++)
        {
            if (InOpening(ways[i], me, ring, 0f))
            {
                mine = i;
            }

            if (InOpening(ways[i], goal, ring, 0f))
            {
                theirs = i;
            }
        }

        if (mine >= 0 && mine != theirs)
        {
            // Back out of a corridor (a landing pocket) before turning.
            return (centre + ways[mine].Direction * (ring - MouthDepth - 1f), false);
        }

        if (theirs >= 0)
        {
            var way = ways[theirs];
            var across = MathF.Abs(Cross(way.Direction, me));
            var along = Vector2.Dot(me, way.Direction);
            if (along >= ring - MouthDepth - 0.5f && across <= way.HalfWidth - radius - 0.15f)
            {
                return (target, true);
            }

            return (centre + way.Direction * (ring - MouthDepth), false);
        }

        return (target, false);
    }

    /// <summary>The heading closest to <paramref name="desired"/> that keeps off obstacles, walls and bigger characters.</summary>
    private Vector2 Avoid(CharacterProperty me, Vector2 position, float radius, Vector2 desired, PlatformDefinition? platform, int stage, bool freeRun, bool matched)
    {
        var best = desired;
        var bestScore = Score(me, position, radius, desired, desired, platform, stage, freeRun, matched) + 0.05f;
        foreach (var heading in headings)
        {
            var score = Score(me, position, radius, heading, desired, platform, stage, freeRun, matched);
            if (score > bestScore)
            {
                bestScore = score;
                best = heading;
            }
        }

        return best;
    }

    private float Score(CharacterProperty me, Vector2 position, float radius, Vector2 heading, Vector2 desired, PlatformDefinition? platform, int stage, bool freeRun, bool matched)
    {
        var score = Vector2.Dot(heading, desired);
        foreach (var obstacle in obstacles)
        {
            var at = Flat(obstacle.Transform.Position);
            var reach = obstacle.Transform.LocalScale.X * 0.5f * 1.25f + radius + 0.35f;
            score -= 2.5f * RayPenalty(position, heading, at, reach);
        }

        foreach (var other in characters)
        {
            if (other == me || other.isOnGate || other.currentStageOfCharacter != stage || other.ballValue <= me.ballValue)
            {
                continue;
            }

            var at = Flat(other.Transform.Position);
            if (Vector2.DistanceSquared(at, position) > dangerRadius * dangerRadius)
            {
                continue;
            }

            var reach = (other.playerCollider?.Radius ?? 0.5f) + radius + 0.8f;
            score -= (matched ? 1f : 2f) * RayPenalty(position, heading, at, reach);
        }

        if (platform is not null && !freeRun)
        {
            var ways = openings[stage];
            for (var k = 1; k <= 3; k++)
            {
                var ahead = position + heading * (radius + 0.7f * k);
                if (!ArenaGeometry.IsWalkable(platform, ways, Level3(ahead), radius * 0.6f))
                {
                    score -= 1.6f / k;
                }
            }
        }

        return score;
    }

    /// <summary>How deep a step along <paramref name="heading"/> runs into the circle of <paramref name="reach"/> round <paramref name="at"/>: 0 to 1.</summary>
    private static float RayPenalty(Vector2 from, Vector2 heading, Vector2 at, float reach)
    {
        var to = at - from;
        var distance = to.Length();
        if (distance > LookAhead + reach)
        {
            return 0f;
        }

        var t = Math.Clamp(Vector2.Dot(to, heading), 0f, LookAhead);
        var miss = Vector2.Distance(from + heading * t, at);
        if (miss >= reach)
        {
            return 0f;
        }

        // Nearer obstacles weigh more than ones at the end of the look.
        return (1f - miss / reach) * (1f - 0.5f * t / LookAhead);
    }

    /// <summary>Turns aside for a moment when the bot has not moved although it steers.</summary>
    private Vector2 Unstick(CharacterProperty me, Vector2 position, Vector2 desired, Vector2 steer)
    {
        var dt = lookSeconds;
        if (escapeFor > 0f)
        {
            escapeFor -= dt;
            return escape;
        }

        var running = GameManager.instance.IsAlive() && GameManager.instance.isLevelStarted && !me.isOnGate
            && me.playerController is { isControlDisabled: false };
        if (!running || Vector2.DistanceSquared(position, stuckFrom) > StuckDistance * StuckDistance)
        {
            stuckFrom = position;
            stuckFor = 0f;
            return steer;
        }

        stuckFor += dt;
        if (stuckFor < StuckSeconds)
        {
            return steer;
        }

        stuckFor = 0f;
        escapeFor = EscapeSeconds;
        escapeSide = -escapeSide;
        escape = Vector2.Normalize(new Vector2(-desired.Y, desired.X) * escapeSide - desired * 0.5f);
        return escape;
    }

    /// <summary>True when no obstacle stands within <paramref name="reach"/> (beyond its own size) of the segment.</summary>
    private bool Clear(Vector2 from, Vector2 to, float reach)
    {        var along = to - from;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return true;
        }

        var unit = along / length;
        foreach (var obstacle in obstacles)
        {
            var at = Flat(obstacle.Transform.Position);
            var t = Math.Clamp(Vector2.Dot(at - from, unit), 0f, length);
            if (Vector2.Distance(from + unit * t, at) < obstacle.Transform.LocalScale.X * 0.5f * 1.25f + reach)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>How close bigger characters stand to a point: 0 (none near) to 1.</summary>
    private float Threat(CharacterProperty me, Vector2 point)
    {        var threat = 0f;
        foreach (var other in characters)
        {
            if (other == me || other.ballValue <= me.ballValue || other.currentStageOfCharacter != me.currentStageOfCharacter)
            {
                continue;
            }

            var d = Vector2.Distance(point, Flat(other.Transform.Position));
            threat = MathF.Max(threat, 1f - d / dangerRadius);
        }

        return threat;
    }

    private bool OnStage(int stage, Vector2 point)
    {
        var arena = level?.arena;
        return arena is null || (uint)stage >= (uint)arena.Platforms.Count || arena.Platforms[stage].Covers(Level3(point));
    }

    private void FindArena()
    {
        if (level.IsAlive() && level.GameObject.ActiveInHierarchy)
        {
            return;
        }

        arenas.Clear();
        Runtime.FindObjectsOfType(arenas);
        level = null;
        foreach (var candidate in arenas)
        {
            if (candidate.GameObject.ActiveInHierarchy && candidate.arena is not null)
            {
                level = candidate;
                break;
            }
        }

        laneChoice = 0;
        lane = null;
        if (level?.arena is not { } arena)
        {
            openings = [];
            return;
        }

        // Once per level: the walls do not move.
        openings = new List<ArenaGeometry.Opening>[arena.Platforms.Count];
        for (var i = 0; i < openings.Length; i++)
        {
            openings[i] = ArenaGeometry.Openings(arena, i);
        }

        lane = ArenaGeometry.FinishLane(arena);
        if (lane is { } l && arena.FinishZone is { } zone)
        {
            laneZone = Flat(zone.Position) + LevelOffset + l.Lane.Direction * 0.5f;
        }
    }

    private CharacterProperty? FindPlayer()
    {
        // Runs every frame while no player is found: reuse the list.
        controllers.Clear();
        Runtime.FindObjectsOfType(controllers);
        foreach (var controller in controllers)
        {
            if (controller.characterType == PlayerController.CharacterType.Player)
            {
                return controller.GetComponent<CharacterProperty>();
            }
        }

        return null;
    }

    private static bool InOpening(ArenaGeometry.Opening way, Vector2 p, float ring, float margin)
    {
        var along = Vector2.Dot(p, way.Direction);
        return along > ring - 0.3f && along <= way.Length + margin && MathF.Abs(Cross(way.Direction, p)) <= way.HalfWidth + margin;
    }

    /// <summary>Where the level's root stands: arena points are in its space (roots are not turned).</summary>
    private Vector2 LevelOffset => level.IsAlive() ? Flat(level.Transform.Position) : Vector2.Zero;

    private Vector3 Level3(Vector2 world)
    {
        var p = world - LevelOffset;
        return new Vector3(p.X, 0f, p.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
