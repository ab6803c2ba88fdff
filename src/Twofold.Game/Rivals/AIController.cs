using System.Collections;
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Routines;
using Twofold.Game.Characters;
using Twofold.Game.Flow;
using Twofold.Game.Levels;

namespace Twofold.Game.Rivals;

/// <summary>
/// A rival's steering: a small state machine of timed routines. Each state sets a heading and most ask for
/// a new decision after a while; a decision draws the next state with weights by difficulty, and a rival
/// whose value matches its gate always heads for the gate.
/// </summary>
public sealed class AIController : Behaviour
{
    private const float HardSpeed = 15f;
    private const float NormalSpeed = 9f;

    // A rival pressed against something stays in contact and so never hears of it again: one that has not
    // moved this far over this long in a moving state reacts as to a new contact.
    private const float StuckSeconds = 0.75f;
    private const float StuckDistance = 0.5f;

    private readonly List<CollectableBall> balls = new(512);
    private readonly List<PlayerController> characters = new(8);
    private readonly WaitForSeconds wait = new(0f);

    // The speed-up of a hard rival tweens its controller's speed through delegates made once.
    private PlayerController? tunedController;
    private Func<float>? readSpeed;
    private Action<float>? writeSpeed;
    private Vector3 stuckFrom;
    private float stuckFor;

    // The state routines, made at first use; a copied rival makes its own (the owner check).
    private RivalRoutine?[]? routines;

    public AIData? aIData;
    public LevelData? currentLevel;
    public AIState currentState;
    public AILevel currentAILevel;
    public Transform? attackTarget;
    public PlayerController? playerController;
    public CharacterProperty? characterProperty;
    public ReferenceManager? referenceManager;
    public bool isAttack;
    public float horizontal;
    public float vertical;
    public int randomCharacters;
    public Vector3 attackDir;
    public Vector3 currentPos;
    public Transform? targetBall;
    public float idleMultiplier, searchMultiplier, collisionMultiplier, attackMultiplier;
    public float idleChance, searchChance, moveChance, attackChance;

    public enum AILevel
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    protected override void Start()
    {
        playerController = GetComponent<PlayerController>();
        characterProperty = GetComponent<CharacterProperty>();
        referenceManager = ReferenceManager.Instance;
        currentLevel = LevelManager.Instance?.currentLevelData;
        readSpeed = ReadSpeed;
        writeSpeed = WriteSpeed;
        PrepareRoutines();
        ChangeCurrentAILevel(AILevel.Medium);
        StartRoutine(Decide());
    }

    /// <summary>Sets the tuning of a difficulty; Hard tweens the speed up to 15 over 1 s.</summary>
    public void ChangeCurrentAILevel(AILevel level)
    {
        switch (level)
        {
            case AILevel.Easy:
                Tune(1.5f, 1.5f, 1f, 1.5f, 0.2f, 0.2f, 0.4f, 0.2f);
                break;
            case AILevel.Medium:
                Tune(1f, 1f, 1f, 1f, 0.1f, 0.1f, 0.6f, 0.2f);
                break;
            case AILevel.Hard:
                Tune(0.5f, 0.5f, 1f, 0.5f, 0f, 0.1f, 0.9f, 0f);
                break;
            default:
                Runtime.Log.Error("Invalid AI Level");
                return;
        }

        currentAILevel = level;
        var controller = playerController ?? GetComponent<PlayerController>();
        if (controller is null)
        {
            return;
        }

        if (level == AILevel.Hard)
        {
            // Targeted at the controller component, not this one, so a state change never cuts it short.
            tunedController = controller;
            Runtime.Tweens.To(readSpeed ??= ReadSpeed, writeSpeed ??= WriteSpeed, HardSpeed, 1f, target: controller);
        }
        else
        {
            controller.speed = NormalSpeed;
        }
    }

    /// <summary>Enters a state: stops every routine of this controller, the caller's too, then starts the state's.</summary>
    public void ChangeCurrentState(AIState state)
    {
        currentState = state;
        StopAllRoutines();
        IEnumerator? routine = state switch
        {
            AIState.Idle => Routine(RivalRoutine.Kind.Idle),
            AIState.Search => Routine(RivalRoutine.Kind.Search),
            AIState.Collide => Routine(RivalRoutine.Kind.Collide),
            AIState.Move => Routine(RivalRoutine.Kind.Move),
            AIState.Attack => Routine(RivalRoutine.Kind.Attack),
            AIState.Finish => Routine(RivalRoutine.Kind.Finish),
            _ => null,
        };

        if (routine is null)
        {
            Runtime.Log.Error("Invalid AI State");
            return;
        }

        StartRoutine(routine);
    }

    /// <summary>
    /// The decision routine: draws the next state the moment it starts. It is the controller's one decision object,
    /// rewound by each call: start it before asking for the next.
    /// </summary>
    public IEnumerator Decide() => Routine(RivalRoutine.Kind.Decide);

    /// <summary>The decision itself: draws the next state and enters it.</summary>
    internal void DecideNow()
    {
        var r = Runtime.Random.Value;
        AIState? choice = null;
        var sum = 0f;
        ReadOnlySpan<(AIState State, float Weight)> weights =
        [
            (AIState.Idle, idleChance), (AIState.Search, searchChance), (AIState.Collide, 0f),
            (AIState.Move, moveChance), (AIState.Attack, attackChance), (AIState.Finish, 0f),
        ];
        foreach (var (state, weight) in weights)
        {
            sum += weight;
            if (r < sum)
            {
                choice = state;
                break;
            }
        }

        if (choice is null)
        {
            Runtime.Log.Error("Chance is 1 or greater");
            choice = AIState.Idle;
        }

        var gate = characterProperty?.currentActiveGate;
        if (characterProperty is not null && gate.IsAlive() && characterProperty.ballValue == gate.gateValue)
        {
            GameObject.Layer = Layers.MatchedCharacter;
            choice = AIState.Finish;
        }

        ChangeCurrentState(choice.Value);
    }

