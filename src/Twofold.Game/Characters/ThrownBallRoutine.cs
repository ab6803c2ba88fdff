using System.Collections;
using Twofold.Engine.Routines;

namespace Twofold.Game.Characters;

/// <summary>
/// One of a thrown ball's two timed routines, as an object used again throw after throw (an iterator method makes a
/// new one per call): the trail lit in the ball's colour for 1.5 s, or 0.5 s on the uncollectable layer.
/// </summary>
internal sealed class ThrownBallRoutine : IEnumerator
{
    // The routine's own, made with it: shared static waits were made at the first throw in play.
    private readonly WaitForSeconds trailWait = new(1.5f);
    private readonly WaitForSeconds uncollectableWait = new(0.5f);

    private CollectableBall? ball;
    private bool trail;
    private int step;
    private Routine running;

    /// <summary>True when not running (never started, done, or stopped with its ball).</summary>
    public bool IsFree => running.IsFinished;

    public object? Current { get; private set; }

    /// <summary>Runs the routine on <paramref name="target"/>: its trail (<paramref name="lightsTrail"/>) or its layer.</summary>
    public void Run(CollectableBall target, bool lightsTrail)
    {
        ball = target;
        trail = lightsTrail;
        step = 0;
        Current = null;
        running = target.StartRoutine(this);
    }

    public bool MoveNext()
    {
        if (ball is null)
        {
            return false;
        }

        switch (step++)
        {
            case 0:
                if (trail)
                {
                    ball.LightTrail();
                }
                else
                {
                    ball.GameObject.Layer = Layers.UncollectableBall;
                }

                Current = trail ? trailWait : uncollectableWait;
                return true;
            case 1:
                if (trail)
                {
                    ball.DimTrail();
                }
                else
                {
                    ball.GameObject.Layer = Layers.CollectableBall;
                }

                ball = null;
                Current = null;
                return false;
            default:
                return false;
        }
    }

    public void Reset() => step = 0;
}
