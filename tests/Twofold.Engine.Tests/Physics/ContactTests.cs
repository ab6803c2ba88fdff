using System.Numerics;
using Twofold.Engine.Physics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Physics;

[Collection(nameof(MeasuredAlone))]
public class ContactTests
{
    [Fact]
    public void RestingContact_EntersOnce_AndExitsOnceWhenLifted()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 2, 0));
        var groundLog = ground.Log();
        var ballLog = ball.Log();

        runtime.Steps(200);
        Assert.Equal(["enter ball"], groundLog.Lines);
        Assert.Equal(["enter ground"], ballLog.Lines);
        Assert.True(ball.IsSleeping);
        Assert.Equal(1, runtime.Physics.ContactCount);

        ball.Transform.Position = new Vector3(0, 5, 0);
        runtime.Steps(5);

        Assert.Equal(["enter ball", "exit ball"], groundLog.Lines);
        Assert.Equal(["enter ground", "exit ground"], ballLog.Lines);
        Assert.Equal(0, runtime.Physics.ContactCount);
    }

    [Theory]
    [InlineData("platform gains a kinematic body")]
    [InlineData("ball's body is replaced")]
    public void RestingContact_WhoseBodyIsReplaced_EndsOnceAndBeginsOnceAgain(string change)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var platform = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.6f, 0));
        var ballLog = ball.Log();
        runtime.Steps(30);
        Assert.Equal(["enter ground"], ballLog.Lines);

        if (change == "platform gains a kinematic body")
        {
            platform.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        else
        {
            runtime.Destroy(ball);
            ball.GameObject.AddComponent<Rigidbody>();
        }

        runtime.Steps(30);

        Assert.Equal(["enter ground", "exit ground", "enter ground"], ballLog.Lines);
        Assert.Equal(1, runtime.Physics.ContactCount);
    }

    [Theory]
    [InlineData("ground destroyed", 1)]
    [InlineData("ground disabled", 1)]
    [InlineData("ground destroyed", 12)]
    [InlineData("ground disabled", 12)]
    public void GroundLeavingUnderRestingBalls_EndsEachContactOnce(string change, int balls)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.StaticBox("ground", Vector3.Zero, new Vector3(40, 1, 40));
        var wall = runtime.StaticBox("wall", new Vector3(0, 1.5f, -1.02f), new Vector3(40, 2, 1));
        var logs = new List<ContactLog>();
        for (var i = 0; i < balls; i++)
        {
            logs.Add(runtime.Ball($"ball {i}", new Vector3(i * 1.5f, 1.01f, 0)).Log());
        }

        var wallLog = wall.Log();
        runtime.Steps(200);
        Assert.All(logs, log => Assert.Contains("enter ground", log.Lines));
        var touching = runtime.Physics.ContactCount;

        if (change == "ground destroyed")
        {
            runtime.Destroy(ground.GameObject);
        }
        else
        {
            ground.GameObject.SetActive(false);
        }

        runtime.Steps(1);

        // Each ball's contact with the ground ends once; the wall's pairs are untouched by it.
        Assert.All(logs, log => Assert.Single(log.Lines, "exit ground"));
        Assert.Equal(touching - balls, runtime.Physics.ContactCount);
        Assert.DoesNotContain(wallLog.Lines, line => line.StartsWith("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void Collision_DescribesTheOtherParty_DuringItsCallback()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(2, 1, 0));
        Seen? toBall = null;
        Seen? toGround = null;
        ball.Log().OnEnter = c => toBall = Seen.Of(c);
        ground.Log().OnEnter = c => toGround = Seen.Of(c);

        runtime.Steps(50);

        Assert.NotNull(toBall);
        Assert.NotNull(toGround);
        Assert.Same(ground, toBall.Collider);
        Assert.Same(ground.GameObject, toBall.GameObject);
        Assert.Null(toBall.Rigidbody);
        Assert.Same(ball, toGround.Rigidbody);
        Assert.Equal(2f, toBall.Point.X, 2);
        Assert.Equal(0f, toBall.Point.Y, 1);
        Assert.True(Vector3.Distance(Vector3.UnitY, toBall.Normal) < 1e-5f, $"normal {toBall.Normal}");
        Assert.Equal(-toBall.Normal, toGround.Normal);
    }

    [Fact]
    public void ContactEvents_AllocateNothing_OnceWarm()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            var ball = runtime.Ball($"ball {i}", new Vector3(i * 2f, 0.5f, 0));
            ball.GameObject.AddComponent<ContactCounter>();
            balls.Add(ball);
        }

        // Bounce every ball up and let it land again: each cycle ends and begins eight contacts.
        void Cycle()
        {
            foreach (var ball in balls)
            {
                ball.Velocity = new Vector3(0, 3, 0);
            }

            runtime.Steps(60);
        }

        // Jitter2's pool of arbiters grows to the most pairs touching at once, which the first landing need not reach.
        Cycle();
        Cycle();
        var counter = balls[0].GetComponent<ContactCounter>()!;
        var enters = counter.Enters;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(counter.Enters > enters && counter.Exits > 0, "the balls must leave the ground and land again");
        Assert.Equal(0, allocated);
    }

    private sealed class ContactCounter : Behaviour
    {
        public int Enters;
        public int Exits;

        protected internal override void OnCollisionEnter(Collision collision) => Enters += collision.GameObject.Name.Length > 0 ? 1 : 0;

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    private sealed record Seen(Collider Collider, GameObject GameObject, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal)
    {
        public static Seen Of(Collision c) => new(c.Collider, c.GameObject, c.Rigidbody, c.ContactPoint, c.Normal);
    }

    [Fact]
    public void TouchingSeveralCollidersOfOneObject_IsOneContact()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var floor = runtime.CreateObject("floor");
        for (var i = 0; i < 2; i++)
        {
            var tile = floor.AddComponent<BoxCollider>();
            tile.Size = new Vector3(1, 1, 4);
            tile.Center = new Vector3(i - 0.5f, -0.5f, 0);
        }

        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = floor.Log();

        runtime.Steps(100);

        Assert.True(ball.IsSleeping);
        Assert.Equal(0f, ball.Transform.Position.X, 2);
        Assert.Equal(["enter ball"], log.Lines);
        Assert.Equal(1, runtime.Physics.ContactCount);
    }

    [Fact]
    public void RollingAcrossBoxSeams_IsOneContact()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var floor = runtime.CreateObject("floor");
        for (var i = 0; i < 10; i++)
        {
            var tile = floor.AddComponent<BoxCollider>();
            tile.Size = new Vector3(1, 1, 4);
            tile.Center = new Vector3(i, -0.5f, 0);
        }

        var ball = runtime.Ball("ball", new Vector3(0, 0.3f, 0), 0.3f);
        ball.LinearDamping = ball.AngularDamping = 0;
        ball.Velocity = new Vector3(4, 0, 0);
        ball.AngularVelocity = new Vector3(0, 0, -4 / 0.3f);
        var log = floor.Log();

        runtime.Steps(100);

        Assert.InRange(ball.Transform.Position.X, 7.5f, 9f);
        Assert.Equal(["enter ball"], log.Lines);
    }

    [Fact]
    public void RollingOverATriangleMesh_IsOneContact()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        const int n = 8;
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                vertices.Add(new Vector3(x - (n / 2f), 0, z - (n / 2f)));
            }
        }

        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = (z * (n + 1)) + x;
                triangles.AddRange([i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2]);
            }
        }

        var track = runtime.CreateObject("track").AddComponent<MeshCollider>();
        track.Mesh = new CollisionMesh([.. vertices], [.. triangles]);
        var ball = runtime.Ball("ball", new Vector3(-3.5f, 0.5f, 0.2f));
        ball.Velocity = new Vector3(3, 0, 0.3f);
        ball.AngularVelocity = new Vector3(0.6f, 0, -6f);
        var log = track.Log();

        runtime.Steps(80);

        Assert.True(ball.Transform.Position.X > 0, $"ball at {ball.Transform.Position}");
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(["enter ball"], log.Lines);
    }

    [Fact]
    public void ChildColliders_FormOneCompoundBody()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("cart", new Vector3(0, 1, 0));
        var wheel = runtime.CreateObject("wheel", ball.Transform);
        wheel.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        wheel.AddComponent<SphereCollider>().Radius = 0.5f;
        var groundLog = ground.Log();
        var wheelLog = wheel.Log();
        var cartLog = ball.Log();

        runtime.Steps(100);

        Assert.Equal(["enter ground"], cartLog.Lines);
        Assert.Equal(2, runtime.Physics.BodyCount);
        Assert.Equal(["enter cart"], groundLog.Lines);
        Assert.Empty(wheelLog.Lines);
        Assert.Equal(ball.Transform.Position.Y, wheel.Transform.Position.Y, 2);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SleepingBall_StillReportsTheContactWhenSomethingRunsIntoIt(bool kinematicMover)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var mover = runtime.Ball("mover", new Vector3(-4, 0.55f, 0));
        if (kinematicMover)
        {
            mover.IsKinematic = true;
        }
        else
        {
            mover.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            mover.UseGravity = false;
        }

        var ballLog = ball.Log();
        var moverLog = mover.Log();
        runtime.Steps(120);
        Assert.True(ball.IsSleeping);
        mover.Transform.Position = new Vector3(-3, 0.55f, 0);
        if (!kinematicMover)
        {
            mover.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(4, 0, 0);
        }

        for (var i = 1; i <= 40; i++)
        {
            if (kinematicMover)
            {
                mover.Transform.Position = new Vector3(-3 + (0.08f * i), 0.55f, 0);
            }

            runtime.Steps(1);
        }

        Assert.Equal(["enter ground", "enter mover"], ballLog.Lines.Take(2));
        Assert.Contains("enter ball", moverLog.Lines);
        Assert.True(ball.Transform.Position.X > 0.3f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void SleepingBallInsideATrigger_StaysInside()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var zone = runtime.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = zone.Log();

        runtime.Steps(200);

        Assert.True(ball.IsSleeping);
        Assert.Equal(["trigger-enter ball"], log.Lines);
        Assert.Equal(1, runtime.Physics.TriggerOverlapCount);
    }

    [Theory]
    [InlineData("teleported far away")]
    [InlineData("shot out in one step")]
    [InlineData("another ball bounces elsewhere")]
    public void BallInsideAStaticTrigger_ExitsOnlyWhenItLeaves(string what)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.StaticBox("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 20));
        var zone = runtime.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), trigger: true);
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        var other = runtime.Ball("other", new Vector3(8, 0.5f, 0));
        var log = zone.Log();
        runtime.Steps(100);

        var leaves = what != "another ball bounces elsewhere";
        switch (what)
        {
            case "teleported far away":
                ball.Transform.Position = new Vector3(40, 0.5f, 0);
                break;
            case "shot out in one step":
                ball.Velocity = new Vector3(400, 0, 0);
                break;
            default:
                other.Velocity = new Vector3(0, 4, 0);
                break;
        }

        runtime.Steps(60);

        Assert.Equal(leaves ? ["trigger-enter ball", "trigger-exit ball"] : ["trigger-enter ball"], log.Lines);
        Assert.Equal(leaves ? 0 : 1, runtime.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void Triggers_DoNotPush_AndStaticPairsRaiseNothing()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var zone = runtime.StaticBox("zone", Vector3.Zero, new Vector3(2, 0.2f, 2), trigger: true);
        var wall = runtime.StaticBox("wall", new Vector3(0.9f, 0, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var ball = runtime.Ball("ball", new Vector3(0, 2, 0), 0.25f);
        var zoneLog = zone.Log();
        var wallLog = wall.Log();

        runtime.Steps(60);

        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Equal(["trigger-enter ball", "trigger-exit ball"], zoneLog.Lines);
        Assert.Empty(wallLog.Lines);
    }

    [Fact]
    public void Callbacks_GoOutSortedByInstanceId()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var shared = new List<string>();
        var ground = runtime.Ground();
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var b = runtime.Ball($"ball{i}", new Vector3((3 - i) * 2f, 0.45f, 0));
            b.Log().Shared = shared;
            balls.Add(b);
        }

        ground.Log().Shared = shared;
        runtime.Steps(1);

        Assert.Equal(
            [
                "ground: enter ball0 @0.02", "ball0: enter ground @0.02",
                "ground: enter ball1 @0.02", "ball1: enter ground @0.02",
                "ground: enter ball2 @0.02", "ball2: enter ground @0.02",
                "ground: enter ball3 @0.02", "ball3: enter ground @0.02",
            ],
            shared);
    }
}
