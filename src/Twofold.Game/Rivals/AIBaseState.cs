using System.Collections;

namespace Twofold.Game.Rivals;

/// <summary>
/// Base of the object-per-state form of rival behaviour. Nothing creates these; rivals run on
/// <see cref="AIController"/>. The types exist with the little behaviour they have.
/// </summary>
public abstract class AIBaseState
{
    public bool canUpdate;

    /// <summary>Entering the state, as a timed routine.</summary>
    public abstract IEnumerator Enter(AIController ai);

    public abstract void Update(AIController ai);

    /// <summary>Waits one frame and ends: the entry of the simple states.</summary>
    protected static IEnumerator OneFrame()
    {
        yield return null;
    }
}

public sealed class IdleState : AIBaseState
{
    public override IEnumerator Enter(AIController ai) => OneFrame();

    public override void Update(AIController ai)
    {
    }
}

public sealed class SearchState : AIBaseState
{
    public override IEnumerator Enter(AIController ai) => OneFrame();

    public override void Update(AIController ai)
    {
    }
}

public sealed class DecideState : AIBaseState
{
    public int rnd;

    public override IEnumerator Enter(AIController ai) => OneFrame();

    public override void Update(AIController ai)
    {
    }
}

public sealed class RandomMove : AIBaseState
{
    // Its own flag, separate from the base's; nothing reads either.
    public new bool canUpdate;
    public float randX;
    public float randY;

    public override IEnumerator Enter(AIController ai) => OneFrame();

    public override void Update(AIController ai)
    {
    }
}
