using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;

namespace Twofold.Engine.Physics;

/// <summary>
/// Spheres no body holds any more, made over into new ones: a ball growing in needs a sphere of another size at every
/// step, and each used to be a new object.
/// </summary>
/// <remarks>
/// A sphere taken from here gets its identifier from Jitter2's counter at the moment a new sphere would, so Jitter2
/// sees exactly the shape a new one would be (its pairs, arbiters and solve order all go by that identifier) and races
/// stay the same, bit for bit. The identifier is a read-only field of Jitter2 (version 2.13): if it is not found,
/// the pool stays off and every sphere is new.
/// </remarks>
internal sealed class SphereShapePool
{
    private const int Capacity = 256;

    private static readonly bool Usable = Probe();

    private readonly Stack<OwnedSphereShape> spare = new(Capacity);

    /// <summary>Spheres waiting to be made over.</summary>
    public int Count => spare.Count;

    /// <summary>A sphere of <paramref name="radius"/> for <paramref name="owner"/>, made over from a spare one when there is one.</summary>
    public OwnedSphereShape Take(Collider owner, float radius)
    {
        if (!spare.TryPop(out var shape))
        {
            return new OwnedSphereShape(owner, radius);
        }

        ShapeIdOf(shape) = World.RequestId();
        shape.Radius = radius;
        shape.Owner = owner;
        return shape;
    }

    /// <summary>Keeps a sphere for making over, if no body holds it (Jitter2 takes a shape out of its broad phase when it leaves a body) and there is room.</summary>
    public void Release(RigidBodyShape? shape)
    {
        if (Usable && shape is OwnedSphereShape { RigidBody: null } sphere && spare.Count < Capacity)
        {
            spare.Push(sphere);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(Shape.ShapeId))]
    private static extern ref ulong ShapeIdOf(Shape shape);

    private static bool Probe()
    {
        try
        {
            var shape = new SphereShape(1f);
            var id = shape.ShapeId;
            ShapeIdOf(shape) = id + 1;
            return shape.ShapeId == id + 1;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }
}
