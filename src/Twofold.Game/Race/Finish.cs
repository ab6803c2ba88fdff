using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Characters;
using Twofold.Game.Flow;

namespace Twofold.Game.Race;

/// <summary>A trigger volume that wins the level with the gem multiplier 10 when the player enters it.</summary>
public sealed class Finish : Behaviour
{
    private const int GemMultiplier = 10;

    /// <summary>
    /// When set, the win is the final gate's: the player wins only with that gate's value (a player halved on the
    /// way in has to come back with it). Empty: any entry by the player wins.
    /// </summary>
    public GateController? gate;

    protected override void Start() => GameManager.MultiplierText(GemMultiplier);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(Tags.PLAYER) || !GameManager.instance.IsAlive())
        {
            return;
        }

        if (gate.IsAlive() && other.GameObject.GetComponent<CharacterProperty>() is { } player && player.ballValue != gate.gateValue)
        {
            return;
        }

        GameManager.instance.LevelComplete(GemMultiplier);
    }
}
