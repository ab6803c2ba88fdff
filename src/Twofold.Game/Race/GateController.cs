using System.Collections;
using System.Globalization;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Routines;
using Twofold.Engine.Tweens;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Presentation;
using Twofold.Game.Levels;
using Twofold.Game.Platform;

namespace Twofold.Game.Race;

/// <summary>
/// A gate that lets a character through only when its main-ball value equals the gate's value. An ordinary gate
/// carries it to the next platform, halving its ball on the way; the final gate ranks it and carries it to the
/// podium, and decides the level at each podium arrival.
/// </summary>
public sealed class GateController : Behaviour
{
    private static readonly Vector3 PodiumBallAngles = new(30f, 0f, 0f);
    private static readonly Vector3 PodiumFigureAngles = new(0f, 180f, 0f);

    /// <summary>Entry point in front of the barrier: the first target of a passage.</summary>
    public Transform? startPos;

    /// <summary>Landing point on the next platform.</summary>
    public Transform? endPos;

    public GameObject? gateCollider;

    /// <summary>The scene's switchable joystick, found on the first frame.</summary>
    public GameObject? joystick;

    public bool doesCharacterPassed;

    /// <summary>Every barrier in the scene (of all gates), found on the first frame.</summary>
    public GameObject[] gateColliders = [];

    public ReferenceManager? referenceManager;

    public int gateValue;

    /// <summary>0-based position in the chain; 2 or more marks the final gate.</summary>
    public int gateOrder;

    public TextLabel? gateValueText;

    private bool IsFinal => gateOrder >= 2;

    protected override void Start()
    {
        referenceManager = ReferenceManager.Instance;
        joystick = Runtime.FindObjectOfType<VariableJoystick>()?.GameObject;
        var barriers = new List<GameObject>();
        Runtime.FindGameObjectsWithTag(Tags.GATECOLLIDER, barriers);
        gateColliders = [.. barriers];
    }

    /// <summary>Sets the value a main ball must equal, and the label.</summary>
    public void UpdateGateValue(int value)
    {
        gateValue = value;
        if (gateValueText is not null)
        {
            gateValueText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Tweens the character's active gate green when the character matches it, else red.</summary>
    public void ChangeGateColor(CharacterProperty characterProperty)
    {
        var gate = characterProperty.currentActiveGate;
        if (gate is null || gate.Transform.ChildCount == 0)
        {
            return;
        }

        var renderer = gate.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        var colour = characterProperty.ballValue == gate.gateValue ? Color.Green : Color.Red;
        renderer.Material.TweenColor(Runtime.Tweens, colour, 0.8f);
    }

    /// <summary>Switches every gate's barrier off.</summary>
    public void OpenTheGate() => SetBarriers(false);

    /// <summary>Switches every gate's barrier on.</summary>
    public void CloseTheGate() => SetBarriers(true);

    /// <summary>Starts a passage; called by the entry test.</summary>
    public void PassTheGate(CharacterProperty character)
    {
        var controller = character.GetComponent<PlayerController>();
        controller?.directionIndicator?.SetActive(false);
        var body = character.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }

        var passage = character.GatePassage.Begin(this, controller, body);
        var entry = startPos?.Position ?? Transform.Position;
        character.Transform.TweenPosition(entry, 0.25f).SetEase(Ease.Linear).OnComplete(passage.Entered);
    }

    /// <summary>The halving routine of an ordinary passage, with pauses of 0.1 + 0.025 × i seconds.</summary>
    public IEnumerator PrepareForNextStage(CharacterProperty character) => character.GatePassage.Halvings(this);

    /// <summary>A passage reached the entry point: on to the next platform, or to the podium after the final gate.</summary>
    internal void Entered(GatePassage passage)
    {
        if (IsFinal)
        {
            FinishRace(passage);
        }
        else
        {
            CarryToNextStage(passage);
        }
    }

    /// <summary>A passage landed on the next platform: the character races on.</summary>
    internal static void Landed(GatePassage passage)
    {
        var character = passage.Character;
        if (passage.Body is { } body)
        {
            body.IsKinematic = false;
        }

        character.isOnGate = false;
        if (passage.Controller is { } controller && !character.isRanked)
        {
            controller.isControlDisabled = false;
        }

        character.ChangeCharacterLayer(Layers.Character);
    }

    /// <summary>A passage reached its podium place.</summary>
    internal void Arrived(GatePassage passage)
    {
        passage.Controller?.AnimationVictory();
        Feedback.Of(Runtime).PodiumReached(passage.Character.Transform.Position, IsPlayer(passage.Character));
        DecideLevelSuccessOrFail();
    }

    /// <summary>
    /// The result step after a podium arrival: the player in places 1 to 3 wins, three rivals in front lose,
    /// anything else waits for a later arrival.
    /// </summary>
    public void DecideLevelSuccessOrFail()
    {
        var ranking = Ranking.Instance;
        if (ranking is null)
        {
            return;
        }

        var ranked = ranking.rankedCharacters;
        var n = ranked.Count;
        var gameManager = GameManager.instance.IsAlive() ? GameManager.instance : null;
        if (n == 0)
        {
            return;
        }

        if (IsPlayer(ranked[0]))
        {
            gameManager?.LevelComplete();
            PositionCameraToRanking(ranking);
            PlaceSecondAndThirdCharacters();
            StopRemainingCharacters(1);
        }
        else if (n >= 2 && IsPlayer(ranked[1]))
        {
            gameManager?.LevelComplete();
            PositionCameraToRanking(ranking);
            PlaceThirdCharacter();
            StopRemainingCharacters(2);
        }
        else if (n >= 3 && IsPlayer(ranked[2]))
        {
            gameManager?.LevelComplete();
            PositionCameraToRanking(ranking);
            StopRemainingCharacters(3);
        }
        else if (n >= 3)
        {
            gameManager?.LevelFail();
        }
    }

    public void PlaceSecondAndThirdCharacters()
    {
        PlaceOnPodium(1);
        PlaceOnPodium(2);
    }

    public void PlaceThirdCharacter() => PlaceOnPodium(2);

    /// <summary>Takes a character out of whatever carries it and puts it on a podium place, facing the camera.</summary>
    public void MoveCharacterToRankPosition(CharacterProperty character, Vector3 targetPos)
    {
        Runtime.Tweens.Kill(character.Transform);
        character.isOnGate = true;
        var controller = character.GetComponent<PlayerController>();
        if (controller is not null)
        {
            controller.isControlDisabled = true;
            controller.directionIndicator?.SetActive(false);
        }

        var body = character.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.IsKinematic = true;
        }

        var collider = character.playerCollider ?? character.GetComponent<SphereCollider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        controller?.AnimationVictory();
        character.Transform.TweenPosition(targetPos, 1f);
        TurnToPodium(character, controller);
    }

