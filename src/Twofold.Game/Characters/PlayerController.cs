using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>Moves a character and gives it its identity (the player's or a rival's).</summary>
public sealed class PlayerController : Behaviour
{
    public CharacterType characterType = CharacterType.Player;

    public CharacterProperty? characterProperty;

    /// <summary>Speed of the character's velocity in units per second.</summary>
    public float speed = 9f;

    public enum CharacterType
    {
        Player = 0,
        AI = 1,
    }

    protected override void Awake() => characterProperty = GetComponent<CharacterProperty>();
}
