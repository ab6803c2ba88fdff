using Twofold.Engine;
using Twofold.Game.Race;

namespace Twofold.Game.Characters;

/// <summary>A character's main-ball value and its progress through the stages.</summary>
public sealed class CharacterProperty : Behaviour
{
    public int ballValue = 2;

    public int ballIndex;

    /// <summary>0-based stage, also the index of the character's next gate.</summary>
    public int currentStageOfCharacter;

    public GateController? currentActiveGate;

    public bool isOnGate;

    public bool isRanked;

    public int finalRank;
}
