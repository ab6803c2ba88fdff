using Twofold.Engine;

namespace Twofold.Game.Flow;

/// <summary>Two authored lists of callbacks, fired by <see cref="GameStateManager"/> at level start and end.</summary>
public sealed class GameState : Behaviour
{
    /// <summary>Bound callbacks run at level start, in order; null when absent.</summary>
    public List<Action>? OnLevelStart;

    /// <summary>Bound callbacks run at level end, in order; null when absent.</summary>
    public List<Action>? OnLevelEnd;
}
