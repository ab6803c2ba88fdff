using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Twofold.Engine.Physics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Physics;

/// <summary>Bodies that left the world serving the next ones that come; measured alone, for the byte counts and the identifier counter.</summary>
[Collection(nameof(MeasuredAlone))]
public class BodyPoolTests
{
    public static TheoryData<string> LastLives => ["rolling", "kinematic", "static", "asleep", "resting on another", "locked and light"];

    /// <summary>
    /// Two worlds go through the same steps; then one body leaves each, and one world makes a new body while the
    /// other makes the old one over. The two bodies agree in every field, their simulation data, their place in the
    /// world's set and island, and the made-over body takes the identifier a new one would.
    /// </summary>
    [Theory]
    [MemberData(nameof(LastLives))]
    public void MadeOverBody_IsFieldForFieldWhatANewOneWouldBe(string lastLife)
    {
        var (plainWorld, plainOld) = Live(lastLife);
        var (pooledWorld, pooledOld) = Live(lastLife);
        plainWorld.Remove(plainOld);
        pooledWorld.Remove(pooledOld);

        var fresh = plainWorld.CreateRigidBody();
        var idBefore = World.RequestId();
        JitterBodyRenewal.Renew(pooledWorld, pooledOld);

        Assert.Equal(idBefore + 1, pooledOld.RigidBodyId);
        Assert.Same(pooledWorld, pooledOld.World);
        Assert.True(pooledOld.IsValid);
        Assert.Equal(Bytes(fresh), Bytes(pooledOld));
        Assert.Equal(SetIndex(fresh), SetIndex(pooledOld));
        Assert.Equal(SetIndex(fresh.Island), SetIndex(pooledOld.Island));
        Assert.Equal([fresh], fresh.Island.Bodies);
        Assert.Equal([pooledOld], pooledOld.Island.Bodies);
        Assert.Equal(
            (plainWorld.RigidBodies.Count, plainWorld.RigidBodies.ActiveCount, plainWorld.Islands.Count, plainWorld.Islands.ActiveCount),
            (pooledWorld.RigidBodies.Count, pooledWorld.RigidBodies.ActiveCount, pooledWorld.Islands.Count, pooledWorld.Islands.ActiveCount));
        foreach (var field in typeof(RigidBody).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var expected = field.GetValue(fresh);
            var actual = field.GetValue(pooledOld);
            if (expected is World or Island or JHandle<RigidBodyData> || field.Name == nameof(RigidBody.RigidBodyId))
            {
                continue; // compared above: each body's own
            }

            if (expected is System.Collections.IEnumerable collection)
            {
                Assert.Equal(collection.Cast<object>().Count(), ((System.Collections.IEnumerable)actual!).Cast<object>().Count());
                continue;
            }

            Assert.True(Equals(expected, actual), $"{field.Name}: {expected} in a new body, {actual} in the made-over one");
        }
    }

    /// <summary>
    /// Balls leaving play and coming back (from the game's code between steps and from callbacks), a new ball now and
    /// then, characters driving through them: poses and callbacks are the same, bit for bit, with bodies used again
    /// as with every body new.
    /// </summary>
    [Fact]
    public void BallsLeavingAndComing_PlayTheSameWithBodiesUsedAgainAsWithNewOnes()
    {
        var (pooled, reused) = Play(reuse: true);
        var (plain, none) = Play(reuse: false);

        Assert.Equal(plain, pooled);
        Assert.True(reused > 0, "bodies were used again");
        Assert.Equal(0, none);
    }

    /// <summary>
    /// A ball that leaves in a callback still names its object in the exits it sends that step, so its body is not
    /// handed to a ball that comes in the same callback; it serves the next ball after the following step.
    /// </summary>
    [Fact]
    public void BodyThatLeftInACallback_ServesTheNextBallOnlyAfterTheFollowingStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var groundLog = runtime.Ground().Log();
        var leaving = runtime.Ball("leaving", new Vector3(0, 1.5f, 0));
        var coming = runtime.Ball("coming", new Vector3(3, 0.5f, 0));
        var later = runtime.Ball("later", new Vector3(-3, 0.5f, 0));
        coming.GameObject.SetActive(false);
        later.GameObject.SetActive(false);
        var leftBody = leaving.Body;
        PhysicsBody? cameBody = null;
        leaving.Log().OnEnter = _ =>
        {
            leaving.GameObject.SetActive(false);
            coming.GameObject.SetActive(true);
            cameBody = coming.Body;
        };

        runtime.Steps(40);
        later.GameObject.SetActive(true);

