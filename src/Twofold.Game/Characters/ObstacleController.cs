using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Game.Characters;

/// <summary>An obstacle: a character that runs into it loses one halving of its main ball.</summary>
public sealed class ObstacleController : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.PLAYER) || other.CompareTag(Tags.AI))
        {
            other.GetComponent<CharacterProperty>()?.DecreaseBall(false);
        }
    }
}
