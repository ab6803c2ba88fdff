using System.Collections;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Twofold.Engine.Physics;

/// <summary>
/// Gives Jitter2's growing tables room for a level's bodies and pairs when a world is made, so that the step does not
/// grow them (allocate) in play when new pairs meet and islands merge; also gives a new body's own tables room.
/// </summary>
/// <remarks>
/// The tables are private to Jitter2 (version 2.13); each is looked up by name and type, and one that is not what
/// this expects is left alone. Only capacities change and spare arbiters and islands are made ahead: Jitter2's
/// dictionaries, sets and lists keep their order of entries whatever their capacity, and a spare is what Jitter2
/// would make when its own spares run out, so the step computes the same, bit for bit.
/// </remarks>
internal static class JitterTableRoom
{
    private const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;

    // A level holds up to about 350 bodies and a few hundred touching pairs.
    private const int Pairs = 512;
    private const int Spares = 64;
    private const int Bodies = 1024;

    // Every body has an island of its own until it touches another; the plain spares cover a level's bodies.
    private const int PlainIslands = 384;

    // The most balls on one platform, with room to spare.
    private const int GroundContacts = 128;

    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private | BindingFlags.Public);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private | BindingFlags.Public);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private | BindingFlags.Public);

    /// <summary>Room in the world's arbiter, island and sorting tables, and spare arbiters and islands.</summary>
    public static void Make(World world)
    {
        if (Field(world, "arbiters")?.GetType().GetField("dictionaries", Private)?.GetValue(Field(world, "arbiters")) is Array shards)
        {
            foreach (var shard in shards)
            {
                (shard as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(Pairs / shards.Length * 2);
            }
        }

        // Arbiters and islands go back to these pools as bodies leave and pairs part, up to one per body or pair.
        if (Field(world, "arbiterPool") is Stack<Arbiter> { Count: 0 } arbiterPool)
        {
            Fill(arbiterPool, static () => new Arbiter(), Pairs, 2 * Pairs);
        }

        if (Field(world, "islandPool") is Stack<Island> { Count: 0 } islandPool)
        {
            Fill(islandPool, static () => RoomyIsland(16), PlainIslands, Bodies);
            Fill(islandPool, static () => RoomyIsland(32), Spares, Bodies);
        }

        (Field(world, "handleToIsland") as Dictionary<int, int>)?.EnsureCapacity(Bodies);

        // Islands that fall asleep in one step wait here: a level's start puts most of its bodies to sleep at once.
        (Field(world, "inactivateIslands") as Stack<(Island, bool)>)?.EnsureCapacity(Bodies);
        foreach (var name in (string[])["islandRanges", "sortedContacts", "dispatchArbiters", "retiredArbiters"])
        {
            if (Field(world, name) is IList list && list.GetType().GetProperty("Capacity") is { } capacity && (int)capacity.GetValue(list)! < Pairs)
            {
                capacity.SetValue(list, Pairs);
            }
        }

        foreach (var name in (string[])["brokenArbiters", "deferredArbiters"])
        {
            var bag = Field(world, name);
            bag?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)])?.Invoke(bag, [Pairs]);
        }

        (Field(world.DynamicTree, "freeNodes") as Stack<int>)?.EnsureCapacity(1024);

        // The proxies that moved in a step: every awake body of a level.
        var moved = Field(world.DynamicTree, "movedProxies");
        moved?.GetType().GetMethod("EnsureCapacity", Private, [typeof(int)])?.Invoke(moved, [Bodies]);
        MakeThreadTables();
    }

    /// <summary>
    /// Jitter2 keeps some working tables per thread, made at their first use: the solver of deep contacts (about
    /// 35 kB, at a level's first deep overlap) and the queues and lists that split and merge islands. They are made
    /// here, on the thread that makes the world and steps it. The solver's tables are made by one query between
    /// two points of our own (no shape: shapes draw ids that the solve order depends on).
    /// </summary>
    private static void MakeThreadTables()
    {
        var point = default(SupportPoint);
        NarrowPhase.Collision(point, point, JQuaternion.Identity, JVector.Zero, out _, out _, out _, out _);
        if (typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper") is not { } islands)
        {
            return;
        }

        foreach (var name in (string[])["leftSearchQueue", "rightSearchQueue"])
        {
            SetIfUnset(islands.GetField(name, BindingFlags.Static | BindingFlags.NonPublic), new Queue<RigidBody>(Bodies));
        }

        foreach (var name in (string[])["visitedBodiesLeft", "visitedBodiesRight"])
        {
            SetIfUnset(islands.GetField(name, BindingFlags.Static | BindingFlags.NonPublic), new List<RigidBody>(Bodies));
        }
    }

    private static void SetIfUnset(FieldInfo? threadStatic, object table)
    {
        if (threadStatic is not null && threadStatic.FieldType == table.GetType() && threadStatic.GetValue(null) is null)
        {
            threadStatic.SetValue(null, table);
        }
    }

    /// <summary>
    /// Room in a body's own sets of contacts and connections, for the pairs a ball meets in a pile. Bodies are made
    /// with the world and used again (see <see cref="BodyPool"/>), so the room costs nothing in play.
    /// </summary>
    public static void Make(RigidBody body)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(8);
        if (BodyConnections?.GetValue(body) is List<RigidBody> { Capacity: < 8 } connections)
        {
            connections.Capacity = 8;
        }
    }

    /// <summary>
    /// Room in a static body's set of contacts once it has a solid collider: a platform touches every ball on it,
    /// and its set would grow at each new most in play.
    /// </summary>
    public static void MakeGround(RigidBody body) => (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(GroundContacts);

    // Islands merge as balls pile up: the spares on top have room for a pile, those below for a small one.
    private static Island RoomyIsland(int bodies)
    {
        var island = new Island();
        (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(bodies);
        return island;
    }

    /// <summary>A support map of one point at the origin.</summary>
    private readonly struct SupportPoint : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Zero;

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private static object? Field(object owner, string name) => owner.GetType().GetField(name, Private)?.GetValue(owner);

    private static void Fill<T>(Stack<T> pool, Func<T> make, int count, int room)
    {
        pool.EnsureCapacity(room);
        for (var i = 0; i < count; i++)
        {
            pool.Push(make());
        }
    }
}
