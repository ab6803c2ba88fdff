using Twofold.Engine;
using Twofold.Engine.Physics;

namespace Twofold.Game.Race;

/// <summary>A trigger volume that writes "finish" to the log when the player enters it.</summary>
public sealed class LevelEndController : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.PLAYER))
        {
            Runtime.Log.Info("finish");
        }
    }
}
