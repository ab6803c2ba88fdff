using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tweens;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Platform;
using Twofold.Game.Race;
using Twofold.Game.Rivals;

namespace Twofold.Game.Characters;

/// <summary>
/// A character's main-ball value and its progress through the stages. The value doubles on touching a ball of
/// the same value and halves (throwing a ball of the new value) when hit by a bigger character, an obstacle or a
/// gate; the main ball's look and the character's collider follow the value.
/// </summary>
public sealed class CharacterProperty : Behaviour
{
    private const float ColliderStep = 0.05f;
    private const float ThrowImpulse = 15f;
    private const float ThrownBallLife = 1.5f;

    // Two per thrown ball for up to 1.5 s: room for a burst of halvings (twenty-level runs used up to ten at once).
    private const int PreparedThrowRoutines = 16;

    /// <summary>The figure standing on the main ball: the root's second child, taken on the first frame.</summary>
    public GameObject? fatman;

    public GameObject? mainBall;

    public PlayerController? playerController;

    public AIController? aIController;

    public SphereCollider? playerCollider;

    /// <summary>True while a gate carries the character (and for good on the podium).</summary>
    public bool isOnGate;

    public bool isRanked;

    /// <summary>The place from 1, written by the ranking; 0 until ranked.</summary>
    public int finalRank;

    /// <summary>0-based stage, also the index of the character's next gate.</summary>
    public int currentStageOfCharacter;

    public int ballValue = 2;

    /// <summary>Always log2(<see cref="ballValue"/>) − 1: the catalogue entry of the value.</summary>
    public int ballIndex;

    public ReferenceManager? referenceManager;

    public GateController? currentActiveGate;

    // Each bulge settles on the value of its own doubling, in order; kept here so no doubling makes a closure.
    // Lists, not queues: a copied character gets lists of its own.
    private readonly List<Vector3> ballSettles = new(4);
    private readonly List<float> fatmanSettles = new(4);
    private Action? settleBall;
    private Action? settleFatman;

    // The timed routines of the balls this character throws, used again once done.
    private readonly List<ThrownBallRoutine> throwRoutines = new(PreparedThrowRoutines);

    private GatePassage? gatePassage;

    /// <summary>The character's way through gates, used again at every gate.</summary>
    public GatePassage GatePassage => gatePassage ??= new GatePassage(this);

    private static bool LevelStarted => GameManager.instance.IsAlive() && GameManager.instance.isLevelStarted;

    private bool IsRival => playerController is { characterType: PlayerController.CharacterType.AI };

    private bool IsPlayer => playerController is { characterType: PlayerController.CharacterType.Player };

    protected override void Start()
    {
        playerCollider = GetComponent<SphereCollider>();
        playerController = GetComponent<PlayerController>();
        aIController = GetComponent<AIController>();
        fatman = Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;
        referenceManager = ReferenceManager.Instance;
        SelectActiveGate();
        gatePassage ??= new GatePassage(this);
        settleBall ??= SettleBall;
        settleFatman ??= SettleFatman;
        for (var i = throwRoutines.Count; i < PreparedThrowRoutines; i++)
        {
            throwRoutines.Add(new ThrownBallRoutine());
        }
    }

    /// <summary>Doubles the main ball; the consumed ball is replaced on the same stage.</summary>
    public void IncreaseBall()
    {
        if (!LevelStarted)
        {
            return;
        }

        LevelManager.Instance?.CompleteMissingBall(currentStageOfCharacter, ballValue);
        UpdateBallValue(1);
        for (var k = 0; NextTemplateOfValue(ballValue, ref k) is { } template;)
        {
            ResizeCollider(ColliderStep);
            ChangeMainBallMaterial();
            var s = template.Transform.LocalScale;
            ChangeMainBallSize(s);
            ChangeMainBallYPos(s.Y * 0.5f);
            ChangeFatmanYPos(s.Y);
            if (IsRival)
            {
                StartDecision();
            }
            else if (currentActiveGate is not null && ballValue == currentActiveGate.gateValue)
            {
                playerController?.directionIndicator?.SetActive(true);
                ChangeCharacterLayer(Layers.MatchedCharacter);
                currentActiveGate.ChangeGateColor(this);
            }
        }
    }

