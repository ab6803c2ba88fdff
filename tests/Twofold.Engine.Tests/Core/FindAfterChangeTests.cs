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
}
