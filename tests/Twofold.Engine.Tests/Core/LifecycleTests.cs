/*
 * Pins down the order and timing of behaviour callbacks across scene loading, activation,
 * enabling, frames and destruction. Recorders added through Add write entries such as "A.Awake"
 * into a journal, and most tests compare that journal with an exact sequence. The journal reaches
 * the recorders through a static member, so it must be set before a recorder is added. Frame
 * lengths matter: the fixed step is 0.02 seconds, and a shorter first frame keeps FixedUpdate out
 * of the journal. ActionBehaviour serves the tests that need custom code in a callback or only a
 * component to find.
 */
using Twofold.Engine.Scenes;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();
    private readonly List<string> journal = [];

    public LifecycleTests()
    {
        // The test framework creates a new instance of this class for each test, so each starts
        // with an empty journal of its own.
        CallbackRecorder.Ambient = journal;
    }

    private CallbackRecorder Add(GameObject go, string? label = null)
    {
        // The label must exist before Awake runs inside AddComponent.
        var wasActive = go.ActiveSelf;
        // An inactive object holds Awake back, which leaves time to set the label. Restoring the
        // flag then runs Awake and OnEnable if the object was active, and an object that was
        // inactive stays so.
        go.SetActive(false);
        var r = go.AddComponent<CallbackRecorder>();
        r.Label = label ?? "";
        go.SetActive(wasActive);
        return r;
    }

    [Fact]
    public void SceneLoad_RunsEveryAwakeBeforeAnyStart_InCreationOrder()
    {
        runtime.Scenes.AddToBuildList(new SceneDefinition("Level", rt =>
        {
            var a = rt.CreateObject("A");
            Add(a);
            var b = rt.CreateObject("B");
            Add(b);
            // Added after B exists, yet the journal lists A2 before B: the order goes by object
            // first and by component within the object.
            Add(a, "A2");
        }));

        runtime.Scenes.LoadScene("Level");
        // At 0.01 seconds the frame is shorter than a fixed step, so no FixedUpdate entries are
        // expected.
        runtime.Frame(0.01);

        Assert.Equal(
            ["A.Awake", "A.OnEnable", "A2.Awake", "A2.OnEnable", "B.Awake", "B.OnEnable",
             "A.Start", "A2.Start", "B.Start", "A.Update", "A2.Update", "B.Update",
             "A.LateUpdate", "A2.LateUpdate", "B.LateUpdate"],
            journal);
    }

    [Fact]
    public void InactiveObject_DefersAwakeToFirstActivation()
    {
        var parent = runtime.CreateObject("Parent");
        parent.SetActive(false);
        var child = runtime.CreateObject("Child", parent.Transform);
        // The child's own flag is on; the inactive parent alone must hold back Awake.
        Add(child);
        runtime.Frame(0.005);
        Assert.Empty(journal);

        // Awake and OnEnable run within this call, while Start waits for the next frame.
        parent.SetActive(true);
        Assert.Equal(["Child.Awake", "Child.OnEnable"], journal);
        runtime.Frame(0.005);
        Assert.Equal(["Child.Awake", "Child.OnEnable", "Child.Start", "Child.Update", "Child.LateUpdate"], journal);
    }

    [Fact]
    public void FixedSteps_RunAsTimeAccumulates_BeforeUpdate()
    {
        var go = runtime.CreateObject("P");
        Add(go);
        // Drops Awake and OnEnable, so that index 0 is the first entry written by a frame.
        journal.Clear();

        runtime.Frame(0.05); // 2 fixed steps, 0.01 left over
        runtime.Frame(0.01); // the leftover makes a third
        // The two frames add up to 0.06 seconds, which is three steps of 0.02. Start must come
        // before the first of them.
        var fixedCount = journal.Count(l => l == "P.FixedUpdate");
        Assert.Equal(3, fixedCount);
        Assert.Equal("P.Start", journal[0]);
        Assert.Equal("P.FixedUpdate", journal[1]);
    }

    [Fact]
    public void Destroy_ReadsAsGoneAtOnce_RemovedAtEndOfFrame()
    {
        var victim = runtime.CreateObject("Victim");
        Add(victim);
        // Created after the victim, so the victim's Update has already run when the probe destroys
        // it. That is why the journal has Victim.Update but no Victim.LateUpdate.
        var killer = runtime.CreateObject("Killer");
        var probe = killer.AddComponent<ActionBehaviour>();
        var observedDuringFrame = false;
        probe.OnUpdate = () =>
        {
            runtime.Destroy(victim);
            // Read in the middle of the frame: the victim must count as gone already, although its
            // OnDisable and OnDestroy follow later.
            observedDuringFrame = victim.IsAlive();
        };
        runtime.Frame(0.01);

        Assert.False(observedDuringFrame);
        Assert.False(victim.IsAlive());
        Assert.Equal(["Victim.Awake", "Victim.OnEnable", "Victim.Start", "Victim.Update", "Victim.OnDisable", "Victim.OnDestroy"], journal);
        Assert.Null(runtime.FindByName("Victim"));
    }

    [Fact]
    public void Destroy_WithDelay_TakesEffectAtEndOfFirstFrameWhereDelayPassed()
    {
        var go = runtime.CreateObject("Later");
        // Moves the clock off zero, to show that the delay counts from the call. Destruction is
        // due at 0.1 + 0.25 = 0.35, so the object lives at 0.3 and is gone after the frame that
        // reaches 0.4. Counted from zero, it would already be gone at 0.3.
        runtime.Frame(0.1);
        runtime.Destroy(go, 0.25f);
        runtime.Frame(0.1);
        runtime.Frame(0.1);
        Assert.True(go.IsAlive());
        runtime.Frame(0.1);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void DisabledBehaviour_KeepsStartPendingUntilEnabled()
    {
        var go = runtime.CreateObject("Lazy");
        var r = Add(go);
        // Disabled after Awake and OnEnable but before any frame, so Start is still owed and must
        // run once the behaviour is enabled again.
        r.Enabled = false;
        runtime.Frame(0.005);
        Assert.DoesNotContain("Lazy.Start", journal);

        r.Enabled = true;
        runtime.Frame(0.005);
        Assert.Equal(["Lazy.Awake", "Lazy.OnEnable", "Lazy.OnDisable", "Lazy.OnEnable", "Lazy.Start", "Lazy.Update", "Lazy.LateUpdate"], journal);
    }

    [Fact]
    public void FindObjectsOfType_SkipsInactiveDestroyedAndTemplates_InCreationOrder()
    {
        var template = runtime.CreateTemplate("Template");
        template.AddComponent<ActionBehaviour>();
        var first = runtime.CreateObject("First").AddComponent<ActionBehaviour>();
        var hidden = runtime.CreateObject("Hidden");
        hidden.AddComponent<ActionBehaviour>();
        hidden.SetActive(false);
        var gone = runtime.CreateObject("Gone");
        gone.AddComponent<ActionBehaviour>();
        var last = runtime.CreateObject("Last").AddComponent<ActionBehaviour>();
        // A disabled component on an active object is still found; only the object's active state
        // counts here.
        last.Enabled = false;
        runtime.Frame(0.01);
        // No frame follows, so the search must skip an object that is destroyed but may still
        // await removal.
        runtime.Destroy(gone);

        var found = new List<ActionBehaviour>();
        runtime.FindObjectsOfType(found);

        Assert.Equal([first, last], found);
    }
}

/// <summary>A behaviour whose callbacks are set by the test.</summary>
internal sealed class ActionBehaviour : Behaviour
{
    /// <summary>
    /// A callback left null does nothing. It can be set after AddComponent returns, because Start
    /// and Update first run in a later frame.
    /// </summary>
    public Action? OnUpdate { get; set; }

    public Action? OnStart { get; set; }

    public Action? OnDestroyed { get; set; }

    protected internal override void Start() => OnStart?.Invoke();

    protected internal override void Update() => OnUpdate?.Invoke();

    protected internal override void OnDestroy() => OnDestroyed?.Invoke();
}
