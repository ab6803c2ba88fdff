using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Rivals;

namespace Twofold.Game.Simulation;

/// <summary>What one race felt like, measured by a <see cref="RaceProbe"/>.</summary>
/// <param name="FirstDoublingSeconds">Seconds from the start to the player's first doubling, or −1 without one.</param>
/// <param name="Doublings">The player's doublings by balls.</param>
/// <param name="Halvings">The player's halvings by obstacles and bigger characters (not by gates).</param>
/// <param name="Gems">Gems the player picked up (before any multiplier).</param>
/// <param name="LongestQuietSeconds">The longest stretch without a doubling, halving, gem or gate for the player.</param>
/// <param name="RivalStuckSeconds">Seconds rivals spent standing still while free to move, summed over rivals.</param>
/// <param name="Finishers">Characters through the final gate or the ×10 lane (or placed on the podium).</param>
/// <param name="MaxBodies">Most physics bodies at once.</param>
/// <param name="MeanBodies">Physics bodies, mean over frames.</param>
/// <param name="MaxContacts">Most open contacts at once.</param>
/// <param name="MeanContacts">Open contacts, mean over frames.</param>
public sealed record RaceFeel(
    double FirstDoublingSeconds, int Doublings, int Halvings, int Gems, double LongestQuietSeconds,
    double RivalStuckSeconds, int Finishers, int MaxBodies, double MeanBodies, int MaxContacts, double MeanContacts);

/// <summary>
/// Watches a race frame by frame from the player's side: doublings, halvings, gems and gates, the quiet stretches
/// between them, rivals standing still, and the physics load. Call <see cref="Begin"/> when play starts and
/// <see cref="Sample"/> after every frame; it allocates nothing per frame.
/// </summary>
public sealed class RaceProbe(GameRuntime runtime)
{
    private const float StillSpeed = 0.3f;
    private const int GemWorth = 5;

    private readonly List<CharacterProperty> characters = [];
    private readonly List<Vector3> lastPositions = [];
    private CharacterProperty? player;
    private double start;
    private double lastEvent;
    private int lastValue;
    private int lastStage;
    private int lastGems;
    private int frames;
    private long bodies;
    private long contacts;

    public double FirstDoubling { get; private set; } = -1;

    public int Doublings { get; private set; }

    public int Halvings { get; private set; }

    public int Gems { get; private set; }

    public double LongestQuiet { get; private set; }

    public double RivalStuck { get; private set; }

    public int MaxBodies { get; private set; }

    public int MaxContacts { get; private set; }

    /// <summary>Starts measuring the level that runs now.</summary>
    public void Begin()
    {
        characters.Clear();
        runtime.FindObjectsOfType(characters);
        lastPositions.Clear();
        player = null;
        foreach (var c in characters)
        {
            lastPositions.Add(c.Transform.Position);
            if (c.playerController is { characterType: PlayerController.CharacterType.Player } || c.CompareTag(Tags.PLAYER))
            {
                player = c;
            }
        }

        start = lastEvent = runtime.Time.TimeAsDouble;
        lastValue = player?.ballValue ?? 0;
        lastStage = player?.currentStageOfCharacter ?? 0;
        lastGems = GameManager.instance?.gemCountInLevel ?? 0;
        FirstDoubling = -1;
        Doublings = Halvings = Gems = frames = MaxBodies = MaxContacts = 0;
        LongestQuiet = RivalStuck = 0;
        bodies = contacts = 0;
    }

    /// <summary>Takes this frame's measures.</summary>
    public void Sample()
    {
        var now = runtime.Time.TimeAsDouble;
        var dt = runtime.Time.DeltaTime;
        frames++;
        bodies += runtime.Physics.BodyCount;
        contacts += runtime.Physics.ContactCount;
        MaxBodies = Math.Max(MaxBodies, runtime.Physics.BodyCount);
        MaxContacts = Math.Max(MaxContacts, runtime.Physics.ContactCount);

        var game = GameManager.instance;
        var racing = game.IsAlive() && game.isLevelStarted && !game.isLevelCompleted && !game.isLevelFailed;
        if (player.IsAlive() && racing)
        {
            var evented = false;
            if (player.currentStageOfCharacter != lastStage)
            {
                evented = true;
            }
            else if (player.ballValue > lastValue && !player.isOnGate)
            {
                Doublings++;
                evented = true;
                if (FirstDoubling < 0)
                {
                    FirstDoubling = now - start;
                }
            }
            else if (player.ballValue < lastValue && !player.isOnGate)
            {
                Halvings++;
                evented = true;
            }

            var gems = game!.gemCountInLevel;
            if (gems > lastGems)
            {
                Gems += (gems - lastGems) / GemWorth;
                evented = true;
            }

            lastGems = gems;
            lastValue = player.ballValue;
            lastStage = player.currentStageOfCharacter;
            if (evented)
            {
                lastEvent = now;
            }

            LongestQuiet = Math.Max(LongestQuiet, now - lastEvent);
        }

        for (var i = 0; i < characters.Count; i++)
        {
            var c = characters[i];
            if (!c.IsAlive())
            {
                continue;
            }

            var here = c.Transform.Position;
            // Standing by choice (idling) is not being stuck: only a rival that means to move counts.
            var free = racing && c != player && !c.isOnGate && c.playerController is { isControlDisabled: false }
                && c.aIController is { currentState: AIState.Move or AIState.Finish or AIState.Attack };
            if (free && dt > 0f && Vector3.Distance(here, lastPositions[i]) < StillSpeed * dt)
            {
                RivalStuck += dt;
            }

            lastPositions[i] = here;
        }
    }

    /// <summary>The race so far; <paramref name="multiplied"/> counts the player through the ×10 lane.</summary>
    public RaceFeel Result(bool multiplied)
    {
        var finishers = multiplied ? 1 : 0;
        foreach (var c in characters)
        {
            // Ranked and carried: through the final gate, or placed on the podium by the player's win.
            if (c.IsAlive() && c.isRanked && c.isOnGate)
            {
                finishers++;
            }
        }

        return new RaceFeel(FirstDoubling, Doublings, Halvings, Gems, LongestQuiet, RivalStuck, finishers,
            MaxBodies, frames == 0 ? 0 : (double)bodies / frames, MaxContacts, frames == 0 ? 0 : (double)contacts / frames);
    }

    /// <summary>How many characters have finished so far (see <see cref="Result"/>).</summary>
    public int Finishers(bool multiplied) => Result(multiplied).Finishers;
}