    protected override void Update()
    {
        var moving = currentState is AIState.Move or AIState.Finish or AIState.Attack;
        var controlled = playerController is { isControlDisabled: false } && characterProperty is { isOnGate: false }
            && GameManager.instance.IsAlive() && GameManager.instance.isLevelStarted;
        var here = Transform.Position;
        if (!moving || !controlled || Vector3.DistanceSquared(here, stuckFrom) > StuckDistance * StuckDistance)
        {
            stuckFrom = here;
            stuckFor = 0f;
            return;
        }

        stuckFor += Runtime.Time.DeltaTime;
        if (stuckFor >= StuckSeconds)
        {
            stuckFrom = here;
            stuckFor = 0f;
            ChangeCurrentState(AIState.Collide);
        }
    }

    /// <summary>The rival's steering vector, its counterpart of the joystick.</summary>
    public Vector3 AIJoystickMovement() => new(horizontal, 0f, vertical);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Enabled)
        {
            return;
        }

        var other = collision.GameObject;
        if (other.CompareTag(Tags.BORDER) || other.CompareTag(Tags.GATECOLLIDER) || other.CompareTag(Tags.AI)
            || other.CompareTag(Tags.PLAYER) || other.CompareTag(Tags.OBSTACLE))
        {
            ChangeCurrentState(AIState.Collide);
        }
    }

    private float ReadSpeed() => tunedController?.speed ?? 0f;

    private void WriteSpeed(float value)
    {
        if (tunedController is not null)
        {
            tunedController.speed = value;
        }
    }

    /// <summary>The rival's one wait, set anew at each yield (a decision every second must not allocate one).</summary>
    internal WaitForSeconds Wait(float seconds)
    {
        wait.Seconds = seconds;
        return wait;
    }

    private void Tune(float idle, float search, float collision, float attack, float idleW, float searchW, float moveW, float attackW)
    {
        (idleMultiplier, searchMultiplier, collisionMultiplier, attackMultiplier) = (idle, search, collision, attack);
        (idleChance, searchChance, moveChance, attackChance) = (idleW, searchW, moveW, attackW);
    }

    /// <summary>Every kind of decision's routine object made now, so the first decision of a kind in play makes none.</summary>
    private void PrepareRoutines()
    {
        foreach (var kind in Enum.GetValues<RivalRoutine.Kind>())
        {
            RoutineObject(kind);
        }
    }

    private RivalRoutine Routine(RivalRoutine.Kind kind) => RoutineObject(kind).Restart();

    private RivalRoutine RoutineObject(RivalRoutine.Kind kind)
    {
        routines ??= new RivalRoutine?[Enum.GetValues<RivalRoutine.Kind>().Length];
        ref var routine = ref routines[(int)kind];
        if (routine is null || routine.Owner != this)
        {
            if (routine is not null)
            {
                // A copied rival starts with its source's routines: it makes its own.
                routines = new RivalRoutine?[routines.Length];
                routine = ref routines[(int)kind];
            }

            routine = new RivalRoutine(this, kind);
        }

        return routine;
    }

    /// <summary>Heads for the target in the X–Z plane; false when it switched to Search instead.</summary>
    internal bool FindDirection(Transform? target)
    {
        if (!target.IsAlive())
        {
            ChangeCurrentState(AIState.Search);
            return false;
        }

        var own = Transform.Position;
        var to = target.Position;
        var dx = to.X - own.X;
        var dz = to.Z - own.Z;
        var len = MathF.Sqrt(dx * dx + dz * dz);
        if (len == 0f)
        {
            ChangeCurrentState(AIState.Search);
            return false;
        }

        if (len > 0.00001f)
        {
            horizontal = dx / len;
            vertical = dz / len;
        }
        else
        {
            horizontal = vertical = 0f;
        }

        return true;
    }

    /// <summary>The first ball of the rival's own value on its own stage, in scene order.</summary>
    internal Transform? FindTargetBall()
    {
        targetBall = null;
        if (characterProperty is null)
        {
            return null;
        }

        balls.Clear();
        Runtime.FindObjectsOfType(balls);
        foreach (var ball in balls)
        {
            if (ball.ballValue == characterProperty.ballValue && ball.stageNumber == characterProperty.currentStageOfCharacter)
            {
                targetBall = ball.Transform;
                break;
            }
        }

        return targetBall;
    }

    /// <summary>A random other character, if it is on the rival's stage.</summary>
    internal Transform? FindOpponent()
    {
        characters.Clear();
        Runtime.FindObjectsOfType(characters);
        characters.Remove(playerController!);
        if (characters.Count == 0)
        {
            return null;
        }

        var opponent = characters[Runtime.Random.Range(0, characters.Count)];
        var stage = opponent.characterProperty?.currentStageOfCharacter ?? opponent.GetComponent<CharacterProperty>()?.currentStageOfCharacter;
        return stage == characterProperty?.currentStageOfCharacter ? opponent.Transform : null;
    }

    internal float RandomDir() => Runtime.Random.Range(-1f, 1f);

    internal float Uniform(float a, float b) => Runtime.Random.Range(a, b);
}
