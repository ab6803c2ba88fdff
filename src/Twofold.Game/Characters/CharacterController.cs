using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>
/// Abstract per-character stack of carried balls. While enabled it listens to the two ball events of
/// <see cref="EventManager"/>. The game has no concrete kind of it.
/// </summary>
public abstract class CharacterController : Behaviour
{
    protected override void OnEnable()
    {
        var events = EventManager.Instance;
        if (events is null)
        {
            return;
        }

        events.OnCharacterTriggerEnterBall += CollectableBall;
        events.OnObstacleTriggerEnterBall += DropBall;
    }

    protected override void OnDisable()
    {
        var events = EventManager.Instance;
        if (events is null)
        {
            return;
        }

        events.OnCharacterTriggerEnterBall -= CollectableBall;
        events.OnObstacleTriggerEnterBall -= DropBall;
    }

    public abstract void CollectableBall(CollectableBall ball, GameObject go);

    public abstract void DropBall(CollectableBall ball, CharacterController characterController);
}
