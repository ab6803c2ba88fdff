using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Flow;

namespace Twofold.Game.Race;

/// <summary>A trigger volume that loses the level when the player enters it.</summary>
public sealed class Fail : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.PLAYER) && GameManager.instance.IsAlive())
        {
            GameManager.instance.LevelFail();
        }
    }
}