    /// <summary>
    /// Halves the main ball (never below 2) and throws a ball of the new value; with <paramref name="destroy"/>
    /// the thrown ball is only a visual that vanishes after 1.5 s.
    /// </summary>
    public void DecreaseBall(bool destroy)
    {
        if (!LevelStarted || ballValue <= 2)
        {
            return;
        }

        UpdateBallValue(-1);
        for (var k = 0; NextTemplateOfValue(ballValue, ref k) is { } template;)
        {
            ResizeCollider(-ColliderStep);
            ChangeMainBallMaterial();
            var s = template.Transform.LocalScale;
            if (isOnGate)
            {
                ChangeMainBallSizeDirectly(s);
                ChangeFatmanYPosDirectly(s.Y);
            }
            else
            {
                ChangeMainBallSize(s);
                ChangeFatmanYPos(s.Y);
            }

            ChangeMainBallYPos(s.Y * 0.5f);
            ThrowDecreasedBall(template, destroy);
            if (IsRival)
            {
                StartDecision();
            }
        }
    }

    /// <summary>Moves the value one doubling up (+1) or down (−1), with the index.</summary>
    public void UpdateBallValue(int change)
    {
        int value, step;
        switch (change)
        {
            case -1:
                value = ballValue / 2;
                step = -1;
                break;
            case 1:
                value = ballValue * 2;
                step = 1;
                break;
            default:
                Runtime.Log.Error("Invalid change value");
                return;
        }

        ballValue = value;
        ballIndex += step;
        Feedback.Of(Runtime).BallChanged(BallTop(), value, step > 0, BallColour(), IsPlayer);
    }

    public void ChangeMainBallMaterial()
    {
        var balls = referenceManager?.ballData.balls;
        var renderer = mainBall?.GetComponent<MeshRenderer>();
        if (balls is null || renderer is null || (uint)ballIndex >= (uint)balls.Length || balls[ballIndex].normalMaterial is not { } material)
        {
            return;
        }

        renderer.Material = material;
    }

    /// <summary>Bulges the main ball to 1.4 × <paramref name="scale"/>, then settles on it.</summary>
    public void ChangeMainBallSize(Vector3 scale)
    {
        if (mainBall is null)
        {
            return;
        }

        ballSettles.Add(scale);
        mainBall.Transform.TweenScale(scale * 1.4f, 0.2f).SetEase(Ease.OutBack).OnComplete(settleBall ??= SettleBall);
    }

    public void ChangeMainBallSizeDirectly(Vector3 scale) =>
        mainBall?.Transform.TweenScale(scale, 0.2f).SetEase(Ease.Linear);

    public void ChangeMainBallYPos(float yPos)
    {
        if (mainBall is not null)
        {
            mainBall.Transform.LocalPosition = new Vector3(0f, yPos, 0f);
        }
    }

    /// <summary>The figure hops 0.75 above the ball's new top and lands on it.</summary>
    public void ChangeFatmanYPos(float fatmanPosY)
    {
        if (fatman is null)
        {
            return;
        }

        fatmanSettles.Add(fatmanPosY);
        fatman.Transform.TweenLocalY(fatmanPosY + 0.75f, 0.2f).SetEase(Ease.OutBack).OnComplete(settleFatman ??= SettleFatman);
    }

    public void ChangeFatmanYPosDirectly(float fatmanPosY) =>
        fatman?.Transform.TweenLocalY(fatmanPosY, 0.2f).SetEase(Ease.Linear);

    /// <summary>For scene bindings: plays the figure's "Level" animation.</summary>
    public void ChangeFatmanAnimation() => fatman?.GetComponent<Animator>()?.SetTrigger("Level");

    /// <summary>Moves the root object (not its children) to another physics layer.</summary>
    public void ChangeCharacterLayer(int layerIndex) => GameObject.Layer = layerIndex;

    /// <summary>The active gate becomes the gate of the current stage.</summary>
    public void SelectActiveGate()
    {
        var gates = referenceManager?.gates;
        currentActiveGate = gates is not null && (uint)currentStageOfCharacter < (uint)gates.Count ? gates[currentStageOfCharacter] : null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;

        // A ball consumed earlier in the same step must not be consumed again.
        if (!other.IsAlive() || !other.ActiveInHierarchy)
        {
            return;
        }

        if (other.CompareTag(Tags.COLLECTIBLEBALL))
        {
            if (other.GetComponent<CollectableBall>() is { } ball && ball.ballValue == ballValue)
            {
                IncreaseBall();
                if (LevelManager.Instance?.Pool is { } pool)
                {
                    pool.Return(other);
                }
                else
                {
                    Destroy(other);
                }
            }
        }
        else if (other.CompareTag(Tags.AI) || other.CompareTag(Tags.PLAYER))
        {
            if (other.GetComponent<CharacterProperty>() is { } opponent && ballValue < opponent.ballValue)
            {
                DecreaseBall(false);
            }
        }
    }

