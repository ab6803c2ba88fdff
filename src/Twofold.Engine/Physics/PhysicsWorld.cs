using System.Numerics;
using Jitter2;

namespace Twofold.Engine.Physics;

/// <summary>
/// The physics of one <see cref="GameRuntime"/>, reached through <see cref="GameRuntime.Physics"/>: rigid bodies,
/// colliders, layers, and the contact and trigger callbacks. Single-threaded and deterministic: the same scene
/// and inputs give bit-identical poses and the same callbacks in the same order.
/// </summary>
/// <remarks>
/// <para>One fixed step (0.02 s by default), after every <c>FixedUpdate</c>, runs:</para>
/// <list type="number">
/// <item>Synchronisation: static bodies follow their moved transforms; dynamic bodies whose transform was moved
/// by hand are teleported there (keeping their velocity); kinematic bodies get the velocity that carries them to
/// their transform's pose; forces are applied. Then, if anything changed since the last step, bodies and colliders
/// that stopped taking part leave the world (destroyed, deactivated, disabled) and new or changed colliders are
/// built (size, centre, trigger flag, layer, scale, matrix edits).</item>
/// <item>The simulation step (a single-threaded Jitter2 step in its deterministic solve mode,
/// <see cref="SubstepCount"/> substeps).</item>
/// <item>Dynamic bodies write their pose to their transforms.</item>
/// <item>Callbacks: first contact ends and begins (<c>OnCollisionExit</c>, <c>OnCollisionEnter</c>), then trigger
/// ends and begins (<c>OnTriggerExit</c>, <c>OnTriggerEnter</c>), each group sorted by the two objects' instance
/// ids (smaller first); each event reaches the object with the smaller id first. Contact callbacks go to the
/// objects of the two bodies (a rigid body's object, or the object of static colliders; not to child objects of
/// a compound body); trigger callbacks go to the objects of the two colliders and, when a collider sits on a
/// child of a rigid body, also to that body's object.</item>
/// <item>If callbacks ran, what they changed is applied at once: objects destroyed or deactivated in a callback
/// leave the world now (later fixed steps of the same frame never see them) and their open contacts and overlaps
/// end, which sends the exits to the other parties in the same step; other changes (collider enabled or resized,
/// layer, kinematic flag) are applied too and show their effect from the next step.</item>
/// </list>
/// <para>A contact is a pair of bodies touching: it begins once, however many shapes touch, and ends once, when
/// the bodies are more than 1 cm apart (so a ball rolling over the edges of a mesh or of adjacent boxes, where the
/// simulation briefly loses the contact, stays in contact), when they may no longer touch, or when one leaves. A
/// static body counts only against a rigid body; kinematic bodies touch only dynamic ones. A trigger overlap is a
/// pair of colliders, at least one of them a trigger and at least one with a rigid body. Sleeping bodies keep their
/// contacts and overlaps, and anything moving into them wakes them and is reported.</para>
/// <para>Sleeping (Jitter2's deactivation, on for every body): a group of touching bodies that all stay below about
/// 0.3 m/s and 0.3 rad/s for a second sleeps (<see cref="Rigidbody.IsSleeping"/>); the step skips it, and contacts
/// between sleeping or static bodies cost nothing, because contacts are looked at only for the bodies that are awake
/// or fell asleep in the step. A sleeping body wakes when an awake body touches it, when its transform is moved by
/// hand, when its velocity is set or a force or impulse is added, when its collider changes, when a kinematic body
/// moves into it, when the static body under it moves or leaves, and on <see cref="Rigidbody.WakeUp"/>. Sleep
/// keeps the step deterministic: the same scene and inputs fall asleep and wake in the same steps.</para>
/// <para>Solver settings, checked against the shipped levels: 3 solver and 1 relaxation iterations (Jitter2's
/// default is 6 and 4) and 1 substep. With 6/4 the contact solve was about 28 % of the simulation step; 3/1 made
/// <c>simulate --levels 40 --seed 1</c> about 1.11 times as fast (198 → 220 × real time) and changed the races,
/// which stay the same for the same seed in any process; over 20 seeds of the 20 levels the bot still wins every
/// race, at least 3 characters finish on every level, and no race times out. 2 substeps cost 10–25 % more with no
/// visible gain for balls rolling on flat platforms. Sleeping halves the simulation step (about 2.2 times as long
/// with deactivation off); 0.3 s and 0.6 m/s for deactivation (instead of 1 s and 0.3) took the awake bodies from
/// 38 to 30 on average but the step's time by less than the run-to-run spread, and changed the races, so Jitter2's
/// deactivation defaults stay.</para>
/// <para>Jitter2's auxiliary contact points are off: they add points between flat faces, and every moving body of
/// the game is a sphere, which touches at one point; the 20 levels of <c>simulate --seed 1</c> play the same, bit
/// for bit, and the narrow phase is about a tenth cheaper. Pairs that can never touch (a trigger shape, layers the
/// matrix keeps apart, two static bodies) are kept out of Jitter2's potential pairs (<see cref="LayerFilter.MayTouch"/>),
/// which Jitter2 walks in every step: about 132 pairs a step in <c>simulate --levels 20 --seed 1</c> became 83, and the
/// table they sit in half as large; the same races, bit for bit. Jitter2's table of potential pairs is kept at a size
/// fitting its count (<see cref="PairTableTrim"/>): Jitter2 walks every slot of it in each step and never lets it
/// shrink below 16 384 slots, which was about a tenth of the step; the same races, bit for bit.</para>
/// <para>Contacts of a sphere with a sphere or a box are found in closed form (<see cref="SphereContacts"/>) instead
/// of by Jitter2's iterative test, which was the largest part of the step: <c>simulate --levels 20 --seed 1</c> ran
/// about 1.2 times as fast. The points differ from the iterative test's in the last digits, so races differ from
/// before (still the same for the same seed, in any process); the bot still wins all 20 levels.</para>
/// <para>Allocation in play: spheres that no body holds any more are made over into the next new ones
/// (<see cref="SphereShapePool"/>), and Jitter2's arbiter, island and sorting tables get room when the world is made
/// (<see cref="JitterTableRoom"/>), and bodies that left the world serve the next ones that come (<see cref="BodyPool"/>),
/// their Jitter2 bodies made over into exactly what new ones would be; all of it leaves the races the same, bit for
/// bit.</para>
/// <para>Everything here must be used from the thread that runs the frames. Nothing is ever called from inside the
/// simulation step.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    private const int MaxSettleRounds = 16;

    private readonly GameRuntime runtime;
    private readonly World world;
    // Room for the busiest level (about 350 bodies, more colliders), so that none of these grows in play.
    private readonly List<Collider> colliders = new(1024);
    private readonly List<PhysicsBody> movers = new(512);
    private readonly List<PhysicsBody> statics = new(256);
    private readonly Dictionary<GameObject, PhysicsBody> staticByObject = new(256, ReferenceEqualityComparer.Instance);
    private readonly List<Collider> triggers = new(64);
    private List<PhysicsBody> awake = new(512);
    private List<PhysicsBody> awakeBefore = new(512);
    private readonly List<PhysicsBody> stirred = new(512);
    private readonly List<PhysicsBody> reshaped = new(256);
    private readonly List<Collider> marked = new(512);
    private long listed;
    private int stepStamp;
    private readonly ContactTracker contacts;
    private readonly PairTableTrim pairTable;
    private readonly BodyPool bodyPool;
    private readonly TriggerTracker overlaps = new();
    private readonly ContactDispatcher dispatcher;
    private bool attachmentsDirty;

    // Objects whose rigid body came or went since the last synchronisation; past the limit, every collider is looked at.
    private const int RehomeLimit = 64;
    private readonly List<GameObject> rehomeRoots = new(RehomeLimit);
    private readonly List<Collider> rehoming = new(256);
    private bool rehomeAll;
    private bool bodiesLeaving;
    private bool overlapsStale = true;
    private bool structureDirty;
    private int matrixVersion;
    private bool stepping;

    internal PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        dispatcher = new ContactDispatcher(runtime);
        world = new World
        {

            // The regular solver works through the contacts in their storage order, and the order in which new
            // contacts are stored depends on their keys' hash codes, which come from System.HashCode and so from a
            // seed drawn anew in each process: the same scene gave different results in two processes (and the
            // same within one). The deterministic mode solves in an order that does not depend on storage.
            SolveMode = SolveMode.Deterministic,
        };
        world.DynamicTree.Filter = LayerFilter.MayTouch;
        world.BroadPhaseFilter = new LayerFilter(world);
        world.NarrowPhaseFilter = new LockedAxisContactFilter(world.NarrowPhaseFilter);

        // The extra points Jitter2 builds between flat faces add nothing where one side is a sphere (one point of
        // contact), and every moving body of the game is one.
        world.EnableAuxiliaryContactPoints = false;

        // Every moving body is one sphere resting on or rolling over flat platforms; three solver passes and one
        // relaxation pass hold them as well as Jitter2's six and four, and the contact solve was a quarter of the step.
        world.SolverIterations = (3, 1);
        contacts = new ContactTracker(world, Layers);
        pairTable = new PairTableTrim(world.DynamicTree);
        JitterTableRoom.Make(world);
        bodyPool = new BodyPool(world);
        matrixVersion = Layers.Version;
    }

    /// <summary>
    /// The collision matrix in use. Edits take effect from the next step (see <see cref="CollisionMatrix"/>).
    /// </summary>
    public CollisionMatrix Layers { get; } = new();

    /// <summary>Acceleration of gravity in m/s² for bodies with <see cref="Rigidbody.UseGravity"/>; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite.");
            }

            world.Gravity = value;
        }
    }

    /// <summary>
    /// Substeps per fixed step, ≥ 1 (1 by default). More substeps make stacks and fast contacts stiffer at a
    /// proportional cost; the fixed step itself stays what <see cref="GameTime.FixedDeltaTime"/> says.
    /// </summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
    }

    /// <summary>
    /// Makes every trigger query the tree in every step, as when the structure changed everywhere; the overlaps are
    /// the same either way (for tests of that).
    /// </summary>
    internal bool QueryEveryTrigger { get; set; }

    /// <summary>Bodies that left the world, made over into the next ones that come.</summary>
    internal BodyPool Bodies => bodyPool;

    /// <summary>Spheres no body holds, made over into new ones.</summary>
    internal SphereShapePool Spheres { get; } = new();

    /// <summary>Number of bodies in the world: one per rigid body that takes part, one per object with static colliders.</summary>
    public int BodyCount => movers.Count + statics.Count;

    /// <summary>Number of pairs of bodies touching after the last step.</summary>
    public int ContactCount => contacts.OpenCount;

    /// <summary>Number of trigger overlaps open after the last step.</summary>
    public int TriggerOverlapCount => overlaps.OpenCount;

    /// <summary>
    /// Replaces the collision matrix (pairs and layer names) by the one in the JSON file at
    /// <paramref name="path"/>; see <see cref="CollisionMatrix.Parse"/> for the format. On any error the matrix is
    /// left unchanged and one exception says what is wrong: <see cref="FileNotFoundException"/> for a missing file,
    /// <see cref="FormatException"/> for bad content, its message starting with the path.
    /// </summary>
    public void LoadLayers(string path) => Layers.CopyFrom(CollisionMatrix.Load(path));

    /// <summary>Runs one physics step; called by the runtime in each fixed step (see the class remarks).</summary>
    void IFixedStepSystem.FixedStep(float deltaTime)
    {
        if (stepping)
        {
            throw new InvalidOperationException("The physics step is not re-entrant.");
        }

        stepping = true;
        try
        {
            SyncPoses(deltaTime);
            if ((structureDirty || Layers.Version != matrixVersion) && SyncStructure())
            {
                contacts.Invalidate();
            }

            pairTable.Trim();
            world.Step(deltaTime, false);
            CollectStirred();
            WriteBack();
            contacts.Update(stirred, stepStamp);
            overlaps.Update(world, triggers, Layers, stirred, stepStamp, overlapsStale || QueryEveryTrigger);
            overlapsStale = false;
            if (dispatcher.Deliver(contacts.Events, overlaps.Events) > 0)
            {
                Settle();
            }

            bodyPool.Ripen(stepStamp);
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>
    /// The pose at which to draw a dynamic body between fixed steps: its transform's pose before the last step,
    /// blended towards the pose after it by <paramref name="fraction"/> (0..1). False when the last step did not
    /// move the body, or something moved it since: then its transform is the pose to draw.
    /// </summary>
    internal bool TryGetRenderPose(PhysicsBody body, float fraction, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        if (body.Removed || body.MovedStamp != stepStamp || body.Component is not { IsKinematic: false })
        {
            return false;
        }

        ReadPose(body.Owner.Transform, out var now, out var nowRotation);
        if (now != body.SyncedPosition || nowRotation != body.SyncedRotation)
        {
            return false;
        }

        var t = Math.Clamp(fraction, 0f, 1f);
        position = Vector3.Lerp(body.StepStartPosition, now, t);
        rotation = Quaternion.Slerp(body.StepStartRotation, nowRotation, t);
        return true;
    }

    /// <summary>A rigid body is leaving (disabled or destroyed); the next synchronisation removes it.</summary>
    internal void MarkBodyLeaving()
    {
        bodiesLeaving = true;
        structureDirty = true;
    }

    internal void Register(Collider collider)
    {
        collider.World = this;
        collider.Registered = true;
        collider.Dirty = true;
        if (!collider.Listed)
        {
            collider.Listed = true;
            collider.ListOrder = ++listed;
            colliders.Add(collider);
        }

        MarkColliderChanged(collider);
    }

    internal void Unregister(Collider collider)
    {
        collider.Registered = false;
        MarkColliderChanged(collider);
    }

    /// <summary>An object's layer changed: its colliders are looked at before the next step.</summary>
    internal void MarkLayerChanged(GameObject owner)
    {
        var components = owner.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider && ReferenceEquals(collider.World, this))
            {
                MarkColliderChanged(collider);
            }
        }
    }

    internal void Register(Rigidbody rigidbody)
    {
        structureDirty = true;
        rigidbody.World = this;
        if (rigidbody.Body is { Removed: false })
        {
            // Re-enabled before its removal was processed: it simply stays.
            rigidbody.Registered = true;
            return;
        }

        var components = rigidbody.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Rigidbody other && !ReferenceEquals(other, rigidbody) && other.Registered && !other.IsDestroyed)
            {
                runtime.Log.Error($"'{rigidbody.GameObject.Name}' already has a Rigidbody; the second one takes no part.");
                return;
            }
        }

        rigidbody.Registered = true;
        var body = bodyPool.Take(rigidbody.GameObject, rigidbody);
        var jitter = body.Jitter;
        ReadPose(rigidbody.Transform, out var position, out var rotation);
        jitter.Position = position;
        jitter.Orientation = rotation;
        rigidbody.Configure(jitter);
        body.SyncedPosition = position;
        body.SyncedRotation = rotation;
        body.OwnerScale = rigidbody.Transform.LossyScale;
        body.MarkWritten();
        body.UpdateMass(rigidbody.Mass);
        rigidbody.Body = body;
        movers.Add(body);
        AttachmentsChanged(rigidbody.GameObject);
    }

    internal void Unregister(Rigidbody rigidbody)
    {
        rigidbody.Registered = false;
        AttachmentsChanged(rigidbody.GameObject);
        MarkBodyLeaving();
    }

    /// <summary>Applies what callbacks changed, ending contacts of what left, until nothing more changes.</summary>
    private void Settle()
    {
        for (var round = 0; round < MaxSettleRounds; round++)
        {
            if (!structureDirty || !SyncStructure())
            {
                return;
            }

            contacts.DropRemoved();
            overlaps.DropRemoved();
            if (dispatcher.Deliver(contacts.Events, overlaps.Events) == 0)
            {
                return;
            }
        }
    }

    /// <summary>The world pose of a transform; for a root, its local fields exactly.</summary>
    internal static void ReadPose(Transform transform, out Vector3 position, out Quaternion rotation)
    {
        if (transform.Parent is null)
        {
            position = transform.LocalPosition;
            rotation = transform.LocalRotation;
        }
        else
        {
            position = transform.Position;
            rotation = transform.Rotation;
        }
    }
}
