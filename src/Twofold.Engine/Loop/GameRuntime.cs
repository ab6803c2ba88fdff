using Twofold.Engine.Diagnostics;
using Twofold.Engine.Input;
using Twofold.Engine.Mathematics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Routines;
using Twofold.Engine.Scenes;
using Twofold.Engine.Storage;
using Twofold.Engine.Tweens;

namespace Twofold.Engine;

/// <summary>
/// The runtime the game runs in: it owns the scene objects, the clock, the scenes, the timed routines, the
/// tweens, the shared random generator, the preference store and the log, and runs one frame per call of
/// <see cref="Frame"/>. Single-threaded: every member must be used from the thread that calls
/// <see cref="Frame"/>.
/// </summary>
/// <remarks>
/// A frame runs, in this order:
/// <list type="number">
/// <item>input edges of the frame (<see cref="Input"/>), then pending <c>Start</c>s;</item>
/// <item>the fixed steps that the accumulated game time allows (0.02 s each, at most
/// <see cref="GameTime.MaxFixedStepsPerFrame"/>): pending <c>Start</c>s, <c>FixedUpdate</c>, then each
/// <see cref="IFixedStepSystem"/> (the physics step and its contact callbacks);</item>
/// <item>pending <c>Start</c>s, then <c>Update</c>;</item>
/// <item>timed routines (waits for time, a frame, a condition or another routine);</item>
/// <item>tweens;</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>routines waiting for the end of the frame;</item>
/// <item>deferred destruction (<c>OnDisable</c>, <c>OnDestroy</c>, removal), delayed destructions that are due;</item>
/// <item>scene loads requested during the frame, and asynchronous loads that are ready and allowed.</item>
/// </list>
/// </remarks>
public sealed partial class GameRuntime
{
    private readonly List<GameObject?> objects = [];
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<IFixedStepSystem> fixedStepSystems = [];
    private readonly BehaviourList updates = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    private readonly BehaviourList lateUpdates = new(static b => b.LateUpdateSlot, static (b, s) => b.LateUpdateSlot = s);
    private readonly BehaviourList fixedUpdates = new(static b => b.FixedUpdateSlot, static (b, s) => b.FixedUpdateSlot = s);
    private bool objectsHaveHoles;

    /// <summary>Creates a runtime with an in-memory preference store, a log without sinks and random seed 0.</summary>
    public GameRuntime(IPreferenceStore? preferences = null, Log? log = null)
    {
        Log = log ?? new Log();
        Preferences = preferences ?? new MemoryPreferenceStore();
        Random = new SharedRandom(0);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenRunner(this);
        Scenes = new SceneManager(this);
    }

    /// <summary>The player's input this frame (pointer, touch, named axes), written by the host.</summary>
    public InputState Input { get; } = new();

    /// <summary>The services the host hands to the game in this runtime.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>The size of the drawing surface, written by the host.</summary>
    public Screen Screen { get; } = new();

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/> on an active object, or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < objects.Count; i++)
            {
                var go = objects[i];
                if (go is { IsDestroyed: false, ActiveInHierarchy: true } && go.CompareTag(Camera.MainCameraTag)
                    && go.GetComponent<Camera>() is { Enabled: true } camera)
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The clock.</summary>
    public GameTime Time { get; } = new();

    /// <summary>The runtime log (information and error lines).</summary>
    public Log Log { get; }

    /// <summary>The key-value store of 32-bit integers that keeps the player's progress.</summary>
    public IPreferenceStore Preferences { get; }

    /// <summary>The one shared pseudo-random generator of the game.</summary>
    public SharedRandom Random { get; }

    /// <summary>The timed routines of all behaviours.</summary>
    public RoutineScheduler Routines { get; }

    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The build list, the active scene and scene loading.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The render components taking part, by kind (what the host draws).</summary>
    public Rendering.RenderRegistry Renderables { get; } = new();

    /// <summary>When true, an exception thrown by a callback propagates out of <see cref="Frame"/> (for tests).</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>True while a frame is running.</summary>
    public bool InFrame { get; private set; }

    /// <summary>True while a scene builder creates the scene's objects; creation steps wait until it is done.</summary>
    public bool IsBuildingScene { get; internal set; }

    /// <summary>Number of live objects, templates included.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Objects made so far (created, built or copied; templates included), never lowered by destruction.</summary>
    public long ObjectsMade { get; private set; }

    /// <summary>Copies renewed so far (<see cref="Renew"/>): objects that came back into play without being made.</summary>
    public long ObjectsRenewed { get; private set; }

    /// <summary>
    /// Registers a system that runs once per fixed step, after every <c>FixedUpdate</c>, in registration order.
    /// </summary>
    public void AddFixedStepSystem(IFixedStepSystem system) => fixedStepSystems.Add(system);

    /// <summary>
    /// Real time spent in the fixed-step systems (the physics step with its contact callbacks) since the runtime
    /// was made, in <see cref="System.Diagnostics.Stopwatch"/> ticks; measuring modes read it for the physics share.
    /// </summary>
    public long FixedStepSystemTicks { get; private set; }

    /// <summary>
    /// Creates an active, empty object in the active scene, as a child of <paramref name="parent"/> when given.
    /// </summary>
    public GameObject CreateObject(string name, Transform? parent = null) => Create(name, parent, isTemplate: false);

    /// <summary>
    /// Creates a template: an object that never runs and is never found, only copied by
    /// <see cref="Instantiate(GameObject, System.Numerics.Vector3, System.Numerics.Quaternion, Transform?)"/>.
    /// Templates belong to the active scene like other objects.
    /// </summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent is not null && !parent.GameObject.IsTemplate)
        {
            throw new ArgumentException("A template's parent must be a template.", nameof(parent));
        }

        return Create(name, parent, isTemplate: true);
    }

    internal GameObject Create(string name, Transform? parent, bool isTemplate)
    {
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            throw new ArgumentException("Cannot attach a new object to a destroyed parent.", nameof(parent));
        }

        var go = new GameObject(this, name, isTemplate) { Scene = Scenes.ActiveScene };
        Register(go);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, keepWorldPose: false);
        }

        // A new object is active unless a parent is not; callbacks (none yet: no components) are trivial.
        go.RefreshHierarchyActivity();
        return go;
    }

    internal void Register(GameObject go)
    {
        go.RegistryIndex = objects.Count;
        objects.Add(go);
        ObjectCount++;
        ObjectsMade++;
        HierarchyChanged(go);
    }
}
