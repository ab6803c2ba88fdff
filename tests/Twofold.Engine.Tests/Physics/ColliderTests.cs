/*
 * Checks that collider shapes, and changes made to them while the world runs, reach the physics
 * simulation. The tests share a pattern: let a ball or box settle, alter a size, scale, pose or
 * enabled flag, step again and read the resting height. That height equals the distance from the
 * object's centre to its underside, since the ground's surface is at 0.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class ColliderTests
{
    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    public void ChangingTheRadius_TakesEffect(float radius)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        runtime.Steps(100);
        // The ball must be asleep first, so the test also shows that a new radius acts on a
        // sleeping body.
        Assert.True(ball.IsSleeping);

        ball.GetComponent<SphereCollider>()!.Radius = radius;
        runtime.Steps(100);

        // The ball rests at a height of one radius. At 1 it begins half sunk in the ground and has
        // to be pushed out to between 0.97 and 1.01.
        Assert.InRange(ball.Transform.Position.Y, radius - 0.03f, radius + 0.01f);
    }

    [Fact]
    public void ScaleMultipliesSizes_AndIsNoticedAtRunTime()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        runtime.Steps(50);

        ball.Transform.LocalScale = new Vector3(2, 2, 2);
        runtime.Steps(100);

        // A scale of 2 doubles the radius of 0.5, so the centre rests near 1.
        Assert.InRange(ball.Transform.Position.Y, 0.97f, 1.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StaticCollider_FollowsItsMovedTransform(bool throughParent)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var platform = runtime.StaticBox("platform", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var holder = runtime.CreateObject("holder");
        platform.Transform.SetParent(holder.Transform);
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        runtime.Steps(100);

        for (var i = 1; i <= 50; i++)
        {
            var moved = throughParent ? holder.Transform : platform.Transform;
            // Fifty moves of 0.02 raise the platform's top from 0 to 1 and the ball from 0.5 to
            // 1.5. In the parent case the platform's local pose never changes, so the collider has
            // to notice its ancestor's move.
            moved.Position = new Vector3(0, (throughParent ? 0f : -0.5f) + (0.02f * i), 0);
            // Someone else (the renderer) reading the pose in between must not hide the move.
            _ = platform.Transform.LocalToWorld;
            runtime.Steps(1);
        }

        runtime.Steps(20);
        Assert.InRange(ball.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void DisabledCollider_TakesNoPart_UntilEnabledAgain()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        ground.Enabled = false;
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0));
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, -0.5f, 0);
        runtime.Steps(20);
        // Without gravity the ball sinks at 0.5 per second; an active ground would have held it at
        // 0.5.
        Assert.True(ball.Transform.Position.Y < 0.4f);

        // The downward velocity is not reset, so the ball stays at the surface only if the ground
        // collides again.
        ball.Transform.Position = new Vector3(0, 0.5f, 0);
        ground.Enabled = true;
        runtime.Steps(60);

        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, runtime.Physics.ContactCount);
    }

    [Fact]
    public void ConvexMesh_RestsOnItsHull()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var go = runtime.CreateObject("crate");
        go.Transform.Position = new Vector3(0, 2, 0);
        Vector3[] corners =
        [
            new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
            new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
        ];
        var hull = go.AddComponent<MeshCollider>();
        // The index list names corners 0, 1 and 2 only, so the unit box that should rest at 0.5
        // has to come from the points.
        hull.Mesh = new CollisionMesh(corners, [0, 1, 2]);
        hull.Convex = true;
        go.AddComponent<Rigidbody>();

        runtime.Steps(150);

        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void InstantiatedCopies_GetTheirOwnBodies()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var template = runtime.CreateTemplate("ball");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        var live = runtime.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        runtime.Steps(5);

        // Copies an object that is already simulated and falling, not the template, so the copy
        // must get a new body at its own position.
        var copy = runtime.Instantiate(live, new Vector3(5, 3, 0), Quaternion.Identity);
        runtime.Steps(100);

        // Ground, live and copy; the template adds no body.
        Assert.Equal(3, runtime.Physics.BodyCount);
        Assert.InRange(live.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(5f, copy.Transform.Position.X, 3);
    }
}
