using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Flow;

namespace Twofold.Game.Characters;

/// <summary>Moves its object by the "Horizontal" and "Vertical" axes, a fixed step per frame, while a level runs.</summary>
public sealed class Player : Behaviour
{
    public Rigidbody? rb;

    public float speed = 0.25f;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update() => Moving();

    public void Moving()
    {
        var game = GameManager.instance;
        if (game is null || !game.isLevelStarted || game.isLevelCompleted || game.isLevelFailed)
        {
            return;
        }

        var h = Runtime.Input.GetAxis("Horizontal");
        var v = Runtime.Input.GetAxis("Vertical");

        // A kinematic body follows its transform, so the move goes through the transform.
        var t = Transform;
        t.Position += speed * (v * t.Forward + h * t.Right);
    }
}