    /// <summary>Every character ranked from <paramref name="index"/> on loses control with a defeat animation.</summary>
    public void StopRemainingCharacters(int index)
    {
        var ranked = Ranking.Instance?.rankedCharacters;
        if (ranked is null)
        {
            return;
        }

        for (var i = index; i < ranked.Count; i++)
        {
            var controller = ranked[i].GetComponent<PlayerController>();
            if (controller is null)
            {
                continue;
            }

            controller.AnimationDefeat();
            controller.isControlDisabled = true;
            controller.directionIndicator?.SetActive(false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (!go.CompareTag(Tags.PLAYER) && !go.CompareTag(Tags.AI))
        {
            return;
        }

        var character = go.GetComponent<CharacterProperty>();
        if (character is null || character.currentActiveGate is not { } active || character.ballValue != active.gateValue || character.isOnGate)
        {
            return;
        }

        var gateCount = (referenceManager ?? ReferenceManager.Instance)?.gates.Count ?? 1;
        character.currentStageOfCharacter += 1;
        if (character.currentStageOfCharacter >= gateCount)
        {
            character.currentStageOfCharacter = gateCount - 1;
        }

        LevelManager.Instance?.AdjustAIPlayersLevel();
        character.SelectActiveGate();
        character.isOnGate = true;
        var controller = character.GetComponent<PlayerController>();
        if (controller is not null)
        {
            controller.isControlDisabled = true;
        }

        Feedback.Of(Runtime).GatePassed(character.Transform.Position);
        PassTheGate(character);
    }

    internal static bool IsPlayer(CharacterProperty character) =>
        (character.playerController ?? character.GetComponent<PlayerController>()) is { characterType: PlayerController.CharacterType.Player };

    private static void PositionCameraToRanking(Ranking ranking)
    {
        ranking.onRankingView?.Invoke();
        TestCameraFollow.Instance?.PositionCameraToRanking();
    }

    private void CarryToNextStage(GatePassage passage)
    {
        var character = passage.Character;
        passage.Track(StartRoutine(passage.Halvings(this)));
        var landing = endPos?.Position ?? character.Transform.Position;
        character.Transform.TweenPosition(landing, 1.5f).SetEase(Ease.OutSine).OnComplete(passage.Landed);
    }

    private void FinishRace(GatePassage passage)
    {
        var character = passage.Character;
        var ranking = Ranking.Instance;
        if (ranking is null)
        {
            return;
        }

        // Ranked behind the others while still racing: it keeps that rank and ends in the finish area.
        if (ranking.rankedCharacters.Contains(character))
        {
            var finish = endPos?.Position ?? character.Transform.Position;
            character.Transform.TweenPosition(finish, 1.5f).SetEase(Ease.OutSine);
            return;
        }

        character.isRanked = true;
        ranking.RankCharacters(character);
        TurnToPodium(character, passage.Controller);
        var place = character.finalRank - 1;
        var target = (uint)place < (uint)ranking.targetPositions.Count ? ranking.targetPositions[place].Position : character.Transform.Position;
        character.Transform.TweenPosition(target, 1.5f).SetEase(Ease.OutSine).OnComplete(passage.Arrived);
    }

    private static void TurnToPodium(CharacterProperty character, PlayerController? controller)
    {
        character.mainBall?.Transform.TweenLocalRotation(PodiumBallAngles, 1f);
        (controller?.fatman ?? character.fatman)?.Transform.TweenLocalRotation(PodiumFigureAngles, 1f);
    }

    private void PlaceOnPodium(int rank)
    {
        var ranking = Ranking.Instance;
        if (ranking is null || rank >= ranking.rankedCharacters.Count || rank >= ranking.targetPositions.Count)
        {
            return;
        }

        MoveCharacterToRankPosition(ranking.rankedCharacters[rank], ranking.targetPositions[rank].Position);
    }

    private void SetBarriers(bool enabled)
    {
        foreach (var barrier in gateColliders)
        {
            if (barrier.IsAlive() && barrier.GetComponent<MeshCollider>() is { } collider)
            {
                collider.Enabled = enabled;
            }
        }
    }
}
