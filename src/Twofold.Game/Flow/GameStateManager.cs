namespace Twofold.Game.Flow;

/// <summary>Relays level start and end to the authored <see cref="GameState"/> list.</summary>
public sealed class GameStateManager : SingletonBehaviour<GameStateManager>
{
    public List<GameState> gameStates = [];

    protected override void Awake() => base.Awake();

    /// <summary>Runs every entry's level-start callbacks, entry by entry, skipping absent lists.</summary>
    public void InvokeLevelStart()
    {
        foreach (var state in gameStates)
        {
            Invoke(state?.OnLevelStart);
        }
    }

    /// <summary>Runs every entry's level-end callbacks, entry by entry, skipping absent lists.</summary>
    public void InvokeLevelEnd()
    {
        foreach (var state in gameStates)
        {
            Invoke(state?.OnLevelEnd);
        }
    }

    private static void Invoke(List<Action>? callbacks)
    {
        if (callbacks is null)
        {
            return;
        }

        foreach (var callback in callbacks)
        {
            callback();
        }
    }
}
