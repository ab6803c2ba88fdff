using System.Collections;
using Twofold.Engine.Routines;

namespace Twofold.Game.Presentation;

/// <summary>
/// The timed steps after a result, written out by hand so the interface runs them without making a routine
/// object or a wait at every win or loss: a win swaps to the complete panel after a delay and, half a second later,
/// starts the multiply steps (the multiplier's animation and the counted gems, then the count up); a loss swaps to
/// the fail panel after a delay. Each sequence is made with the interface and used again once it has ended.
/// </summary>
internal sealed class ResultSequence(UIManager ui, ResultSequence.Kind kind) : IEnumerator
{
    /// <summary>Which steps the sequence runs.</summary>
    internal enum Kind
    {
        Complete,
        Multiply,
        Fail,
    }

    private readonly WaitForSeconds wait = new(0f);
    private float delay;
    private int step;
    private bool multiplied;

    public object? Current { get; private set; }

    /// <summary>From the first step again, waiting <paramref name="seconds"/> first (the multiply steps take none).</summary>
    public ResultSequence Restart(float seconds = 0f)
    {
        delay = seconds;
        step = 0;
        Current = null;
        return this;
    }

    public bool MoveNext() => kind switch
    {
        Kind.Complete => CompleteStep(),
        Kind.Multiply => MultiplyStep(),
        _ => FailStep(),
    };

    public void Reset() => Restart(delay);

    private bool CompleteStep()
    {
        switch (step++)
        {
            case 0:
                return Wait(delay);
            case 1:
                ui.SwapPanel(1);
                return Wait(0.5f);
            case 2:
                ui.StartMultiply();
                return Done();
            default:
                return Done();
        }
    }

    private bool MultiplyStep()
    {
        switch (step++)
        {
            case 0:
                multiplied = ui.PlayMultiplier();
                return Wait(multiplied ? 0.1f : 0.4f);
            case 1 when multiplied:
                ui.RefreshGemCountInLevel();
                return Wait(0.3f);
            case 2 when multiplied:
                return Wait(0.4f);
            case 1:
            case 3:
                ui.CountGems();
                return Done();
            default:
                return Done();
        }
    }

    private bool FailStep()
    {
        switch (step++)
        {
            case 0:
                return Wait(delay);
            case 1:
                ui.SwapPanel(2);
                return Done();
            default:
                return Done();
        }
    }

    private bool Wait(float seconds)
    {
        wait.Seconds = seconds;
        Current = wait;
        return true;
    }

    private bool Done()
    {
        Current = null;
        return false;
    }
}
