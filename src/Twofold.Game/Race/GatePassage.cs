using System.Collections;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Routines;
using Twofold.Game.Characters;
using Twofold.Game.Levels;

namespace Twofold.Game.Race;

/// <summary>
/// One character's way through a gate: the walk to the entry point, then the carry to the next platform with the
/// halvings on the way, or to the podium. Each character keeps one and uses it again at every gate, so a passage makes
/// no closures and no routine objects.
/// </summary>
public sealed class GatePassage : IEnumerator
{
    private readonly WaitForSeconds pause = new(0f);
    private GateController? gate;
    private int halvings;
    private int step;
    private Routine running;

    /// <summary>A passage of <paramref name="character"/>, with its callbacks made once.</summary>
    public GatePassage(CharacterProperty character)
    {
        Character = character;
        Entered = OnEntered;
        Landed = OnLanded;
        Arrived = OnArrived;
    }

    public CharacterProperty Character { get; }

    public PlayerController? Controller { get; private set; }

    public Rigidbody? Body { get; private set; }

    /// <summary>Runs when the character reaches the entry point.</summary>
    public Action Entered { get; }

    /// <summary>Runs when the character lands on the next platform.</summary>
    public Action Landed { get; }

    /// <summary>Runs when the character reaches its podium place.</summary>
    public Action Arrived { get; }

    object? IEnumerator.Current => pause;

    /// <summary>Starts a passage through <paramref name="through"/>.</summary>
    public GatePassage Begin(GateController through, PlayerController? controller, Rigidbody? body)
    {
        gate = through;
        Controller = controller;
        Body = body;
        return this;
    }

    /// <summary>
    /// The halving routine of an ordinary passage: the stage's number of halvings, with pauses of 0.1 + 0.025 × i
    /// seconds. A new copy when this one's last run still goes on.
    /// </summary>
    public IEnumerator Halvings(GateController through)
    {
        if (!running.IsFinished)
        {
            return new GatePassage(Character).Halvings(through);
        }

        gate = through;
        step = 0;
        return this;
    }

    /// <summary>Keeps the running routine, so that the next passage can tell whether it is done.</summary>
    public void Track(Routine routine) => running = routine;

    bool IEnumerator.MoveNext()
    {
        if (step == 0)
        {
            var stages = LevelManager.Instance?.currentLevelData?.stageDatas;
            if (gate is null || stages is null || (uint)gate.gateOrder >= (uint)stages.Count)
            {
                return false;
            }

            halvings = (int)stages[gate.gateOrder].gateSpawnData.decreaseMultiplier;
        }
        else if (Character.IsAlive())
        {
            Character.DecreaseBall(true);
        }

        if (step >= halvings)
        {
            return false;
        }

        pause.Seconds = 0.1f + 0.025f * step;
        step++;
        return true;
    }

    void IEnumerator.Reset() => step = 0;

    private void OnEntered() => gate?.Entered(this);

    private void OnLanded() => GateController.Landed(this);

    private void OnArrived() => gate?.Arrived(this);
}
