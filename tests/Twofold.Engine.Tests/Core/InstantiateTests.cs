/*
 * Checks what instantiating a template yields: references within the copied tree point at the
 * copy, outside ones are kept, and callbacks run on the copy but not on the template. The tests
 * fill or add a Wiring component on a template, instantiate it and compare the two. Wiring holds
 * one field for each kind of reference, plus counters that show which instance a callback ran on.
 */
using System.Numerics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

public class InstantiateTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    [Fact]
    public void Copy_RemapsReferencesInsideTheTree_KeepsOutsideOnes_AndOwnsItsLists()
    {
        var outside = runtime.CreateObject("Outside");
        var template = runtime.CreateTemplate("Character");
        var ball = runtime.CreateTemplate("Ball", template.Transform);
        var wiring = template.AddComponent<Wiring>();
        // The ball is a child of the template, so this reference, like those in Parts and Kept,
        // lies inside the copied tree.
        wiring.Ball = ball.Transform;
        wiring.Self = wiring;
        wiring.Outside = outside;
        wiring.Parts = [ball];
        wiring.Values = [1, 2];
        wiring.Kept.Add(ball.Transform);
        // The delegate is bound to the template's component, so a plain copy of the field would
        // still call the template.
        wiring.Callback = wiring.Touch;

        var copy = runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var copied = copy.GetComponent<Wiring>()!;

        var copiedBall = copy.Transform.GetChild(0);
        Assert.Same(copiedBall, copied.Ball);
        Assert.Same(copied, copied.Self);
        Assert.Same(outside, copied.Outside);
        Assert.Same(copiedBall.GameObject, Assert.Single(copied.Parts));
        // Array and list must be new instances, or a write through the copy would also change the
        // template.
        Assert.NotSame(wiring.Values, copied.Values);
        Assert.NotSame(wiring.Kept, copied.Kept);
        Assert.Same(copiedBall, Assert.Single(copied.Kept));
        // One touch on the copy and none on the template prove that the delegate's target was
        // moved to the copy.
        copied.Callback!();
        Assert.Equal(1, copied.Touches);
        Assert.Equal(0, wiring.Touches);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Copy_RunsItsCreationStepAtOnce_ButTheTemplateNeverRuns()
    {
        var template = runtime.CreateTemplate("T");
        var original = template.AddComponent<Wiring>();
        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Wiring>()!;

        // Awake has run before Instantiate returns, with no frame in between, whereas Update needs
        // the frame below.
        Assert.Equal(1, copy.Awakes);
        Assert.Equal(0, original.Awakes);
        runtime.Frame(0.01);
        Assert.Equal(1, copy.Updates);
        Assert.Equal(0, original.Updates);
    }

    [Fact]
    public void Copy_KeepsInactiveChildrenInactive()
    {
        var template = runtime.CreateTemplate("T");
        var hidden = runtime.CreateTemplate("Hidden", template.Transform);
        hidden.AddComponent<Wiring>();
        hidden.SetActive(false);

        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // The root of the copy is active, so the child can only be inactive through its own copied
        // flag. Its Awake waits for the first activation and then runs inside SetActive.
        var child = copy.Transform.GetChild(0).GameObject;
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(0, child.GetComponent<Wiring>()!.Awakes);
        child.SetActive(true);
        Assert.Equal(1, child.GetComponent<Wiring>()!.Awakes);
    }

    private sealed class Wiring : Behaviour
    {
        public Transform? Ball;
        public Wiring? Self;
        public GameObject? Outside;
        public List<GameObject> Parts = [];
        public int[] Values = [];
        /// <summary>
        /// The field is readonly and already holds a list, so the test adds to it. The copy must
        /// still get a list of its own, with the child inside it remapped.
        /// </summary>
        public readonly List<Transform> Kept = [];
        public Action? Callback;
        public int Touches;
        public int Awakes;
        public int Updates;

        public void Touch() => Touches++;

        protected internal override void Awake() => Awakes++;

        protected internal override void Update() => Updates++;
    }
}
