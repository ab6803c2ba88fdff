using System.Numerics;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

/// <summary>The find functions keep their last scan; every kind of change must show in the very next search.</summary>
public class FindAfterChangeTests
{
    public static TheoryData<string> Changes => ["deactivate parent", "reactivate parent", "destroy component", "destroy object", "add component", "new object", "instantiate", "reparent under inactive"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void FindObjectsOfType_SeesAChange_MadeAfterTheLastSearch(string change)
    {
        var runtime = TestRuntime.Create();
        var parent = runtime.CreateObject("Parent");
        var child = runtime.CreateObject("Child", parent.Transform);
        var first = child.AddComponent<ActionBehaviour>();
        var hidden = runtime.CreateObject("Hidden");
        hidden.SetActive(false);
        if (change == "reactivate parent")
        {
            parent.SetActive(false);
        }

        var found = new List<ActionBehaviour>();
        runtime.FindObjectsOfType(found);
        Assert.Equal(runtime.FindObjectOfType<ActionBehaviour>(), found.FirstOrDefault());

        List<ActionBehaviour> expected;
        switch (change)
        {
            case "deactivate parent":
                parent.SetActive(false);
                expected = [];
                break;
            case "reactivate parent":
                parent.SetActive(true);
                expected = [first];
                break;
            case "destroy component":
                runtime.Destroy(first);
                expected = [];
                break;
            case "destroy object":
                runtime.Destroy(parent);
                expected = [];
                break;
            case "add component":
                expected = [first, child.AddComponent<ActionBehaviour>()];
                break;
            case "new object":
                expected = [first, runtime.CreateObject("New").AddComponent<ActionBehaviour>()];
                break;
            case "instantiate":
                var copy = runtime.Instantiate(child);
                expected = [first, copy.GetComponent<ActionBehaviour>()!];
                break;
            default:
                child.Transform.SetParent(hidden.Transform);
                expected = [];
                break;
        }

        found.Clear();
        runtime.FindObjectsOfType(found);
        Assert.Equal(expected, found);
        Assert.Same(expected.FirstOrDefault(), runtime.FindObjectOfType<ActionBehaviour>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AKeptSearch_PutBackObjectByObject_ReadsAsAFullScan(int seed)
    {
        var runtime = TestRuntime.Create();
        var random = new Random(seed);
        var template = runtime.CreateTemplate("Template");
        template.AddComponent<ActionBehaviour>();
        runtime.CreateTemplate("Part", template.Transform).AddComponent<ActionBehaviour>();
        var live = new List<GameObject>();
        for (var i = 0; i < 12; i++)
        {
            var go = runtime.CreateObject($"Object {i}", i % 3 == 0 || live.Count == 0 ? null : live[random.Next(live.Count)].Transform);
            go.AddComponent<ActionBehaviour>();
            live.Add(go);
        }

        var kept = new List<ActionBehaviour>();
        var full = new List<ActionBehaviour>();
        for (var step = 0; step < 600; step++)
        {
            var target = live[random.Next(live.Count)];
            switch (random.Next(8))
            {
                case 0:
                    target.SetActive(!target.ActiveSelf);
                    break;
                case 1:
                    live.Add(runtime.CreateObject("New", random.Next(2) == 0 ? null : target.Transform));
                    live[^1].AddComponent<ActionBehaviour>();
                    break;
                case 2 when target.GetComponent<ActionBehaviour>() is { } behaviour:
                    runtime.Destroy(behaviour);
                    break;
                case 3:
                    target.AddComponent<ActionBehaviour>();
                    break;
                case 4 when live.Count > 4:
                    runtime.Destroy(target);
                    live.RemoveAll(go => go.IsDestroyed);
                    break;
                case 5:
                    live.Add(runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity));
                    break;
                case 6 when !target.ActiveSelf && runtime.Renew(target, template, Vector3.Zero, Quaternion.Identity):
                    break;
                default:
                    var parent = random.Next(3) == 0 ? null : live[random.Next(live.Count)].Transform;
                    if (!IsWithin(parent, target.Transform))
                    {
                        target.Transform.SetParent(parent);
                    }

                    break;
            }

            if (random.Next(3) == 0)
            {
                runtime.Frame(0.02);
            }

            // Several changes between two searches, now and then.
            if (random.Next(3) == 0)
            {
                continue;
            }

            kept.Clear();
            runtime.FindObjectsOfType(kept);
            runtime.ForgetFound();
            full.Clear();
            runtime.FindObjectsOfType(full);
            Assert.Equal(full, kept);
        }
    }

    private static bool IsWithin(Transform? transform, Transform ancestor)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
