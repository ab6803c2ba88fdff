/*
 * Checks how a rigid body responds to forces, frozen axes, hand-made moves and switching to
 * kinematic. Most tests place one ball, set its properties, run some steps and compare velocity
 * and pose with values worked out by hand. Gravity and damping are turned off where they would
 * disturb those numbers. Several comparisons are exact, because a frozen axis or a copied pose
 * must not drift at all.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// An impulse is divided by mass, so 10 on mass 2 gives 5, while a velocity change ignores mass
    /// and gives 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 1f, 10f, 10f)]
    [InlineData(ForceMode.Impulse, 2f, 10f, 5f)]
    [InlineData(ForceMode.VelocityChange, 2f, 10f, 10f)]
    public void InstantModes_ChangeVelocityAtOnce(ForceMode mode, float mass, float push, float expected)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(0, 5, 0));
        body.Mass = mass;

        body.AddForce(new Vector3(push, 0, 0), mode);

        // No step has run, so the velocity must change inside AddForce itself.
        Assert.Equal(new Vector3(expected, 0, 0), body.Velocity);
    }

    /// <summary>
    /// Both rows reach speed 1 in one 0.02 s step: 100 / 2 × 0.02 for the force, and 50 × 0.02 for
    /// the acceleration, which ignores mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 100f, 1f)]
    [InlineData(ForceMode.Acceleration, 2f, 50f, 1f)]
    public void ContinuousModes_ActDuringTheNextStep(ForceMode mode, float mass, float push, float expected)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(0, 5, 0));
        body.Mass = mass;
        body.UseGravity = false;
        body.LinearDamping = 0;

        body.AddForce(new Vector3(push, 0, 0), mode);
        Assert.Equal(Vector3.Zero, body.Velocity);
        runtime.Steps(1);

        Assert.Equal(expected, body.Velocity.X, 5);
        // The force acts for one step only; a second step that applied it again would give 2.
        runtime.Steps(1);
        Assert.Equal(expected, body.Velocity.X, 5);
    }

    [Fact]
    public void FrozenHeightAndRotation_HoldWhileMovingInThePlane()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        // Lies close enough to the character's path to be struck, so the frozen axes are also
        // tested under a collision.
        runtime.Ball("bump", new Vector3(3, 0.4f, 0.3f), 0.4f);
        var character = runtime.Ball("character", new Vector3(0, 0.6f, 0));
        character.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        character.LinearDamping = 0;
        // The upward speed of 4 is set again in each fixed update and must be dropped because
        // height is frozen.
        character.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(3, 4, 1);

        runtime.Steps(100);

        var t = character.Transform;
        Assert.Equal(0.6f, t.Position.Y);
        Assert.Equal(Quaternion.Identity, t.Rotation);
        Assert.Equal(0f, character.Velocity.Y);
        // 100 steps are 2 s, so free travel would be 6 in x and 2 in z; the lower bounds leave
        // room for what the bump costs.
        Assert.InRange(t.Position.X, 5.8f, 6.0001f);
        Assert.InRange(t.Position.Z, 1.9f, 2.1f);
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY)]
    [InlineData(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void FrozenAxes_DropTheirVelocity(RigidbodyConstraints frozen)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(1, 2, 3));
        body.UseGravity = false;
        body.Constraints = frozen;
        var driver = body.GameObject.AddComponent<VelocityDriver>();
        // Drives every axis in each step, so a frozen axis reads zero only if the engine removes
        // its velocity.
        driver.Velocity = new Vector3(1, 1, 1);
        driver.AngularVelocity = new Vector3(1, 1, 1);

        runtime.Steps(20);

        var p = body.Transform.Position;
        var v = body.Velocity;
        var w = body.AngularVelocity;
        Check(RigidbodyConstraints.FreezePositionX, p.X, 1, v.X);
        Check(RigidbodyConstraints.FreezePositionY, p.Y, 2, v.Y);
        Check(RigidbodyConstraints.FreezePositionZ, p.Z, 3, v.Z);
        Assert.Equal((frozen & RigidbodyConstraints.FreezeRotationX) != 0, w.X == 0);
        Assert.Equal((frozen & RigidbodyConstraints.FreezeRotationY) != 0, w.Y == 0);
        Assert.Equal((frozen & RigidbodyConstraints.FreezeRotationZ) != 0, w.Z == 0);

        // Tests both directions: a frozen axis keeps its exact start and zero velocity, and a free
        // axis must have moved and still be moving. The second half catches an engine that freezes
        // too much.
        void Check(RigidbodyConstraints flag, float position, float start, float velocity)
        {
            var isFrozen = (frozen & flag) != 0;
            Assert.Equal(isFrozen, position == start);
            Assert.Equal(isFrozen, velocity == 0);
        }
    }

    [Fact]
    public void MovingTheTransformByHand_TeleportsTheBodyAndKeepsItsVelocity()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(0, 10, 0));
        body.UseGravity = false;
        body.LinearDamping = 0;
        body.Velocity = new Vector3(1, 0, 0);
        runtime.Steps(5);

        body.Transform.Position = new Vector3(50, 10, 0);
        runtime.Steps(1);

        // One step at speed 1 adds 0.02 to the new position. The jump itself must not be turned
        // into velocity.
        Assert.Equal(50.02f, body.Transform.Position.X, 4);
        Assert.Equal(body.Transform.Position, body.Position);
        Assert.Equal(1f, body.Velocity.X, 5);
    }

    [Fact]
    public void DynamicBodies_WriteTheirPoseToTheTransformAfterEachStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(0, 10, 0));

        runtime.Steps(10);

        Assert.True(body.Transform.Position.Y < 10f);
        // Exact equality: the transform receives the body's pose itself, not a blended or rounded
        // one.
        Assert.Equal(body.Position, body.Transform.Position);
        Assert.Equal(body.Rotation, body.Transform.Rotation);
    }

    [Fact]
    public void SwitchingToKinematic_ZeroesVelocityAndStopsSimulation()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var body = runtime.Ball("ball", new Vector3(0, 10, 0));
        body.Velocity = new Vector3(5, 0, 0);
        runtime.Steps(3);

        body.IsKinematic = true;
        // Read before any step, so the setter itself must clear the velocity.
        Assert.Equal(Vector3.Zero, body.Velocity);
        var held = body.Transform.Position;
        runtime.Steps(20);

        Assert.Equal(held, body.Transform.Position);
        body.IsKinematic = false;
        runtime.Steps(20);
        // Dynamic again, the body must fall under gravity.
        Assert.True(body.Transform.Position.Y < held.Y - 0.5f);
        // An unchanged x shows that the earlier sideways speed of 5 does not come back with the
        // simulation.
        Assert.Equal(held.X, body.Transform.Position.X, 4);
    }
}
