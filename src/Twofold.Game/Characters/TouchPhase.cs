namespace Twofold.Game.Characters;

/// <summary>The phase of the tracked touch, stored as a 32-bit integer.</summary>
public enum TouchPhase
{
    Started = 0,
    Moved = 1,
    Ended = 2,
    NotActive = 3,
}
