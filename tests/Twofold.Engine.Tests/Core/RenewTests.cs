using System.Numerics;
using Twofold.Engine.Physics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

public class RenewTests
{
    private readonly GameRuntime runtime = TestRuntime.Create();

    [Fact]
    public void ARenewedCopy_IsWhatANewCopyWouldBe_WithNothingLeftOfItsEarlierLife()
    {
        var outside = runtime.CreateObject("Outside");
        var template = Template(outside);
        var used = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var part = used.GetComponent<Part>()!;
        var ownList = part.Kept;
        runtime.Frame(0.02);
        part.Values[0] = 9;
        part.Kept.Add(outside.Transform);
        part.Outside = null;
        part.Callback = null;
        used.Layer = 5;
        used.Tag = "Used";
        used.Transform.LocalScale = new Vector3(4f);
        used.Transform.GetChild(0).LocalPosition = new Vector3(7, 7, 7);
        used.SetActive(false);
        var madeBefore = runtime.CreateObject("Made before").InstanceId;

        Assert.True(runtime.Renew(used, template, new Vector3(1, 2, 3), Quaternion.Identity));
        var fresh = runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);

        var renewed = used.GetComponent<Part>()!;
        var copied = fresh.GetComponent<Part>()!;
        Assert.Same(part, renewed);
        Assert.Same(ownList, renewed.Kept);
        Assert.Same(used.Transform.GetChild(0), Assert.Single(renewed.Kept));
        Assert.Same(used.Transform.GetChild(0), renewed.Child);
        Assert.Same(outside, renewed.Outside);
        Assert.Equal(copied.Values, renewed.Values);
        renewed.Callback!();
        Assert.Equal((1, 0), (renewed.Touches, copied.Touches));
        Assert.Equal((fresh.Name, fresh.Tag, fresh.Layer), (used.Name, used.Tag, used.Layer));
        Assert.Equal((fresh.Transform.Position, fresh.Transform.LocalScale), (used.Transform.Position, used.Transform.LocalScale));
        Assert.Equal(fresh.Transform.GetChild(0).LocalPosition, used.Transform.GetChild(0).LocalPosition);

        // Its counters start over from the template's, and its creation steps run again; its place and ids are those
        // of a copy made at the renewal.
        Assert.Equal((1, 1), (renewed.Awakes, copied.Awakes));
        runtime.Frame(0.02);
        Assert.Equal((1, 1), (renewed.Starts, copied.Starts));
        Assert.True(renewed.InstanceId > madeBefore && renewed.InstanceId < copied.InstanceId);
        var found = new List<Part>();
        runtime.FindObjectsOfType(found);
        Assert.Equal([renewed, copied], found);
    }

    [Fact]
    public void ACopyMadeAhead_RunsNothingUntilRenewed()
    {
        var template = Template(runtime.CreateObject("Outside"));
        var ahead = runtime.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity);
        runtime.Frame(0.02);
        Assert.Equal(0, ahead.GetComponent<Part>()!.Awakes);

        Assert.True(runtime.Renew(ahead, template, Vector3.One, Quaternion.Identity));
        runtime.Frame(0.02);
        var part = ahead.GetComponent<Part>()!;
        Assert.Equal((1, 1, 1), (part.Awakes, part.Starts, part.Updates));
    }

    public static TheoryData<string> NotYet => ["active", "destroyed", "another layout", "body not yet out of the world"];

    [Theory]
    [MemberData(nameof(NotYet))]
    public void ACopyThatCannotBeRenewedNow_IsLeftAlone(string why)
    {
        var template = runtime.CreateTemplate("Ball");
        template.AddComponent<SphereCollider>();
        template.AddComponent<Rigidbody>();
        var copy = runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        runtime.Frame(0.02);
        var other = runtime.CreateTemplate("Other");
        var source = template;
        switch (why)
        {
            case "active":
                break;
            case "destroyed":
                runtime.Destroy(copy);
                break;
            case "another layout":
                copy.SetActive(false);
                runtime.Frame(0.02);
                source = other;
                break;
            default:
                copy.SetActive(false);
                break;
        }

        var id = copy.InstanceId;
        Assert.False(runtime.Renew(copy, source, Vector3.One, Quaternion.Identity));
        Assert.Equal(id, copy.InstanceId);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        if (why == "body not yet out of the world")
        {
            runtime.Frame(0.02);
            Assert.True(runtime.Renew(copy, source, Vector3.One, Quaternion.Identity));
        }
    }

    private GameObject Template(GameObject outside)
    {
        var template = runtime.CreateTemplate("Thing");
        template.Tag = "Thing";
        template.Layer = 3;
        template.Transform.LocalScale = new Vector3(2f);
        var child = runtime.CreateTemplate("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var part = template.AddComponent<Part>();
        part.Child = child.Transform;
        part.Outside = outside;
        part.Values = [1, 2];
        part.Kept.Add(child.Transform);
        part.Callback = part.Touch;
        return template;
    }

    private sealed class Part : Behaviour
    {
        public Transform? Child;
        public GameObject? Outside;
        public int[] Values = [];
        public readonly List<Transform> Kept = [];
        public Action? Callback;
        public int Touches;
        public int Awakes;
        public int Starts;
        public int Updates;

        public void Touch() => Touches++;

        protected internal override void Awake() => Awakes++;

        protected internal override void Start() => Starts++;

        protected internal override void Update() => Updates++;
    }
}
