namespace Twofold.Game.Rivals;

/// <summary>The states of a rival, stored as a 32-bit integer.</summary>
public enum AIState
{
    Idle = 0,
    Search = 1,
    Collide = 2,
    Move = 3,
    Attack = 4,
    Finish = 5,
}
