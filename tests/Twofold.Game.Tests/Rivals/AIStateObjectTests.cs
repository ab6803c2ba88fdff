/*
 * Tests InvestState by itself: which of two equally distant points it picks, and how it turns the
 * rival toward that point. The rival's own controller is disabled, so the test calls Update itself
 * and runs the Enter routine on a helper component.
 */
using System.Numerics;
using Twofold.Game.Rivals;
using Twofold.Game.Tests.Support;

namespace Twofold.Game.Tests.Rivals;

public class AIStateObjectTests
{
    private readonly GameTestRuntime host = new();
    private AIController rival = null!;
    private InvestPoint first = null!;

    private void Build()
    {
        host.Load("Invest", rt =>
        {
            rival = rt.CreateObject("Rival").AddComponent<AIController>();
            rival.Enabled = false; // only the state object drives it here
            first = rt.CreateObject("First").AddComponent<InvestPoint>();
            // Both points are 4 units from the rival at the origin, one on each side, so distance
            // cannot decide between them.
            first.Transform.Position = new Vector3(4, 0, 0);
            rt.CreateObject("Second").AddComponent<InvestPoint>().Transform.Position = new Vector3(-4, 0, 0);
        });
        host.Frame();
    }

    [Fact]
    public void ClosestInvestPoint_TieGoesToTheOneFoundFirst_AndTheRivalTurnsTowardIt()
    {
        Build();
        var state = new InvestState();
        var enter = state.Enter(rival);
        var host2 = rival.GameObject.AddComponent<Driver>();
        host2.StartRoutine(enter);

        // An Update during the turn must leave canUpdate false. It becomes true within the 0.6 s
        // run below.
        state.Update(rival);
        Assert.False(state.canUpdate); // the turn is still running

        host.Runtime.Frames(30, 0.02);
        Assert.True(state.canUpdate);
        Assert.Same(first, state.closestInvestPoint);
        // The first point lies along +X, so that is the direction to face. The small tolerance
        // allows for rounding in the rotation.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), rival.Transform.Forward) < 1e-3f);
    }

    private sealed class Driver : Twofold.Engine.Behaviour;
}
