using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Characters;
using Twofold.Game.Content;

namespace Twofold.Game.Levels;

/// <summary>
/// Keeps the balls of a level where characters can take them. A thrown ball can fly over a wall onto an apron, or
/// be pushed into a gate's corridor and against (or behind) its barrier; a rival that heads for it there is stuck
/// for good, and a pile of them blocks the gate. A few times a second every ball outside its ring (landing pockets
/// aside) or off its platform is put back inside the ring, on the line from the centre, and stopped; a ball that
/// fell off the platforms goes back onto the nearest one.
/// </summary>
public sealed class BallKeeper : Behaviour
{
    private const float CheckSeconds = 0.25f;
    private const float Inset = 2.5f;
    private const float Clearance = 0.5f;

    private readonly List<CollectableBall> balls = new(512);
    private List<ArenaGeometry.Opening>[] pockets = [];
    private ArenaDefinition? arena;
    private float sinceCheck;

    protected override void Start()
    {
        arena = GetComponent<LevelArena>()?.arena;
        if (arena is null)
        {
            return;
        }

        // Balls may lie in a landing pocket (characters come from there); corridors that end at a barrier are no place for them.
        pockets = new List<ArenaGeometry.Opening>[arena.Platforms.Count];
        for (var i = 0; i < pockets.Length; i++)
        {
            pockets[i] = [];
            var landingOfPrevious = i > 0 && i - 1 < arena.Gates.Count ? arena.Gates[i - 1].Landing : (Vector3?)null;
            foreach (var way in ArenaGeometry.Openings(arena, i))
            {
                if (landingOfPrevious is { } landing && Vector2.Dot(Flat(landing - arena.Platforms[i].Center), way.Direction) > 0f && way.Closed
                    && way.HalfWidth >= ArenaGeometry.GateHalfWidth)
                {
                    pockets[i].Add(way);
                }
            }
        }
    }

    protected override void Update()
    {
        sinceCheck += Runtime.Time.DeltaTime;
        if (arena is null || sinceCheck < CheckSeconds)
        {
            return;
        }

        sinceCheck = 0f;
        balls.Clear();
        Runtime.FindObjectsOfType(balls);
        foreach (var ball in balls)
        {
            var world = ball.Transform.Position;
            var local = Transform.InverseTransformPoint(world);
            var stage = ArenaGeometry.StageAt(arena, local);
            var fell = stage < 0 || local.Y < arena.Platforms[stage].Center.Y;
            if (fell)
            {
                // Back onto the platform it fell from, the nearest one: a thrown ball keeps its template's stage
                // number (0), and one thrown off stage 1 or 2 must not land on stage 0, out of its thrower's reach.
                stage = NearestPlatform(arena, local);
            }

            var platform = arena.Platforms[stage];
            if (!fell && ArenaGeometry.IsWalkable(platform, pockets[stage], local, Clearance))
            {
                continue;
            }

            var from = Flat(local - platform.Center);
            var direction = from.LengthSquared() > 1e-6f ? Vector2.Normalize(from) : Vector2.UnitY;
            var back = platform.Center + new Vector3(direction.X, 0f, direction.Y) * (platform.BorderRadius - Inset);
            back.Y = platform.Center.Y + platform.Size.Y * 0.5f + 0.6f;
            ball.Transform.Position = Transform.TransformPoint(back);
            if (ball.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The platform whose footprint lies nearest to the point on the ground plane.</summary>
    internal static int NearestPlatform(ArenaDefinition arena, Vector3 point)
    {
        var nearest = 0;
        var best = float.PositiveInfinity;
        for (var i = 0; i < arena.Platforms.Count; i++)
        {
            var p = arena.Platforms[i];
            var dx = MathF.Max(MathF.Abs(point.X - p.Center.X) - p.Size.X / 2f, 0f);
            var dz = MathF.Max(MathF.Abs(point.Z - p.Center.Z) - p.Size.Z / 2f, 0f);
            var d = dx * dx + dz * dz;
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
