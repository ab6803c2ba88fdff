using Jitter2;

namespace Twofold.Engine.Physics;

/// <summary>
/// Bodies that left the world, kept with their Jitter2 bodies to serve the next ones that come: a ball coming into
/// play used to make a new Jitter2 body (with its lists and sets) and a new <see cref="PhysicsBody"/> each time.
/// </summary>
/// <remarks>
/// <para>A body taken from here is made over into exactly what a new one would be (<see cref="JitterBodyRenewal"/>,
/// <see cref="PhysicsBody.Restart"/>), so races stay the same, bit for bit.</para>
/// <para>A body that left serves again only once nothing of the world looks at it any more: the step's lists of awake
/// bodies and the contact tracker still hold a body that left in the step's callbacks until the end of the next step,
/// so bodies become spare at the end of the step after the one they left in, or of the one they left in when they
/// left before its simulation. A stock made with the world covers the balls that come before the first ones leave.</para>
/// </remarks>
internal sealed class BodyPool
{
    private const int Capacity = 1024;

    // Enough for the busiest shipped level (about 290 bodies at its height), so that a level's first race after the
    // world is made takes its bodies from here too; later levels take those the last one left.
    private const int Stock = 320;

    private readonly World world;
    private readonly Stack<PhysicsBody> spare = new(Capacity);
    private readonly List<PhysicsBody> leaving = new(Capacity);

    public BodyPool(World world)
    {
        this.world = world;
        if (!JitterBodyRenewal.Usable)
        {
            return;
        }

        for (var i = 0; i < Stock; i++)
        {
            var jitter = JitterBodyRenewal.Blank(world);
            JitterTableRoom.Make(jitter);
            spare.Push(new PhysicsBody(jitter));
        }
    }

    /// <summary>Bodies ready to serve.</summary>
    public int SpareCount => spare.Count;

    /// <summary>When false, every body is made new and none is kept (to hold the pooled world against a plain one).</summary>
    public bool Enabled { get; set; } = JitterBodyRenewal.Usable;

    /// <summary>A new body of the world for <paramref name="owner"/>, made over from a spare one when there is one.</summary>
    public PhysicsBody Take(GameObject owner, Rigidbody? component)
    {
        if (!Enabled || !spare.TryPop(out var body))
        {
            // Made with room, as the stock is: a static body made now may serve a ball later.
            var jitter = world.CreateRigidBody();
            JitterTableRoom.Make(jitter);
            return new PhysicsBody(jitter, owner, component);
        }

        JitterBodyRenewal.Renew(world, body.Jitter);
        body.Restart(owner, component);
        return body;
    }

    /// <summary>Keeps a body that has just left the world (<paramref name="stamp"/>: the world's step stamp).</summary>
    public void Release(PhysicsBody body, int stamp)
    {
        if (Enabled)
        {
            body.RemovedStamp = stamp;
            leaving.Add(body);
        }
    }

    /// <summary>Makes spare the bodies that left before the step stamped <paramref name="stamp"/> wrote its lists.</summary>
    public void Ripen(int stamp)
    {
        var write = 0;
        for (var i = 0; i < leaving.Count; i++)
        {
            var body = leaving[i];
            if (body.RemovedStamp >= stamp)
            {
                leaving[write++] = body;
                continue;
            }

            body.Vacate();
            JitterBodyRenewal.Clear(body.Jitter);
            if (spare.Count < Capacity)
            {
                spare.Push(body);
            }
        }

        leaving.RemoveRange(write, leaving.Count - write);
    }
}
