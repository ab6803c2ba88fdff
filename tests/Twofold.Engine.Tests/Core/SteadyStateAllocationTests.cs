using System.Collections;
using System.Numerics;
using Twofold.Engine.Routines;
using Twofold.Engine.Tests.Support;

namespace Twofold.Engine.Tests.Core;

[Collection(nameof(MeasuredAlone))]
public class SteadyStateAllocationTests
{
    [Fact]
    public void Frames_WithUpdatesAndWaitingRoutines_AllocateNothing()
    {
        var runtime = TestRuntime.Create();
        for (var i = 0; i < 500; i++)
        {
            var mover = runtime.CreateObject($"Mover {i}").AddComponent<Mover>();
            if (i % 5 == 0)
            {
                mover.StartRoutine(Pulse());
            }
        }

        runtime.Frames(30, 1 / 60.0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        runtime.Frames(300, 1 / 60.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void TakingObjectsOutOfPlayAndRenewingThem_AllocatesNothing()
    {
        var runtime = TestRuntime.Create();
        var template = runtime.CreateTemplate("Thing");
        runtime.CreateTemplate("Child", template.Transform).AddComponent<Mover>();
        template.AddComponent<Mover>();
        var pool = new List<GameObject>();
        for (var i = 0; i < 20; i++)
        {
            pool.Add(runtime.InstantiateInactive(template, Vector3.Zero, Quaternion.Identity));
        }

        void Cycle()
        {
            for (var i = 0; i < pool.Count; i++)
            {
                runtime.Renew(pool[i], template, new Vector3(i, 0, 0), Quaternion.Identity);
            }

            runtime.Frame(1 / 60.0);
            for (var i = 0; i < pool.Count; i++)
            {
                pool[i].SetActive(false);
            }

            runtime.Frame(1 / 60.0);
        }

        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 50; n++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(51 * pool.Count, runtime.ObjectsRenewed);
    }

    private static IEnumerator Pulse()
    {
        var wait = new WaitForSeconds(0.25f);
        while (true)
        {
            yield return wait;
            yield return null;
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private sealed class Mover : Behaviour
    {
        protected internal override void Update() => Transform.Position += new Vector3(0, 0, Runtime.Time.DeltaTime);

        protected internal override void FixedUpdate() => Transform.LocalScale = Vector3.One;
    }
}
