using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Flow;

namespace Twofold.Game.Race;

/// <summary>A trigger volume that wins the level with the gem multiplier 10 when the player enters it.</summary>
public sealed class Finish : Behaviour
{
    private const int GemMultiplier = 10;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Tags.PLAYER) && GameManager.instance.IsAlive())
        {
            GameManager.instance.LevelComplete(GemMultiplier);
        }
    }
}
