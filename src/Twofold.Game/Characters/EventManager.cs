using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>
/// A hub with two ball-contact events. Nothing in the game raises them; they stay as hooks for scene
/// bindings. Subscribers run in subscription order; removing takes away one matching subscription.
/// </summary>
public sealed class EventManager : SingletonBehaviour<EventManager>
{
    private readonly List<Action<CollectableBall, GameObject>> characterTriggerEnterBall = [];
    private readonly List<Action<CollectableBall, CharacterController>> obstacleTriggerEnterBall = [];

    protected override void Awake() => base.Awake();

    public event Action<CollectableBall, GameObject> OnCharacterTriggerEnterBall
    {
        add => characterTriggerEnterBall.Add(value);
        remove => RemoveOne(characterTriggerEnterBall, value);
    }

    public event Action<CollectableBall, CharacterController> OnObstacleTriggerEnterBall
    {
        add => obstacleTriggerEnterBall.Add(value);
        remove => RemoveOne(obstacleTriggerEnterBall, value);
    }

    public int CharacterTriggerEnterBallSubscriberCount => characterTriggerEnterBall.Count;

    public void CharacterTriggerEnterBall(CollectableBall collectableBall, GameObject characterGO)
    {
        // A copy, so a subscriber that unsubscribes while being called does not skip the next one.
        foreach (var callback in characterTriggerEnterBall.ToArray())
        {
            callback(collectableBall, characterGO);
        }
    }

    public void ObstacleTriggerEnterBall(CollectableBall collectableBall, CharacterController characterController)
    {
        foreach (var callback in obstacleTriggerEnterBall.ToArray())
        {
            callback(collectableBall, characterController);
        }
    }

    private static void RemoveOne<TDelegate>(List<TDelegate> list, TDelegate value) where TDelegate : Delegate
    {
        // Same receiver and operation: delegate equality compares both.
        var index = list.FindIndex(d => d.Equals(value));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
