using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Flow;
using Twofold.Game.Platform;

namespace Twofold.Game.Presentation;

/// <summary>A gem pickup on the course, worth 5; only the player collects it, and it then stays hidden.</summary>
public sealed class Gem : Behaviour
{
    private const int Worth = 5;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.PLAYER))
        {
            return;
        }

        var gameManager = GameManager.instance;
        if (gameManager.IsAlive())
        {
            gameManager.CollectGem(Transform.Position, Worth);
        }

        Feedback.Of(Runtime).GemCollected(Transform.Position);
        GameObject.SetActive(false);
    }
}
