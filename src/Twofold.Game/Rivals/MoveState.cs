using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;

namespace Twofold.Game.Rivals;

/// <summary>The move state object: remembers its target ball and can tilt the rival's figure.</summary>
public sealed class MoveState(CollectableBall? cube) : AIBaseState
{
    public CollectableBall? targetCollectableBall = cube;
    public CharacterProperty? characterProperty;

    public override IEnumerator Enter(AIController ai) => OneFrame();

    public override void Update(AIController ai)
    {
    }

    /// <summary>Rotates the rival's second child by (−5 × vertical, 0, 5 × horizontal) degrees about the world axes.</summary>
    public void MainBallRotation(AIController ai, float horizontal, float vertical)
    {
        if (ai.Transform.ChildCount < 2)
        {
            return;
        }

        var child = ai.Transform.GetChild(1);
        var turn = EulerAngles.ToQuaternion(new Vector3(-5f * vertical, 0f, 5f * horizontal));
        child.Rotation = Quaternion.Normalize(turn * child.Rotation);
    }
}
