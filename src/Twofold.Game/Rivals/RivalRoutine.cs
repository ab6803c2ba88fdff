using System.Collections;
using Twofold.Engine.Routines;

namespace Twofold.Game.Rivals;

/// <summary>
/// One of a rival's state routines (or its decision) as a reusable object: the rival decides every second or so
/// all race long, and an iterator method would make a new state machine each time. <see cref="Restart"/> rewinds it
/// for the next start; the steps are those of the state as written in <see cref="AIController"/>.
/// </summary>
/// <remarks>
/// A step that ends in a call which may start a new decision (and so may rewind this very object, when the same
/// state is drawn again) sets its next step first and touches nothing after the call: the rewound run stays intact.
/// </remarks>
internal sealed class RivalRoutine(AIController ai, RivalRoutine.Kind kind) : IEnumerator
{
    private const int Done = -1;

    private int step;
    private float remaining;
    private Engine.Transform? opponent;

    public enum Kind
    {
        Decide,
        Idle,
        Search,
        Collide,
        Move,
        Attack,
        Finish,
    }

    public AIController Owner => ai;

    public object? Current { get; private set; }

    /// <summary>Rewinds to the first step, ready to be started again.</summary>
    public RivalRoutine Restart()
    {
        step = 0;
        Current = null;
        remaining = 0f;
        opponent = null;
        return this;
    }

    public bool MoveNext()
    {
        var at = step;
        step = Done;
        Current = null;
        return kind switch
        {
            Kind.Decide => at == 0 && Decide(),
            Kind.Idle => Idle(at),
            Kind.Search => Search(at),
            Kind.Collide => Collide(at),
            Kind.Move or Kind.Finish => Head(at),
            Kind.Attack => Attack(at),
            _ => false,
        };
    }

    void IEnumerator.Reset() => Restart();

    private bool Decide()
    {
        ai.DecideNow();
        return false;
    }

    private bool Idle(int at)
    {
        if (at == 0)
        {
            ai.horizontal = 0f;
            ai.vertical = 0f;
            return Yield(1, ai.Wait(ai.Uniform(0.5f, 1f) * ai.idleMultiplier));
        }

        return DecideAgain(at);
    }

    private bool Search(int at)
    {
        if (at == 0)
        {
            ai.horizontal = ai.RandomDir();
            ai.vertical = ai.RandomDir();
            return Yield(1, ai.Wait(ai.Uniform(0.5f, 2f) * ai.searchMultiplier));
        }

        return DecideAgain(at);
    }

    private bool Collide(int at)
    {
        if (at == 0)
        {
            var d = ai.Uniform(0f, 0.5f) * ai.collisionMultiplier;
            ai.horizontal = ai.RandomDir();
            ai.vertical = ai.RandomDir();
            return Yield(1, ai.Wait(d));
        }

        if (at == 1)
        {
            ai.horizontal = ai.RandomDir();
            ai.vertical = ai.RandomDir();
        }

        return DecideAgain(at);
    }

    /// <summary>Move and Finish: head for the target once, wait a frame, end.</summary>
    private bool Head(int at)
    {
        if (at != 0)
        {
            return false;
        }

        var target = kind == Kind.Move ? ai.FindTargetBall() : ai.characterProperty?.currentActiveGate?.Transform;
        return ai.FindDirection(target) && Yield(1, null);
    }

    private bool Attack(int at)
    {
        switch (at)
        {
            case 0:
                remaining = ai.Uniform(2f, 4f) * ai.attackMultiplier;
                opponent = ai.FindOpponent();
                ai.attackTarget = opponent;
                return Chase();
            case 1:
                return Chase();
            case 2:
                return DecideAgain(at);
            default:
                return false;
        }
    }

    /// <summary>The attack's loop: chase until the time is up, then wait half a second more.</summary>
    private bool Chase()
    {
        if (remaining > 0f)
        {
            // Read before the call: a switch to Search inside it leaves this run, which then ends.
            var target = opponent;
            if (!ai.FindDirection(target))
            {
                return false;
            }

            remaining -= ai.Runtime.Time.DeltaTime;
            return Yield(1, WaitForEndOfFrame.Instance);
        }

        return Yield(2, ai.Wait(remaining + 0.5f));
    }

    private bool DecideAgain(int at)
    {
        if (at > 0 && at != Done)
        {
            ai.StartRoutine(ai.Decide());
        }

        return false;
    }

    private bool Yield(int next, object? wait)
    {
        step = next;
        Current = wait;
        return true;
    }
}