    // The bulges all last 0.2 s and complete in the order they started, so the oldest waiting value is this one's.
    private void SettleBall()
    {
        if (ballSettles.Count == 0)
        {
            return;
        }

        var scale = ballSettles[0];
        ballSettles.RemoveAt(0);
        if (mainBall is not null)
        {
            mainBall.Transform.TweenScale(scale, 0.1f).SetEase(Ease.Linear);
        }
    }

    private void SettleFatman()
    {
        if (fatmanSettles.Count == 0)
        {
            return;
        }

        var y = fatmanSettles[0];
        fatmanSettles.RemoveAt(0);
        if (fatman is not null)
        {
            fatman.Transform.TweenLocalY(y, 0.1f).SetEase(Ease.Linear);
        }
    }

    private void ThrowDecreasedBall(CollectableBall decreasedBall, bool destroy)
    {
        var template = decreasedBall.GameObject;
        var pool = LevelManager.Instance?.Pool;
        var position = Transform.Position;
        GameObject copy;
        if (destroy && pool?.TakeBare(template, position, Quaternion.Identity) is { } bare)
        {
            // What the routines' first steps leave on a new copy before it loses its CollectableBall.
            copy = bare;
            if (copy.GetComponent<TrailRenderer>() is { } trail)
            {
                trail.Color = decreasedBall.color;
                trail.Emitting = true;
            }

            copy.Layer = Layers.UncollectableBall;
        }
        else
        {
            copy = pool?.Take(template, position, Quaternion.Identity) ?? Runtime.Instantiate(template, position, Quaternion.Identity);
            if (copy.GetComponent<CollectableBall>() is { } ball)
            {
                FreeThrowRoutine().Run(ball, lightsTrail: true);
                FreeThrowRoutine().Run(ball, lightsTrail: false);
                if (destroy)
                {
                    Destroy(ball);
                }
            }
        }

        var random = Runtime.Random;
        var r1 = random.Range(-1f, 1f);
        float zPush;
        if (destroy)
        {
            if (pool is not null)
            {
                pool.Return(copy, ThrownBallLife);
            }
            else
            {
                Destroy(copy, ThrownBallLife);
            }

            zPush = 0f;
        }
        else
        {
            zPush = random.Range(-1f, 1f) * ThrowImpulse;
        }

        copy.GetComponent<Rigidbody>()?.AddForce(new Vector3(r1 * ThrowImpulse, ThrowImpulse, zPush), ForceMode.Impulse);
    }

    private ThrownBallRoutine FreeThrowRoutine()
    {
        for (var i = 0; i < throwRoutines.Count; i++)
        {
            if (throwRoutines[i].IsFree)
            {
                return throwRoutines[i];
            }
        }

        var routine = new ThrownBallRoutine();
        throwRoutines.Add(routine);
        return routine;
    }

    /// <summary>
    /// The catalogue's next template ball of a value from index <paramref name="next"/> on, in catalogue order, and
    /// <paramref name="next"/> moved past it; null when there is none. A cursor rather than an iterator: doubling
    /// and halving happen all race long and must not allocate.
    /// </summary>
    private CollectableBall? NextTemplateOfValue(int value, ref int next)
    {
        var balls = referenceManager?.ballData.balls;
        while (balls is not null && next < balls.Length)
        {
            var entry = balls[next++];
            if (entry?.template?.GetComponent<CollectableBall>() is { } template && template.ballValue == value)
            {
                return template;
            }
        }

        return null;
    }

    /// <summary>The top of the main ball (the character's position without one).</summary>
    private Vector3 BallTop()
    {
        if (mainBall is null)
        {
            return Transform.Position;
        }

        var t = mainBall.Transform;
        return t.Position + new Vector3(0f, t.LocalScale.Y * 0.5f, 0f);
    }

    /// <summary>The catalogue colour of the current value; white when the catalogue has none.</summary>
    private Color BallColour()
    {
        var balls = referenceManager?.ballData.balls;
        return balls is not null && (uint)ballIndex < (uint)balls.Length && balls[ballIndex]?.normalMaterial is { } material
            ? material.Color
            : Color.White;
    }

    private void ResizeCollider(float step)
    {
        if (playerCollider is null)
        {
            return;
        }

        // The floor only keeps a hand-made collider valid; the game's sizes never reach it.
        playerCollider.Radius = MathF.Max(playerCollider.Radius + step, 0.01f);
        playerCollider.Center += new Vector3(0f, step, 0f);
    }

    private void StartDecision()
    {
        // Only a rival decides; the player's controller is switched off and stays quiet.
        if (aIController is { Enabled: true })
        {
            aIController.StartRoutine(aIController.Decide());
        }
    }
}
