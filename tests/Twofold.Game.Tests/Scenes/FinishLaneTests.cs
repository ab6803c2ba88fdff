/*
 * Runs the player along the finish lane of level 1 in the real start scene, once with the final
 * gate's value and once with half of it. The shipped physics layers are loaded first, because they
 * decide whether the barrier lets the player's layer through. The test then silences the rivals,
 * places the player on the lane's stage and holds the input toward the lane until the level is won
 * or the time is up.
 */
using System.Numerics;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Rivals;
using Twofold.Game.Scenes;
using Twofold.Game.Tests.Support;
using Twofold.Game.Common;

namespace Twofold.Game.Tests.Scenes;

/// <summary>The ×10 lane built from the shipped arena: open to the player holding the final gate's value only.</summary>
public class FinishLaneTests
{
    private const double Step = 0.02;

    [Theory]
    [InlineData(true, "won x10")]
    [InlineData(false, "held at the barrier")]
    public void ThePlayerRunsIntoTheLane(bool matched, string outcome)
    {
        var directory = ContentDirectory.Find(null)!;
        var content = ContentLoader.Load(directory).Content;
        var host = new GameTestRuntime();
        var runtime = host.Runtime;
        runtime.Physics.LoadLayers(Path.Combine(directory, "physics.json"));
        host.Load(StartSceneBuilder.SceneName, rt => StartSceneBuilder.Build(rt, content));
        runtime.Frame(Step);

        var rivals = new List<AIController>();
        runtime.FindObjectsOfType(rivals);
        // Updates, running routines and leftover steering are all stopped, so no rival can get in
        // the player's way.
        foreach (var ai in rivals)
        {
            ai.Enabled = false;
            ai.StopAllRoutines();
            ai.horizontal = ai.vertical = 0f;
        }

        var arena = content.Level(1)!.Arena;
        var (stage, lane) = ArenaGeometry.FinishLane(arena)!.Value;
        var platform = arena.Platforms[stage];
        var game = GameManager.instance!;
        game.isLevelStarted = true;
        var player = LevelManager.Instance!.player!;
        player.currentStageOfCharacter = stage;
        player.SelectActiveGate();
        var finalValue = player.currentActiveGate!.gateValue;
        // The value is assigned directly, so the matching layer has to be set by hand as well.
        player.ballValue = matched ? finalValue : finalValue / 2;
        player.ChangeCharacterLayer(matched ? Layers.MatchedCharacter : Layers.Character);
        // The lane's direction is two-dimensional, and its Y becomes the world's Z.
        var direction = new Vector3(lane.Direction.X, 0f, lane.Direction.Y);
        // Starts on the ground 3 units inside the border, so the player has to cross the border to
        // reach the lane.
        player.Transform.Position = platform.Center with { Y = ArenaBuilder.GroundY(platform) } + direction * (platform.BorderRadius - 3f);

        runtime.Input.SetAxis("Horizontal", direction.X);
        runtime.Input.SetAxis("Vertical", direction.Z);
        // At most 150 steps of 0.02 s, or 3 seconds of play.
        for (var i = 0; i < 150 && !game.isLevelCompleted; i++)
        {
            runtime.Frame(Step);
        }

        // Distance from the platform's centre measured along the lane. A player stopped by the
        // barrier stays below BorderRadius.
        var reach = Vector3.Dot(player.Transform.Position - platform.Center, direction);
        // Any other ending becomes a text with the flag and the distance, so a failed comparison
        // shows where the player ended up.
        var actual = game.isLevelCompleted && game.isMultiplied ? $"won x{game.gemMultiplier}"
            : !game.isLevelCompleted && reach < platform.BorderRadius ? "held at the barrier"
            : $"neither (completed {game.isLevelCompleted}, {reach:0.0} along the lane)";
        Assert.Equal(outcome, actual);
    }
}
