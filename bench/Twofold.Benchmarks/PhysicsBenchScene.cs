using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Benchmarks;

/// <summary>
/// The benchmark scene, built twice: through the engine's physics adapter and as a raw Jitter2 world with the same
/// bodies. Six characters circle on a lane (velocity set every step, height frozen, hovering just above the
/// platform) through four triggers; 150 balls rest (and sleep) on a static box platform; 40 static boxes make the
/// borders, obstacles and barriers outside the lane. In the ploughing variant the lane runs through the balls and
/// the balls are put back on their grid every <see cref="ResetInterval"/> steps, so the characters keep running
/// into resting balls.
/// </summary>
internal static class PhysicsBenchScene
{
    public const float Step = 0.02f;
    public const int CharacterCount = 6;
    public const int BallCount = 150;
    public const int BoxCount = 40;
    public const int TriggerCount = 4;
    public const int ResetInterval = 250;
    private const float LaneRadius = 8f;
    private const float PloughingRadius = 3f;
    private const float AngularSpeed = 0.5f;
    private const float CharacterHeight = 0.6f;

    /// <summary>Where a character should be at a step: on the outer lane, or on the lane through the balls.</summary>
    public static Vector3 LanePoint(bool ploughing, int character, int step)
    {
        var angle = (character * MathF.Tau / CharacterCount) + (AngularSpeed * Step * step);
        var radius = ploughing ? PloughingRadius : LaneRadius;
        return new Vector3(radius * MathF.Cos(angle), CharacterHeight, radius * MathF.Sin(angle));
    }

    /// <summary>The velocity that brings a character from where it is to its path point of the next step.</summary>
    public static Vector3 Steer(bool ploughing, Vector3 position, int character, int step) =>
        (LanePoint(ploughing, character, step + 1) - position) / Step;

    public static Vector3 BallPosition(int i) => new(-4.5f + (0.7f * (i % 15)), 0.3f, -3.5f + (0.7f * (i / 15)));

    public static IEnumerable<(Vector3 Position, Vector3 Size)> Boxes()
    {
        // Four borders, then obstacles and barriers on a ring outside the lane.
        yield return (new Vector3(0, 1, 14.5f), new Vector3(30, 2, 1));
        yield return (new Vector3(0, 1, -14.5f), new Vector3(30, 2, 1));
        yield return (new Vector3(14.5f, 1, 0), new Vector3(1, 2, 30));
        yield return (new Vector3(-14.5f, 1, 0), new Vector3(1, 2, 30));
        for (var i = 0; i < BoxCount - 4; i++)
        {
            var angle = i * MathF.Tau / (BoxCount - 4);
            yield return (new Vector3(12f * MathF.Cos(angle), 0.5f, 12f * MathF.Sin(angle)), new Vector3(0.8f, 1, 0.8f));
        }
    }

    public static IEnumerable<Vector3> TriggerPositions()
    {
        for (var i = 0; i < TriggerCount; i++)
        {
            var angle = (i * MathF.Tau / TriggerCount) + 0.3f;
            yield return new Vector3(LaneRadius * MathF.Cos(angle), 1, LaneRadius * MathF.Sin(angle));
        }
    }

    /// <summary>The scene through the adapter; returns the characters' and the balls' rigid bodies.</summary>
    public static (Rigidbody[] Characters, Rigidbody[] Balls) BuildAdapter(GameRuntime runtime, bool ploughing)
    {
        var balls = new Rigidbody[BallCount];
        var layers = runtime.Physics.Layers;
        layers.SetCollides(6, 9, false);
        var platform = runtime.CreateObject("platform");
        platform.Layer = 9;
        platform.Transform.Position = new Vector3(0, -0.5f, 0);
        platform.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);

        for (var i = 0; i < BallCount; i++)
        {
            var ball = runtime.CreateObject("ball");
            ball.Layer = 10;
            ball.Transform.Position = BallPosition(i);
            ball.AddComponent<SphereCollider>().Radius = 0.3f;
            balls[i] = ball.AddComponent<Rigidbody>();
        }

        foreach (var (position, size) in Boxes())
        {
            var box = runtime.CreateObject("box");
            box.Transform.Position = position;
            box.AddComponent<BoxCollider>().Size = size;
        }

        foreach (var position in TriggerPositions())
        {
            var zone = runtime.CreateObject("zone");
            zone.Transform.Position = position;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
        }

        var characters = new Rigidbody[CharacterCount];
        for (var c = 0; c < CharacterCount; c++)
        {
            var go = runtime.CreateObject("character");
            go.Layer = 6;
            go.Transform.Position = LanePoint(ploughing, c, 0);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = go.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            body.UseGravity = false;
            body.LinearDamping = 0;
            characters[c] = body;
        }

        return (characters, balls);
    }

    /// <summary>The same bodies in a plain Jitter2 world; returns the characters and the balls.</summary>
    public static (RigidBody[] Characters, RigidBody[] Balls) BuildRaw(World world, bool ploughing)
    {
        var balls = new RigidBody[BallCount];
        var triggers = new HashSet<IDynamicTreeProxy>();
        world.BroadPhaseFilter = new TriggerFilter(triggers);
        AddStatic(world, new Vector3(0, -0.5f, 0), new BoxShape(30, 1, 30));
        for (var i = 0; i < BallCount; i++)
        {
            var ball = world.CreateRigidBody();
            ball.AddShape(new SphereShape(0.3f));
            ball.SetMassInertia(1f);
            ball.Position = BallPosition(i);
            balls[i] = ball;
        }

        foreach (var (position, size) in Boxes())
        {
            AddStatic(world, position, new BoxShape(size));
        }

        foreach (var position in TriggerPositions())
        {
            var shape = new BoxShape(2, 2, 2);
            triggers.Add(shape);
            AddStatic(world, position, shape);
        }

        var characters = new RigidBody[CharacterCount];
        for (var c = 0; c < CharacterCount; c++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(0.5f));
            body.SetMassInertia(1f);
            body.Position = LanePoint(ploughing, c, 0);
            body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearZ;
            body.AffectedByGravity = false;
            body.Damping = (0, body.Damping.angular);
            characters[c] = body;
        }

        return (characters, balls);
    }

    private static void AddStatic(World world, Vector3 position, RigidBodyShape shape)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = position;
        body.MotionType = MotionType.Static;
    }

    /// <summary>What a raw Jitter2 user needs at least: trigger volumes must not collide.</summary>
    private sealed class TriggerFilter(HashSet<IDynamicTreeProxy> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) => !triggers.Contains(proxyA) && !triggers.Contains(proxyB);
    }
}
