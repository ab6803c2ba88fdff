using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;

namespace Twofold.Game.Simulation;

/// <summary>
/// Plays the player's character for headless runs and the desktop's demo mode: it steers to the nearest
/// ball of its own value on its stage, heads for the gate once its value matches, and keeps away from
/// bigger characters nearby. It steers through the "Horizontal" and "Vertical" axes, as a keyboard would,
/// and uses no randomness, so a seeded race plays the same way every time.
/// </summary>
public sealed class PlayerBot : Behaviour
{
    /// <summary>Bigger characters closer than this are avoided.</summary>
    public float dangerRadius = 4f;

    /// <summary>How far the bot looks for a ball of its value off its own stage.</summary>
    public const float ReachRadius = 20f;

    /// <summary>The player's character, found on the first frame.</summary>
    public CharacterProperty? player;

    private readonly List<CollectableBall> balls = [];
    private readonly List<CharacterProperty> characters = [];
    private readonly List<PlayerController> controllers = [];

    protected override void Update()
    {
        if (!player.IsAlive())
        {
            player = FindPlayer();
            if (player is null)
            {
                return;
            }
        }

        var steer = Steering(player);
        Runtime.Input.SetAxis("Horizontal", steer.X);
        Runtime.Input.SetAxis("Vertical", steer.Y);
    }

    protected override void OnDisable()
    {
        Runtime.Input.SetAxis("Horizontal", 0f);
        Runtime.Input.SetAxis("Vertical", 0f);
    }

    /// <summary>The steering for <paramref name="me"/> this frame, as (x, z) in −1..1.</summary>
    public Vector2 Steering(CharacterProperty me)
    {
        var position = Flat(me.Transform.Position);
        var goal = Goal(me);
        var toGoal = goal is { } g ? g - position : Vector2.Zero;
        var steer = toGoal.LengthSquared() > 1e-6f ? Vector2.Normalize(toGoal) : Vector2.Zero;

        // Push away from bigger characters nearby, stronger the closer they are.
        characters.Clear();
        Runtime.FindObjectsOfType(characters);
        foreach (var other in characters)
        {
            if (other == me || other.ballValue <= me.ballValue || other.currentStageOfCharacter != me.currentStageOfCharacter)
            {
                continue;
            }

            var away = position - Flat(other.Transform.Position);
            var distance = away.Length();
            if (distance < dangerRadius && distance > 1e-4f)
            {
                steer += away / distance * (dangerRadius - distance) / dangerRadius * 2f;
            }
        }

        return steer.LengthSquared() > 1f ? Vector2.Normalize(steer) : steer;
    }

    private Vector2? Goal(CharacterProperty me)
    {
        var gate = me.currentActiveGate;
        if (gate.IsAlive() && me.ballValue == gate.gateValue)
        {
            return Flat(gate.Transform.Position);
        }

        balls.Clear();
        Runtime.FindObjectsOfType(balls);
        var position = Flat(me.Transform.Position);

        // A character halved below its stage's smallest ball can only win its value back from a thrown ball,
        // which keeps the stage number of its template: then any ball of its value within reach will do.
        var nearest = Nearest(me, position, sameStageOnly: true) ?? Nearest(me, position, sameStageOnly: false);
        return nearest is null ? null : Flat(nearest.Transform.Position);
    }

    private CollectableBall? Nearest(CharacterProperty me, Vector2 position, bool sameStageOnly)
    {
        CollectableBall? nearest = null;
        var best = sameStageOnly ? float.PositiveInfinity : ReachRadius * ReachRadius;
        foreach (var ball in balls)
        {
            if (ball.ballValue != me.ballValue || ball.GameObject.Layer == Layers.UncollectableBall
                || (sameStageOnly && ball.stageNumber != me.currentStageOfCharacter))
            {
                continue;
            }

            var d = Vector2.DistanceSquared(position, Flat(ball.Transform.Position));
            if (d < best)
            {
                best = d;
                nearest = ball;
            }
        }

        return nearest;
    }

    private CharacterProperty? FindPlayer()
    {
        // Runs every frame while no player is found: reuse the list.
        controllers.Clear();
        Runtime.FindObjectsOfType(controllers);
        foreach (var controller in controllers)
        {
            if (controller.characterType == PlayerController.CharacterType.Player)
            {
                return controller.GetComponent<CharacterProperty>();
            }
        }

        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
