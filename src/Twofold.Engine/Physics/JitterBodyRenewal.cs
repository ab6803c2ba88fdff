using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;

namespace Twofold.Engine.Physics;

/// <summary>
/// Makes a Jitter2 body that has left its world into exactly the body <see cref="World.CreateRigidBody"/> would give at
/// that moment, so a body can serve again instead of being made anew (Jitter2 has no way to take one back).
/// </summary>
/// <remarks>
/// <para>It does what Jitter2's body constructor and <c>CreateRigidBody</c> do (version 2.13), in their order: simulation
/// data from the world's buffer (the slot a new body would get, zeroed), every field back to its first value, the
/// identifier drawn from Jitter2's counter, the body added to the world's set of bodies and given an island from the
/// world's pool. The world then holds the same data in the same places as with a new body, so the step computes the
/// same, bit for bit: only the object is an old one, and Jitter2 orders nothing by object (its hash sets enumerate in
/// the order of insertion, and the body's own sets are cleared, which leaves them as a new one's).</para>
/// <para>The members used are private to Jitter2. The body's fields are checked once against the list this class
/// resets; if one is missing or one more is there (another version of Jitter2), <see cref="Usable"/> is false and
/// every body is made new.</para>
/// </remarks>
internal static class JitterBodyRenewal
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Every instance field of Jitter2's body, each set below as its constructor leaves it.
    private static readonly string[] KnownFields =
    [
        "handle", nameof(RigidBody.RigidBodyId), "restitution", "friction", "InternalIsland", "InternalShapes",
        "InternalConnections", "InternalContacts", "InternalConstraints", "InternalIslandMarker", "InternalSleepTime",
        "inactiveThresholdLinearSq", "inactiveThresholdAngularSq", "deactivationTimeThreshold",
        "linearDampingMultiplier", "angularDampingMultiplier", "force", "torque", "inverseInertia", "inverseMass",
        "enableCcd", "<World>k__BackingField", "<AffectedByGravity>k__BackingField", "<Tag>k__BackingField",
        "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField", "BeginCollide", "EndCollide",
    ];

    private static readonly Action<PartitionedSet<Island>, Stack<Island>, RigidBody>? BodyAdded = FindBodyAdded();

    /// <summary>False when Jitter2's body is not the one this class knows: bodies are then always made new.</summary>
    public static bool Usable { get; } = Probe();

    /// <summary>
    /// A body of <paramref name="world"/> that has never been in it, to be made over by <see cref="Renew"/>: it has
    /// its own sets and nothing else, and costs Jitter2 nothing until then.
    /// </summary>
    public static RigidBody Blank(World world)
    {
        var body = (RigidBody)RuntimeHelpers.GetUninitializedObject(typeof(RigidBody));
        WorldOf(body) = world;
        ShapesOf(body) = new List<RigidBodyShape>(1);
        ConnectionsOf(body) = new List<RigidBody>(0);
        ContactsOf(body) = new HashSet<Arbiter>(0);
        ConstraintsOf(body) = new HashSet<Constraint>(0);
        return body;
    }

    /// <summary>Makes <paramref name="body"/>, out of <paramref name="world"/> (removed, or blank), into a new body of it.</summary>
    public static void Renew(World world, RigidBody body)
    {
        // The constructor: data, field initialisers, then its own lines.
        HandleOf(body) = MemoryOf(world).Allocate(active: true, clear: true);
        RestitutionOf(body) = 0f;
        FrictionOf(body) = 0.2f;
        IslandOf(body) = null!;
        ShapesOf(body).Clear();
        ConnectionsOf(body).Clear();
        ContactsOf(body).Clear();
        ConstraintsOf(body).Clear();
        IslandMarkerOf(body) = 0;
        SleepTimeOf(body) = 0f;
        LinearThresholdOf(body) = 0.1f;
        AngularThresholdOf(body) = 0.1f;
        DeactivationTimeOf(body) = 1f;
        LinearDampingOf(body) = 0.998f;
        AngularDampingOf(body) = 0.995f;
        ForceOf(body) = JVector.Zero;
        TorqueOf(body) = JVector.Zero;
        InverseInertiaOf(body) = JSymmetricMatrix.Identity;
        InverseMassOf(body) = 1f;
        CcdOf(body) = false;
        GravityOf(body) = true;
        TagOf(body) = null;
        SetIndexOf(body) = -1;
        BeginCollideOf(body) = null;
        EndCollideOf(body) = null;
        ref var data = ref body.Data;
        data.Orientation = JQuaternion.Identity;
        SetDefaultMassInertia(body);
        IdOf(body) = World.RequestId();
        data._lockFlag = 0;

        // CreateRigidBody.
        data.IsActive = true;
        BodiesOf(world).Add(body, active: true);
        BodyAdded!(IslandsOf(world), IslandPoolOf(world), body);
        AddToActiveList(world, body.Island);
    }

    /// <summary>Lets go of what a body that left the world still holds (its shapes, its tag), so a spare pins nothing.</summary>
    public static void Clear(RigidBody body)
    {
        ShapesOf(body).Clear();
        TagOf(body) = null;
    }

    private static bool Probe()
    {
        var fields = typeof(RigidBody).GetFields(Instance).Select(f => f.Name).ToHashSet();
        if (BodyAdded is null || !fields.SetEquals(KnownFields))
        {
            return false;
        }

        try
        {
            // Every accessor resolves on a blank body; none of this touches a world.
            var body = (RigidBody)RuntimeHelpers.GetUninitializedObject(typeof(RigidBody));
            _ = HandleOf(body);
            _ = IdOf(body);
            _ = RestitutionOf(body) + FrictionOf(body) + SleepTimeOf(body) + LinearThresholdOf(body) + AngularThresholdOf(body) +
                DeactivationTimeOf(body) + LinearDampingOf(body) + AngularDampingOf(body) + InverseMassOf(body);
            _ = (IslandOf(body), ShapesOf(body), ConnectionsOf(body), ContactsOf(body), ConstraintsOf(body), IslandMarkerOf(body));
            _ = (ForceOf(body), TorqueOf(body), InverseInertiaOf(body), CcdOf(body), GravityOf(body), TagOf(body), SetIndexOf(body));
            _ = (BeginCollideOf(body), EndCollideOf(body), WorldOf(body));
            return typeof(World).GetMethod("AddToActiveList", Instance, [typeof(Island)]) is not null &&
                   typeof(RigidBody).GetMethod("SetDefaultMassInertia", Instance, Type.EmptyTypes) is not null &&
                   typeof(World).GetField("memRigidBodies", Instance)?.FieldType == typeof(PartitionedBuffer<RigidBodyData>) &&
                   typeof(World).GetField("bodies", Instance)?.FieldType == typeof(PartitionedSet<RigidBody>) &&
                   typeof(World).GetField("islands", Instance)?.FieldType == typeof(PartitionedSet<Island>) &&
                   typeof(World).GetField("islandPool", Instance)?.FieldType == typeof(Stack<Island>);
        }
        catch (Exception e) when (e is MissingMemberException or BadImageFormatException)
        {
            return false;
        }
    }

    private static Action<PartitionedSet<Island>, Stack<Island>, RigidBody>? FindBodyAdded()
    {
        var method = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper")?.GetMethod(
            "BodyAdded", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic,
            [typeof(PartitionedSet<Island>), typeof(Stack<Island>), typeof(RigidBody)]);
        return method?.CreateDelegate<Action<PartitionedSet<Island>, Stack<Island>, RigidBody>>();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "handle")]
    private static extern ref JHandle<RigidBodyData> HandleOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = nameof(RigidBody.RigidBodyId))]
    private static extern ref ulong IdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "restitution")]
    private static extern ref float RestitutionOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "friction")]
    private static extern ref float FrictionOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIsland")]
    private static extern ref Island IslandOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalShapes")]
    private static extern ref List<RigidBodyShape> ShapesOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<RigidBody> ConnectionsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalIslandMarker")]
    private static extern ref int IslandMarkerOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalSleepTime")]
    private static extern ref float SleepTimeOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdLinearSq")]
    private static extern ref float LinearThresholdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactiveThresholdAngularSq")]
    private static extern ref float AngularThresholdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "deactivationTimeThreshold")]
    private static extern ref float DeactivationTimeOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "linearDampingMultiplier")]
    private static extern ref float LinearDampingOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "angularDampingMultiplier")]
    private static extern ref float AngularDampingOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "force")]
    private static extern ref JVector ForceOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "torque")]
    private static extern ref JVector TorqueOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseInertia")]
    private static extern ref JSymmetricMatrix InverseInertiaOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inverseMass")]
    private static extern ref float InverseMassOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enableCcd")]
    private static extern ref bool CcdOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<World>k__BackingField")]
    private static extern ref World WorldOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<AffectedByGravity>k__BackingField")]
    private static extern ref bool GravityOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Tag>k__BackingField")]
    private static extern ref object? TagOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "<Jitter2.DataStructures.IPartitionedSetIndex.SetIndex>k__BackingField")]
    private static extern ref int SetIndexOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "BeginCollide")]
    private static extern ref Action<Arbiter>? BeginCollideOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "EndCollide")]
    private static extern ref Action<Arbiter>? EndCollideOf(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "SetDefaultMassInertia")]
    private static extern void SetDefaultMassInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> MemoryOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<RigidBody> BodiesOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandsOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);
}
