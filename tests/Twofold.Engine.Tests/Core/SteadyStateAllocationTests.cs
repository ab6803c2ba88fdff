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