        Assert.NotNull(leftBody);
        Assert.NotNull(cameBody);
        Assert.NotSame(leftBody, cameBody);
        Assert.Equal(["enter leaving", "exit leaving", "enter coming"], groundLog.Lines);
        Assert.Same(leftBody, later.Body);
        Assert.Same(later.GameObject, later.Body!.Owner);
    }

    /// <summary>
    /// Balls leaving play and coming back, and more balls coming than leave (served by the bodies made with the
    /// world), allocate nothing in the physics.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallsLeavingAndComingIntoPlay_AllocateNothing(bool moreComeThanLeave)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 48; i++)
        {
            var ball = runtime.Ball($"ball {i}", new Vector3((i % 8) - 4f, 0.5f + (i / 8), (i % 3) - 1f), 0.4f);
            ball.GameObject.SetActive(i < 24);
            balls.Add(ball);
        }

        // Eight balls come in each round; unless more come than leave, eight others leave and all come back.
        void Round(int round)
        {
            var coming = moreComeThanLeave ? 24 + (round * 8) : 24;
            var leaving = 8 * (round % 3);
            for (var i = 0; i < 8; i++)
            {
                balls[coming + i].GameObject.SetActive(true);
                balls[leaving + i].GameObject.SetActive(moreComeThanLeave);
            }

            runtime.Steps(2);
            for (var i = 0; i < 8 && !moreComeThanLeave; i++)
            {
                balls[coming + i].GameObject.SetActive(false);
                balls[leaving + i].GameObject.SetActive(true);
            }

            runtime.Steps(2);
        }

        runtime.Steps(5);
        Round(0);

        // No collection in the measured rounds: one started by another test's thread would make the runtime's own
        // caches build again on this thread, which is not the physics allocating.
        var quiet = GC.TryStartNoGCRegion(64L * 1024 * 1024);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round(1);
        Round(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (quiet && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
        {
            GC.EndNoGCRegion();
        }

        Assert.Equal(0, allocated);
    }

    private static (World World, RigidBody Body) Live(string lastLife)
    {
        var world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(20, 1, 20));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        var other = world.CreateRigidBody();
        other.AddShape(new SphereShape(0.5f));
        other.Position = new JVector(0, 0.5f, 0);
        var body = world.CreateRigidBody();
        body.AddShape(new SphereShape(0.5f));
        body.Position = new JVector(2, 0.5f, 0);
        body.Velocity = new JVector(-1, 0, 0.5f);
        body.AngularVelocity = new JVector(0, 2, 0);
        body.Friction = 0.7f;
        body.Restitution = 0.3f;
        body.Damping = (0.1f, 0.2f);
        body.Tag = "tag";
        body.AffectedByGravity = false;
        body.DeactivationTime = TimeSpan.FromSeconds(0.25);
        body.DeactivationThreshold = (0.5f, 0.5f);
        body.BeginCollide += _ => { };
        body.AddForce(new JVector(0, 3, 0));
        switch (lastLife)
        {
            case "kinematic":
                body.MotionType = MotionType.Kinematic;
                break;
            case "static":
                body.MotionType = MotionType.Static;
                break;
            case "resting on another":
                body.Position = new JVector(0, 1.5f, 0);
                body.Velocity = JVector.Zero;
                body.AffectedByGravity = true;
                break;
            case "locked and light":
                body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearZ | MotionAxes.AngularY;
                body.SetMassInertia(0.25f);
                body.EnableCcd = true;
                break;
        }

        for (var i = 0; i < 10; i++)
        {
            world.Step(0.02f, false);
        }

        if (lastLife == "asleep")
        {
            body.SetActivationState(false);
            world.Step(0.02f, false);
        }

        return (world, body);
    }

    private static byte[] Bytes(RigidBody body) => MemoryMarshal.AsBytes(new ReadOnlySpan<RigidBodyData>(ref body.Data)).ToArray();

    private static int SetIndex(IPartitionedSetIndex element) => element.SetIndex;

    /// <summary>A race of sorts, hashed: balls consumed on touching a character come back later, others are made.</summary>
    private static (string Trace, int Reused) Play(bool reuse)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.Bodies.Enabled = reuse;
        runtime.Ground();
        var shared = new List<string>();
        var seed = 777u;
        var balls = new List<Rigidbody>();
        var waiting = new Queue<Rigidbody>();
        var lastUser = new Dictionary<PhysicsBody, Rigidbody>(ReferenceEqualityComparer.Instance);
        var reused = 0;
        for (var i = 0; i < 30; i++)
        {
            balls.Add(runtime.Ball($"ball {i}", new Vector3(Next(ref seed, -6, 6), 0.5f, Next(ref seed, -6, 6)), 0.3f));
        }

        for (var i = 0; i < 3; i++)
        {
            var character = runtime.Ball($"character {i}", new Vector3(-8, 0.5f, -3 + (3 * i)), 0.5f);
            character.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(2.5f, 0, 0.3f * (i - 1));
            character.Log().Shared = shared;
            character.Log().OnEnter = collision =>
            {
                if (collision.GameObject.Name.StartsWith("ball", StringComparison.Ordinal) && collision.GameObject.ActiveSelf)
                {
                    collision.GameObject.SetActive(false);
                    waiting.Enqueue(collision.GameObject.GetComponent<Rigidbody>()!);
                }
            };
        }

        var sb = new System.Text.StringBuilder();
        for (var step = 0; step < 400; step++)
        {
            if (step % 25 == 0 && waiting.Count > 0)
            {
                var back = waiting.Dequeue();
                back.Transform.Position = new Vector3(Next(ref seed, -6, 6), 0.5f, Next(ref seed, -6, 6));
                back.GameObject.SetActive(true);
            }

            if (step % 40 == 0)
            {
                balls.Add(runtime.Ball($"ball made {step}", new Vector3(Next(ref seed, -6, 6), 0.5f, Next(ref seed, -6, 6)), 0.3f));
            }

            runtime.Steps(1);
            foreach (var ball in balls)
            {
                if (ball.Body is { } body)
                {
                    reused += lastUser.TryGetValue(body, out var user) && !ReferenceEquals(user, ball) ? 1 : 0;
                    lastUser[body] = ball;
                }

                sb.Append(ball.GameObject.ActiveSelf ? ball.Transform.Position.ToString() : "-").Append(';');
            }
        }

        foreach (var line in shared)
        {
            sb.Append(line).Append('\n');
        }

        return (Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(sb.ToString()))), reused);
    }

    private static float Next(ref uint seed, float min, float max)
    {
        seed = (seed * 1664525) + 1013904223;
        return min + ((max - min) * (seed >> 8) / (1 << 24));
    }
}
