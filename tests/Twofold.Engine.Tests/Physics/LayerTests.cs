/*
 * Checks that the layer matrix decides which colliders meet, for solid contacts and triggers
 * alike. The first test compares the game's layer file with a list of switched-off pairs; the
 * others run small scenes and read the contact logs. Changes to an object's layer or to the matrix
 * while the scene runs must begin or end contacts at the next step.
 */
using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

public class LayerTests
{
    private const int Character = 6;
    private const int Ground = 9;
    private const int Ball = 10;

    [Fact]
    public void GameLayerFile_SwitchesOffExactlyTheListedPairs()
    {
        var matrix = CollisionMatrix.Load(PhysicsTestKit.ContentPath("physics.json"));
        (int, int)[] off = [(17, 8), (16, 6), (16, 17), (6, 9), (17, 9)];

        // Goes through the full square of layers, so it also proves that the matrix is symmetric
        // and that no unlisted pair is off.
        for (var a = 0; a < CollisionMatrix.LayerCount; a++)
        {
            for (var b = 0; b < CollisionMatrix.LayerCount; b++)
            {
                var listed = off.Contains((a, b)) || off.Contains((b, a));
                Assert.Equal(!listed, matrix.Collides(a, b));
            }
        }

        Assert.Equal(9, matrix.NameToLayer("Ground"));
        Assert.Equal("Default", matrix.LayerName(0));
    }

    [Fact]
    public void SwitchedOffPair_NeverTouches()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.LoadLayers(PhysicsTestKit.ContentPath("physics.json"));
        var ground = runtime.Ground(Ground);
        // Starts 0.05 into the ground, as the ball does, so only the layers can explain why one
        // falls and the other is held.
        var character = runtime.Ball("character", new Vector3(0, 0.45f, 0), layer: Character);
        var ball = runtime.Ball("ball", new Vector3(3, 0.45f, 0), layer: Ball);
        var groundLog = ground.Log();
        var characterLog = character.Log();

        runtime.Steps(60);

        Assert.Empty(characterLog.Lines);
        Assert.Equal(["enter ball"], groundLog.Lines);
        Assert.True(character.Transform.Position.Y < -3f);
        Assert.True(ball.Transform.Position.Y > 0.4f);
    }

    [Fact]
    public void ChangingALayer_ChangesContactsFromTheNextStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.LoadLayers(PhysicsTestKit.ContentPath("physics.json"));
        var ground = runtime.Ground(Ground);
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0), layer: Ball);
        var log = ground.Log();
        // Two seconds, long enough for the ball to sleep; the layer change must therefore also
        // reach a sleeping body.
        runtime.Steps(100);
        Assert.True(ball.IsSleeping);
        Assert.Equal(["enter ball"], log.Lines);

        ball.GameObject.Layer = Character;
        runtime.Steps(1);
        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        runtime.Steps(10);
        // With the contact gone, the ball must sink into the ground rather than stay asleep at
        // 0.5.
        Assert.True(ball.Transform.Position.Y < 0.3f);

        // The ball's centre is now less than its radius above the ground's top, so the two still
        // overlap and the restored layer gives a new enter in the very next step.
        ball.GameObject.Layer = Ball;
        runtime.Steps(1);
        Assert.Equal(["enter ball", "exit ball", "enter ball"], log.Lines);
    }

    [Fact]
    public void EditingTheMatrix_TakesEffectAtTheNextStep()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        var ground = runtime.Ground();
        var ball = runtime.Ball("ball", new Vector3(0, 0.5f, 0), layer: 3);
        var log = ground.Log();
        runtime.Steps(10);

        // The ground is on layer 0 and the ball on 3, so this ends a contact that already exists.
        runtime.Physics.Layers.SetCollides(0, 3, false);
        runtime.Steps(10);

        Assert.Equal(["enter ball", "exit ball"], log.Lines);
        Assert.True(ball.Transform.Position.Y < 0.3f);
    }

    [Fact]
    public void Layers_ApplyToTriggersToo()
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Physics.Layers.SetCollides(4, 5, false);
        var zone = runtime.StaticBox("zone", Vector3.Zero, new Vector3(4, 4, 4), layer: 4, trigger: true);
        var ignored = runtime.Ball("ignored", Vector3.Zero, layer: 5);
        // Both balls lie inside the zone, which reaches 2 units each way. Their centres are 1.2
        // apart, more than two radii, so they do not touch each other.
        var seen = runtime.Ball("seen", new Vector3(1.2f, 0, 0), layer: 0);
        ignored.UseGravity = seen.UseGravity = false;
        var log = zone.Log();

        runtime.Steps(3);

        Assert.Equal(["trigger-enter seen"], log.Lines);
    }
}
