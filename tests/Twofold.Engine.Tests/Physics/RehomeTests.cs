using System.Numerics;
using Twofold.Engine.Physics;

namespace Twofold.Engine.Tests.Physics;

/// <summary>A rigid body coming or going in play takes exactly the colliders on and under its object with it.</summary>
public class RehomeTests
{
    /// <summary>
    /// Boxes on a root, its child and its grandchild, 3 m above the ground, and a box on an unrelated object: after
    /// the change, the boxes of a rigid body fall to the ground together and the others stay where they are.
    /// </summary>
    [Theory]
    [InlineData("", "child", "child grandchild", 4)]
    [InlineData("", "root", "root child grandchild", 3)]
    [InlineData("child", "root", "root child grandchild", 4)]
    [InlineData("root", "grandchild", "root child grandchild", 4)]
    [InlineData("child", "-child", "", 5)]
    [InlineData("root child", "-root", "child grandchild", 4)]
    public void TheCollidersUnderTheChange_MoveWithTheirNearestRigidBody(string before, string change, string falling, int bodies)
    {
        var runtime = PhysicsTestKit.NewRuntime();
        runtime.Ground();
        var root = Box(runtime, "root", null, new Vector3(0, 3, 0));
        var child = Box(runtime, "child", root.Transform, new Vector3(3, 0, 0));
        var grandchild = Box(runtime, "grandchild", child.Transform, new Vector3(0, 0, 3));
        var other = Box(runtime, "other", null, new Vector3(-3, 3, 0));
        var objects = new[] { root, child, grandchild, other };
        foreach (var name in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Find(objects, name).AddComponent<Rigidbody>().UseGravity = false;
        }

        runtime.Steps(2);
        if (change.StartsWith('-'))
        {
            runtime.Destroy(Find(objects, change[1..]).GetComponent<Rigidbody>()!);
        }
        else
        {
            Find(objects, change).AddComponent<Rigidbody>();
        }

        foreach (var name in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Find(objects, name).GetComponent<Rigidbody>() is { IsDestroyed: false } body)
            {
                body.UseGravity = true;
            }
        }

        runtime.Steps(120);

        Assert.Equal(bodies, runtime.Physics.BodyCount);
        foreach (var go in objects)
        {
            var fell = falling.Split(' ').Contains(go.Name);
            Assert.True(fell ? go.Transform.Position.Y < 1f : go.Transform.Position.Y > 2.9f, $"{go.Name} at {go.Transform.Position}");
        }
    }

    private static GameObject Box(GameRuntime runtime, string name, Transform? parent, Vector3 position)
    {
        var go = runtime.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        go.AddComponent<BoxCollider>();
        return go;
    }

    private static GameObject Find(GameObject[] objects, string name) => objects.Single(o => o.Name == name);
}
