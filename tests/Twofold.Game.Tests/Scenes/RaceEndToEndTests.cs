/*
 * Plays one whole race on the shipped content at a fixed time step and checks how it ends: the
 * win, the values carried onto the gates, the saved level and the ranking. The test loop lets the
 * scripted player steer and then runs one frame, so each decision rests on the state the previous
 * frame left. Steering is a chain: Target picks a point, Avoid bends the heading round blockers,
 * Unstick may replace it, and the result reaches the game only as a joystick drag. Vectors are
 * flattened to X and Z on the way, because the stick has two axes.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Game.Characters;
using Twofold.Game.Common;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Race;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;
using Xunit.Abstractions;

namespace Twofold.Game.Tests.Scenes;

public class RaceEndToEndTests(ITestOutputHelper output)
{
    private const double Step = 0.02;

    [Fact]
    public void ScriptedPlayer_CollectsItsWayThroughTheThreeGates_AndWinsAgainstStandingRivals()
    {
        var directory = ContentDirectory.Find(null)!;
        var content = ContentLoader.Load(directory).Content;
        var host = new GameTestRuntime();
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(directory, "physics.json"));
        // Seeded before the scene is built, so random draws made during the build repeat from run
        // to run.
        runtime.Random.InitState(1);
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content));
        runtime.Frame(Step);

        // The rivals stand still: their own decisions are switched off.
        var rivals = new List<Twofold.Game.Rivals.AIController>();
        runtime.FindObjectsOfType(rivals);
        foreach (var ai in rivals)
        {
            ai.Enabled = false;
            ai.StopAllRoutines();
            ai.horizontal = ai.vertical = 0f;
        }

        var gameManager = GameManager.instance!;
        gameManager.isLevelStarted = true;
        var start = runtime.Time.TimeAsDouble;
        var player = LevelManager.Instance!.player!;
        var gates = ReferenceManager.Instance!.gates;
        var bot = new ScriptedPlayer(runtime, player);
        var valuesAtGates = new List<int>();
        var passed = 0;
        // The 120 s of game time are at most about 6000 frames; a player that gets stuck then
        // fails the assertion below instead of looping forever.
        while (!gameManager.isLevelCompleted && runtime.Time.TimeAsDouble - start < 120)
        {
            bot.Steer();
            runtime.Frame(Step);
            // Equal counts mean no gate visit is open, so only the first frame on a gate records a
            // value. At the first gate the count goes from 0 to 1 while passed stays 0; leaving
            // the gate raises passed to 1 and arms the next recording.
            if (player.isOnGate && valuesAtGates.Count == passed)
            {
                valuesAtGates.Add(player.ballValue);
            }
            else if (!player.isOnGate && valuesAtGates.Count > passed)
            {
                passed++;
            }
        }

        var raceTime = runtime.Time.TimeAsDouble - start;
        output.WriteLine($"won {raceTime:0.00} s of game time after the start");
        Assert.True(gameManager.isLevelCompleted, $"no win after {raceTime:0.0} s: stage {player.currentStageOfCharacter}, value {player.ballValue}");
        // Compares order and number as well as values, so a skipped gate or a second visit fails
        // too.
        Assert.Equal(gates.Select(g => g.gateValue), valuesAtGates);
        Assert.Equal(2, host.Store.GetInt("level"));

        var ranking = Ranking.Instance!;
        Assert.Equal(player, ranking.rankedCharacters[0]);
        Assert.Equal(ranking.characters, ranking.rankedCharacters);
        // 60 frames are 1.2 s of game time, in which the ranked characters must arrive exactly on
        // their places.
        runtime.Frames(60, Step);
        for (var place = 0; place < 3; place++)
        {
            Assert.Equal(ranking.targetPositions[place].Position, ranking.rankedCharacters[place].Transform.Position);
        }

        Assert.All(ranking.rankedCharacters.Skip(1), rival => Assert.Equal(0, rival.currentStageOfCharacter));
    }

    /// <summary>Steers the player with the joystick: to the nearest ball of its own value, then to its gate.</summary>
    private sealed class ScriptedPlayer
    {
        // The shipped arena's border ring.
        private const float RingRadius = 15.5f;

        private readonly GameRuntime runtime;
        private readonly CharacterProperty player;
        private readonly Joystick joystick;
        /// <summary>
        /// The three lists are refilled on every search to avoid new ones each frame. Target and
        /// Avoid share this one, which works because Target has finished before Avoid clears it.
        /// </summary>
        private readonly List<CollectableBall> balls = [];
        private readonly List<ObstacleController> obstacles = [];
        private readonly List<CharacterProperty> characters = [];
        /// <summary>
        /// The pointer goes down once, on the first call of Steer, and is then only dragged.
        /// </summary>
        private bool pressed;
        private int frames;
        private int detourFrames;
        /// <summary>
        /// Flipped before each detour, so the first one uses -1, which is to the right of the
        /// heading.
        /// </summary>
        private float detourSide = 1f;
        private Vector2 detour;
        private Vector2 lastCheck;

        public ScriptedPlayer(GameRuntime runtime, CharacterProperty player)
        {
            this.runtime = runtime;
            this.player = player;
            joystick = player.GetComponent<PlayerController>()!.joystick!;
        }

        /// <summary>
        /// Call once per frame: Unstick measures time by counting these calls.
        /// </summary>
        public void Steer()
        {
            if (!pressed)
            {
                joystick.OnPointerDown(new PointerEventData(joystick.BackgroundCenter, joystick.BackgroundCenter, Vector2.Zero));
                pressed = true;
            }

            // On a gate the stick goes back to its centre, so the player asks for no movement
            // there.
            var direction = player.isOnGate ? Vector2.Zero : Avoid(Flat(Target() - player.Transform.Position));
            direction = Unstick(direction);
            // A heading of length 1 puts the pointer on the rim of the stick's background, and a
            // zero heading puts it in the centre.
            var position = joystick.BackgroundCenter + direction * joystick.BackgroundRadius;
            joystick.OnDrag(new PointerEventData(position, joystick.BackgroundCenter, Vector2.Zero));
        }

        private Vector3 Target()
        {
            var references = ReferenceManager.Instance!;
            var stage = player.currentStageOfCharacter;
            var centre = references.platforms[stage].Transform.Position;
            var gate = player.currentActiveGate!;
            var here = player.Transform.Position;
            const float radius = RingRadius;
            // With the gate's value in hand, the player first lines up with the line from the
            // platform's centre to the gate. Less than 12.5 along it and more than 1.5 beside it,
            // it heads for the point 11.5 out on that line; otherwise it aims 1.2 past the gate
            // along the gate's forward direction, so that it goes through rather than stopping at
            // it.
            if (player.ballValue == gate.gateValue)
            {
                var axis = Vector3.Normalize(Flat3(gate.Transform.Position - centre));
                var along = Vector3.Dot(here - centre, axis);
                var across = (here - centre - axis * along).Length();
                return along < radius - 3f && across > 1.5f ? centre + axis * (radius - 4f) : gate.Transform.Position + gate.Transform.Forward * 1.2f;
            }

            // More than 14.5 from the centre, the player moves inwards before it looks for balls.
            if (Flat3(here - centre).Length() > radius - 1f)
            {
                return centre;
            }

            balls.Clear();
            runtime.FindObjectsOfType(balls);
            CollectableBall? best = null;
            var bestDistance = float.MaxValue;
            foreach (var ball in balls)
            {
                var p = ball.Transform.Position;
                // A ball counts only if it has the player's value, is on the collectable layer,
                // lies within 15 of this platform's centre and is not below that centre's height.
                if (ball.ballValue != player.ballValue || ball.GameObject.Layer != Layers.CollectableBall
                    || Flat3(p - centre).Length() > radius - 0.5f || p.Y < centre.Y)
                {
                    continue;
                }

                var distance = Flat3(p - here).Length();
                if (distance < bestDistance)
                {
                    bestDistance = distance;
                    best = ball;
                }
            }

            // With no matching ball the player goes to the centre and searches again on the next
            // call.
            return best?.Transform.Position ?? centre;
        }

        /// <summary>Steers round whatever lies on the way to the target: obstacles and the other characters.</summary>
        private Vector2 Avoid(Vector2 toTarget)
        {
            var distanceToTarget = toTarget.Length();
            // Guards the division below when the player is already at its target.
            if (distanceToTarget < 1e-3f)
            {
                return Vector2.Zero;
            }

            var direction = toTarget / distanceToTarget;
            var steer = direction;
            var here = Flat(player.Transform.Position);
            obstacles.Clear();
            runtime.FindObjectsOfType(obstacles);
            foreach (var obstacle in obstacles)
            {
                steer += Sidestep(here, direction, distanceToTarget, Flat(obstacle.Transform.Position), obstacle.Transform.LocalScale.X * 0.5f);
            }

            balls.Clear();
            runtime.FindObjectsOfType(balls);
            foreach (var ball in balls)
            {
                // Balls of the player's own value are what it collects, so only the others are
                // steered round.
                if (ball.ballValue != player.ballValue)
                {
                    steer += Sidestep(here, direction, distanceToTarget, Flat(ball.Transform.Position), ball.Transform.LocalScale.X * 0.5f);
                }
            }

            characters.Clear();
            runtime.FindObjectsOfType(characters);
            foreach (var other in characters)
            {
                if (other != player)
                {
                    steer += Sidestep(here, direction, distanceToTarget, Flat(other.Transform.Position), 0.6f);
                }
            }

            // Each sidestep is at right angles to the heading, so the sum keeps a forward part of
            // 1 and can't shrink to zero before it is normalised. One blocker adds 1.5 sideways,
            // which turns the heading by about 56 degrees.
            return Vector2.Normalize(steer);
        }

        /// <summary>When the player has hardly moved for half a second, it breaks sideways for a moment.</summary>
        private Vector2 Unstick(Vector2 direction)
        {
            frames++;
            var here = Flat(player.Transform.Position);
            if (player.isOnGate)
            {
                // The reference point follows the player on the gate, so the next check measures
                // from where it left.
                lastCheck = here;
                return direction;
            }

            // The call that starts a detour still returns the normal heading; the 20 calls after
            // it, 0.4 s, return the detour. That is shorter than the 25 calls between checks, so
            // no check falls inside a detour.
            if (detourFrames > 0)
            {
                detourFrames--;
                return detour;
            }

            if (frames % 25 == 0)
            {
                // Less than 1.5 in 25 frames is under 3 units per second. A zero heading is left
                // out, as the player then means to stand still and there is no direction to turn
                // from.
                if ((here - lastCheck).Length() < 1.5f && direction != Vector2.Zero)
                {
                    detourSide = -detourSide;
                    // Sideways and slightly back, to come free of what blocks the way. With
                    // heading (0, 1) and side -1 this is (1, -0.3) before it is normalised.
                    detour = Vector2.Normalize(new Vector2(-direction.Y, direction.X) * detourSide - direction * 0.3f);
                    detourFrames = 20;
                }

                lastCheck = here;
            }

            return direction;
        }

        /// <summary>
        /// Returns a push of length 1.5 away from one round blocker, or zero if it is behind, too
        /// far ahead, beyond the target or too far to the side. A blocker of radius 1 has a reach
        /// of 2.3 to either side and counts up to 4.3 ahead.
        /// </summary>
        private static Vector2 Sidestep(Vector2 here, Vector2 direction, float distanceToTarget, Vector2 centre, float radius)
        {
            var toBlocker = centre - here;
            var ahead = Vector2.Dot(toBlocker, direction);
            // Positive when the blocker is left of the heading: with heading (0, 1) and a blocker
            // at (-1, 2) it is 1, and the push goes right. A blocker dead ahead gives 0 and is
            // passed on the left.
            var lateral = direction.X * toBlocker.Y - direction.Y * toBlocker.X;
            var reach = radius + 1.3f;
            if (ahead <= 0f || ahead > reach + 2f || ahead > distanceToTarget || MathF.Abs(lateral) > reach)
            {
                return Vector2.Zero;
            }

            var left = new Vector2(-direction.Y, direction.X);
            return (lateral > 0f ? -left : left) * 1.5f;
        }

        /// <summary>
        /// World Z becomes the second component, which is the stick's vertical axis.
        /// </summary>
        private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

        private static Vector3 Flat3(Vector3 v) => v with { Y = 0f };
    }
}
