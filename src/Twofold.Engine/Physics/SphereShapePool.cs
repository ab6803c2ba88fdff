using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Spheres no body holds any more, made over into new ones: a ball growing in needs a sphere of another size at every
/// step, and each used to be a new object. Also the lists in which sphere colliders keep the sizes they built.
/// </summary>
/// <remarks>
/// A sphere taken from here gets its identifier from Jitter2's counter at the moment a new sphere would, so Jitter2
/// sees exactly the shape a new one would be (its pairs, arbiters and solve order all go by that identifier) and races
/// stay the same, bit for bit. The identifier is a read-only field of Jitter2 (version 2.13): if it is not found,
/// the pool stays off and every sphere is new. Until spheres come back, blank ones made with the world serve: a blank
/// sphere runs its constructor when taken, so it is a new sphere in all but its allocation.
/// </remarks>
internal sealed class SphereShapePool
{
    private const int Capacity = 256;

    // Balls coming into play before any have left (a level's first seconds) and the sizes of their grow-in.
    private const int Stock = 384;
    // Twenty-level runs held up to 53 lists at once.
    private const int ListStock = 96;
    private const int PlacedStock = 64;

    private static readonly bool Usable = Probe();

    private readonly Stack<OwnedSphereShape> spare = new(Capacity);
    private readonly Stack<OwnedSphereShape> blank = new(Stock);
    private readonly Stack<List<SphereCollider.KeptShape>> lists = new(Capacity);
    private readonly Stack<(OwnedTransformedShape Placed, SphereShape Sphere)> placed = new(Capacity);

    public SphereShapePool()
    {
        for (var i = 0; Usable && i < Stock; i++)
        {
            blank.Push((OwnedSphereShape)RuntimeHelpers.GetUninitializedObject(typeof(OwnedSphereShape)));
        }

        for (var i = 0; Usable && i < PlacedStock; i++)
        {
            placed.Push((
                (OwnedTransformedShape)RuntimeHelpers.GetUninitializedObject(typeof(OwnedTransformedShape)),
                (SphereShape)RuntimeHelpers.GetUninitializedObject(typeof(SphereShape))));
        }

        for (var i = 0; i < ListStock; i++)
        {
            lists.Push(new List<SphereCollider.KeptShape>(SphereCollider.KeptShapes));
        }
    }

    /// <summary>Spheres waiting to be made over.</summary>
    public int Count => spare.Count;

    /// <summary>A sphere of <paramref name="radius"/> for <paramref name="owner"/>, made over from a spare one when there is one.</summary>
    public OwnedSphereShape Take(Collider owner, float radius)
    {
        if (!spare.TryPop(out var shape))
        {
            if (!blank.TryPop(out shape))
            {
                return new OwnedSphereShape(owner, radius);
            }

            Construct(shape, owner, radius);
            return shape;
        }

        ShapeIdOf(shape) = World.RequestId();
        shape.Radius = radius;
        shape.Owner = owner;
        return shape;
    }

    /// <summary>
    /// A sphere of <paramref name="radius"/> placed at <paramref name="offset"/>, turned by <paramref name="rotation"/>,
    /// for <paramref name="owner"/>: both shapes made over from spare ones when there are, by their constructors in
    /// the order <c>new</c> would run them, so they take the identifiers new ones would.
    /// </summary>
    public RigidBodyShape TakePlaced(Collider owner, float radius, JVector offset, JMatrix rotation)
    {
        if (!placed.TryPop(out var spare))
        {
            return new OwnedTransformedShape(owner, new SphereShape(radius), offset, rotation);
        }

        ConstructSphere(spare.Sphere, radius);
        ConstructPlaced(spare.Placed, owner, spare.Sphere, offset, rotation);
        return spare.Placed;
    }

    /// <summary>Keeps a sphere for making over, if no body holds it (Jitter2 takes a shape out of its broad phase when it leaves a body) and there is room.</summary>
    public void Release(RigidBodyShape? shape)
    {
        if (!Usable)
        {
            return;
        }

        if (shape is OwnedSphereShape { RigidBody: null } sphere && spare.Count < Capacity)
        {
            spare.Push(sphere);
        }
        else if (shape is OwnedTransformedShape { RigidBody: null, OriginalShape: SphereShape { RigidBody: null } inner } outer &&
                 inner.GetType() == typeof(SphereShape) && placed.Count < Capacity)
        {
            placed.Push((outer, inner));
        }
    }

    /// <summary>A list for a collider's kept sizes, empty, with room for all of them.</summary>
    public List<SphereCollider.KeptShape> TakeList() =>
        lists.TryPop(out var list) ? list : new List<SphereCollider.KeptShape>(SphereCollider.KeptShapes);

    /// <summary>Takes back a collider's list of kept sizes once it has let go of them.</summary>
    public void ReleaseList(List<SphereCollider.KeptShape> list)
    {
        list.Clear();
        if (lists.Count < Capacity)
        {
            lists.Push(list);
        }
    }

    // Runs the constructor on a blank sphere, which then is exactly what `new` would have made.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void Construct(OwnedSphereShape shape, Collider owner, float radius);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void ConstructSphere(SphereShape shape, float radius);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = ".ctor")]
    private static extern void ConstructPlaced(OwnedTransformedShape shape, Collider owner, RigidBodyShape sphere, JVector translation, JMatrix transform);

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
