using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Flow;
using Twofold.Game.Levels;
using Twofold.Game.Rivals;

namespace Twofold.Game.Characters;

/// <summary>
/// Moves a character and gives it its identity: the player steers with the joystick, a rival with the steering
/// values of its <see cref="AIController"/>. Velocity is set afresh every physics step, so there is no inertia.
/// </summary>
public sealed class PlayerController : Behaviour
{
    private const float RivalBallSpin = 5f;
    private const float ZeroLengthSquared = 1e-10f;

    private readonly List<PlayerController> everyone = new(16);
    private bool foundEveryone;

    public CharacterType characterType = CharacterType.Player;

    /// <summary>The player's input; not read for rivals.</summary>
    public Joystick? joystick;

    /// <summary>The figure on the main ball: receives the animations and turns toward the direction of travel.</summary>
    public GameObject? fatman;

    public GameObject? directionIndicator;

    /// <summary>The label above the character that shows <see cref="name"/>.</summary>
    public TextLabel? nameplate;

    /// <summary>"You" for the player, a name from the pool for a rival.</summary>
    public string name = "";

    /// <summary>Running speed; also the figure's turn-rate factor and, for the player, the ball's spin factor.</summary>
    public float speed = 9f;

    public bool isControlDisabled;

    public AIController? aIController;

    public AnimationState currentAnimationState = AnimationState.Idle;

    public Animator? fatmanAnimator;

    public Rigidbody? rb;

    public CharacterProperty? characterProperty;

    public ReferenceManager? referenceManager;

    public enum CharacterType
    {
        Player = 0,
        AI = 1,
    }

    public enum AnimationState
    {
        Idle = 0,
        Run = 1,
    }

    private static bool LevelStarted => GameManager.instance.IsAlive() && GameManager.instance.isLevelStarted;

    protected override void Awake() => characterProperty = GetComponent<CharacterProperty>();

    protected override void Start()
    {
        characterProperty = GetComponent<CharacterProperty>();
        aIController = GetComponent<AIController>();
        rb = GetComponent<Rigidbody>();
        referenceManager = ReferenceManager.Instance;
        fatmanAnimator = fatman?.GetComponent<Animator>();
        ChangeCharacterType();
    }

    protected override void FixedUpdate()
    {
        if (!LevelStarted)
        {
            return;
        }

        StartGame();
        switch (characterType)
        {
            case CharacterType.AI:
                Movement(aIController is null ? Vector3.Zero : new Vector3(aIController.horizontal, 0f, aIController.vertical));
                break;
            case CharacterType.Player:
                Movement(PlayerJoystickMovement());
                break;
        }
    }

    /// <summary>Freezes every character's height and rotations (X and Z stay free).</summary>
    public void StartGame()
    {
        // The characters are fixed once the level is built; searching the whole scene on every physics step
        // of every character cost more than the rest of the step, for the same effect.
        if (!foundEveryone)
        {
            Runtime.FindObjectsOfType(everyone);
            foundEveryone = true;
        }

        foreach (var character in everyone)
        {
            if (!character.IsAlive())
            {
                continue;
            }

            var body = character.rb ?? character.GetComponent<Rigidbody>();
            if (body is not null)
            {
                body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            }
        }
    }

    /// <summary>Tags the character, switches the rival logic and writes the name on the nameplate.</summary>
    public void ChangeCharacterType()
    {
        switch (characterType)
        {
            case CharacterType.AI:
                Tag = Tags.AI;
                if (aIController is not null)
                {
                    aIController.Enabled = true;
                }

                name = SelectRandomName();
                break;
            case CharacterType.Player:
                Tag = Tags.PLAYER;
                if (aIController is not null)
                {
                    aIController.Enabled = false;
                }

                name = "You";
                break;
            default:
                return;
        }

        if (nameplate is not null)
        {
            nameplate.Text = name;
        }
    }

