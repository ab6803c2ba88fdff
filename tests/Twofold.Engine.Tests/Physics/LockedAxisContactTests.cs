using System.Numerics;
using Twofold.Engine.Diagnostics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class LockedAxisContactTests
{
    // A body held in height with no rotation cannot answer a push straight up or down: the solver's response
    // along that normal is zero, and it used to divide by it and spread NaN to everything touching, or flung the body far off.
    [Theory]
    [InlineData(0f, 0.45f, 0f)]      // resting on top of the box
    [InlineData(0f, -1.45f, 0f)]     // just under it
    [InlineData(0.3f, 0.45f, 2f)]    // sliding across its top
    public void ABodyLockedInHeight_TouchingAFaceAlongItsLockedAxis_StaysFinite(float x, float y, float speed)
    {
        var capture = new CaptureLogSink();
        var runtime = new GameRuntime(log: new Log(capture)) { RethrowCallbackExceptions = true };
        runtime.StaticBox("roller", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var character = runtime.Ball("Character", new Vector3(x, y, 0));
        character.UseGravity = false;
        character.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        character.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(speed, 0, 0);

        runtime.Steps(30);

        Assert.Empty(capture.Errors);
        Assert.Equal(y, character.Transform.Position.Y, 4);
        Assert.Equal(x + speed * 0.6f, character.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1e-5f)]
    [InlineData(-3e-4f)]
    [InlineData(0.02f)]
    public void ABodyLockedInHeight_PushedIntoAWallTiltedAHair_StaysFiniteAndIsStopped(float tilt)
    {
        var capture = new CaptureLogSink();
        var runtime = new GameRuntime(log: new Log(capture)) { RethrowCallbackExceptions = true };
        var wall = runtime.StaticBox("wall", new Vector3(0, 0.5f, 3f), new Vector3(4, 3, 2));
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
        var character = runtime.Ball("Character", new Vector3(0.2f, 0.5f, 0));
        character.UseGravity = false;
        character.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
        character.GameObject.AddComponent<VelocityDriver>().Velocity = new Vector3(0.3f, 0, 4f);

        runtime.Steps(60);

        var p = character.Transform.Position;
        Assert.Empty(capture.Errors);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), p.ToString());
        Assert.Equal(0.5f, p.Y, 4);
        Assert.InRange(p.Z, 1.3f, 1.6f);
    }
}