    /// <summary>Rolls the main ball about the figure's right axis, faster the further the input goes.</summary>
    public void MainBallRotation(float horizontal, float vertical)
    {
        var ball = characterProperty?.mainBall;
        if (ball is null || fatman is null)
        {
            return;
        }

        var k = characterType == CharacterType.Player ? speed : RivalBallSpin;
        var degrees = MathF.Sqrt(horizontal * horizontal + vertical * vertical) * k;
        if (degrees == 0f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(fatman.Transform.Right), degrees * MathF.PI / 180f);
        ball.Transform.Rotation = Quaternion.Normalize(turn * ball.Transform.Rotation);
    }

    /// <summary>Turns the figure part of the way toward <paramref name="dir"/>; zero input leaves it as it is.</summary>
    public void CharacterRotation(Vector3 dir)
    {
        if (fatman is null || dir.LengthSquared() < ZeroLengthSquared)
        {
            return;
        }

        var look = Transform.LookRotation(dir, Vector3.UnitY);
        var factor = speed * Runtime.Time.FixedDeltaTime;
        fatman.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(fatman.Transform.Rotation, look, factor));
    }

    public void AnimationVictory() => fatmanAnimator?.SetTrigger("Victory");

    public void AnimationDefeat() => fatmanAnimator?.SetTrigger("Defeat");

    public void DisableControl() => isControlDisabled = true;

    /// <summary>Gives control back, unless the character is ranked.</summary>
    public void EnableControl()
    {
        if (characterProperty is { isRanked: true })
        {
            return;
        }

        isControlDisabled = false;
    }

    /// <summary>Dresses the figure in the colour of its current ball value.</summary>
    public void ChangeCharacterColor()
    {
        var balls = (referenceManager ?? ReferenceManager.Instance)?.ballData.balls;
        var index = characterProperty?.ballIndex ?? -1;
        if (fatman is null || fatman.Transform.ChildCount == 0 || balls is null || (uint)index >= (uint)balls.Length)
        {
            return;
        }

        var ball = balls[index]?.template?.GetComponent<CollectableBall>();
        var skin = fatman.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>();
        if (ball is not null && skin is not null)
        {
            skin.OwnMaterial().Color = ball.color;
        }
    }

    private string SelectRandomName()
    {
        var names = referenceManager?.aINames;
        if (names is null || names.Count == 0)
        {
            // A pool shorter than the rivals is a scene fault; the rival stays unnamed rather than failing.
            return "";
        }

        var i = Runtime.Random.Range(0, names.Count);
        var picked = names[i];
        names.RemoveAt(i);
        return picked;
    }

    private void Movement(Vector3 dir)
    {
        if (isControlDisabled)
        {
            SetVelocity(Vector3.Zero);
            AnimationIdle();
            return;
        }

        if (dir.LengthSquared() < ZeroLengthSquared)
        {
            SetVelocity(Vector3.Zero);
            AnimationIdle();
        }
        else
        {
            SetVelocity(Vector3.Normalize(dir) * speed);
            AnimationRun();
        }

        MainBallRotation(dir.X, dir.Z);
        CharacterRotation(dir);
    }

    private Vector3 PlayerJoystickMovement()
    {
        var stick = joystick is null ? Vector3.Zero : new Vector3(joystick.Horizontal, 0f, joystick.Vertical);
        if (stick != Vector3.Zero)
        {
            return stick;
        }

        // Keys, a gamepad or the bot feed the same steering through the named axes.
        var input = Runtime.Input;
        return new Vector3(input.GetAxis("Horizontal"), 0f, input.GetAxis("Vertical"));
    }

    private void SetVelocity(Vector3 velocity)
    {
        if (rb is not null)
        {
            rb.Velocity = velocity;
        }
    }

    private void AnimationIdle()
    {
        if (currentAnimationState == AnimationState.Run && characterProperty is not { isRanked: true })
        {
            currentAnimationState = AnimationState.Idle;
            fatmanAnimator?.SetTrigger("Idle");
        }
    }

    private void AnimationRun()
    {
        if (currentAnimationState != AnimationState.Run)
        {
            currentAnimationState = AnimationState.Run;
            fatmanAnimator?.SetTrigger("Run");
        }
    }
}
