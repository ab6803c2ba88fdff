/*
 * Animates the demo scene from per-frame clocks: runners circle and double their ball, a camera
 * alternates between following and the podium, a thrower spawns physics balls, and a replayer
 * restarts animator states. The behaviours don't call one another; they meet through transforms
 * and properties that the scene builder assigns. Those references start as null or empty, so they
 * have to be set before Start or the first update reads them. In a runner, Update moves the root,
 * rolls the ball from the resulting velocity, and then lets the clock trigger Grow, which pushes
 * the new value to the visuals through ApplyValue.
 */
using System.Globalization;
using System.Numerics;
using Twofold.Desktop.Audio;
using Twofold.Desktop.Host;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.Tweens;
using Twofold.Engine.UI;
using Twofold.Game.Content;
using Twofold.Game.Flow;

namespace Twofold.Desktop.Demo;

/// <summary>A demo character running loops on the first platform, doubling its ball now and then.</summary>
internal sealed class DemoRunner : Behaviour
{
    /// <summary>
    /// Seconds between steps. From 2 it takes five steps, 13 seconds, to reach 64, and the sixth
    /// drops back to 2.
    /// </summary>
    private const float DoubleEvery = 2.6f;
    private int value = 2;
    private float angle;
    private float clock;
    /// <summary>
    /// Negative means no cheer is running; from zero up it counts the seconds since the last
    /// doubling.
    /// </summary>
    private float cheer = -1f;
    private Vector3 previous;

    public IReadOnlyList<BallCatalogueEntry> Balls { get; set; } = [];
    public Transform MainBall { get; set; } = null!;
    public MeshRenderer MainBallRenderer { get; set; } = null!;
    public TextLabel ValueLabel { get; set; } = null!;
    public Transform Figure { get; set; } = null!;
    public Animator Animator { get; set; } = null!;
    public Transform Nameplate { get; set; } = null!;
    public GameHost Host { get; set; } = null!;
    public Vector3 Centre { get; set; }
    public float Radius { get; set; } = 5f;
    public float Speed { get; set; } = 5f;
    public float Phase { get; set; }
    public bool Idle { get; set; }

    protected override void Start()
    {
        angle = Phase;
        // The phase also offsets the clock, so runners don't double in unison: phase 1.3 starts it
        // at 0.91, leaving 1.69 seconds to the first step.
        clock = Phase * 0.7f;
        ApplyValue(instant: true);
        Animator.SetTrigger(Idle ? "Idle" : "Run");
        previous = Transform.Position;
        if (!Idle)
        {
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0, MathF.Sin(angle) * Radius);
        }
    }

    protected override void Update()
    {
        var dt = Runtime.Time.DeltaTime;
        if (!Idle)
        {
            // Dividing by the radius turns Speed into units per second along the circle: 5.5 on
            // radius 4 is 1.375 radians per second. Radius must not be zero.
            angle += Speed / Radius * dt;
            Transform.Position = Centre + new Vector3(MathF.Cos(angle) * Radius, 0, MathF.Sin(angle) * Radius);
        }

        var velocity = dt > 0 ? (Transform.Position - previous) / dt : Vector3.Zero;
        previous = Transform.Position;
        // Below 0.1 units per second there is no usable direction, and normalizing a zero vector
        // would put NaN into the rotations.
        if (velocity.LengthSquared() > 0.01f)
        {
            var facing = Twofold.Engine.Transform.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY);
            Figure.LocalRotation = Quaternion.Slerp(Figure.LocalRotation, facing, Math.Clamp(dt * 12f, 0f, 1f));
            var axis = Vector3.Cross(Vector3.UnitY, Vector3.Normalize(velocity));
            // Rolling without slipping turns the ball by distance over radius, half its scale. The
            // 0.5 floor avoids dividing by zero and limits the spin of small balls.
            var roll = velocity.Length() * dt / MathF.Max(0.5f, MainBall.LocalScale.Y * 0.5f);
            // The new turn goes on the left so it acts about the travel axis, not the ball's
            // already rotated one; normalizing stops rounding errors from building up.
            MainBall.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, roll) * MainBall.LocalRotation);
        }

        clock += dt;
        if (clock >= DoubleEvery)
        {
            // Subtracting keeps the overshoot, so the rhythm doesn't drift with frame length.
            clock -= DoubleEvery;
            Grow();
        }

        if (cheer >= 0f)
        {
            cheer += dt;
            if (cheer > 0.6f)
            {
                cheer = -1f;
                Animator.SetTrigger(Idle ? "Idle" : "Run");
            }
        }
    }

    /// <summary>
    /// Changes the value before looking up its entry, so effects use the new colour and size. The
    /// reset from 64 returns early and starts no cheer; a doubling sets cheer to zero, and Update
    /// restores the base animation 0.6 seconds later.
    /// </summary>
    private void Grow()
    {
        var lost = value >= 64;
        value = lost ? 2 : value * 2;
        ApplyValue(instant: false);
        var entry = Entry();
        var top = Transform.Position + new Vector3(0, entry.Scale + 1.8f, 0);
        if (lost)
        {
            Host.Sound.Play(SoundEffect.Lost);
            Host.Shake.Start(0.25f, 0.3f);
            Host.Effects.PopNumber(top, 2, new Color(1f, 0.4f, 0.35f), (byte)'=');
            return;
        }

        Host.Sound.Play(SoundEffect.Doubled);
        Host.Effects.Burst(Transform.Position + new Vector3(0, entry.Scale * 0.5f, 0), entry.Color);
        Host.Effects.PopNumber(top, value, entry.Color, (byte)'+');
        Animator.SetTrigger("Level");
        cheer = 0f;
    }

    private BallCatalogueEntry Entry()
    {
        foreach (var e in Balls)
        {
            if (e.Value == value)
            {
                return e;
            }
        }

        // A value absent from the catalogue takes the last entry's look, while the label still
        // shows the real value. An empty catalogue gives a plain white ball of scale 1.
        return Balls.Count > 0 ? Balls[^1] : new BallCatalogueEntry(value, Color.White, Color.Black, 1f);
    }

    /// <summary>
    /// Stacks the parts by ball size: centre at half the scale so it rests on the ground, figure on
    /// top, nameplate above.
    /// </summary>
    private void ApplyValue(bool instant)
    {
        var entry = Entry();
        MainBallRenderer.Material.Color = entry.Color;
        ValueLabel.Text = value.ToString(CultureInfo.InvariantCulture);
        ValueLabel.Color = entry.TextColor;
        var scale = new Vector3(entry.Scale);
        MainBall.LocalPosition = new Vector3(0, entry.Scale * 0.5f, 0);
        Nameplate.LocalPosition = new Vector3(0, entry.Scale + 2.3f, 0);
        if (instant)
        {
            MainBall.LocalScale = scale;
            Figure.LocalPosition = new Vector3(0, entry.Scale, 0);
            return;
        }

        // Swells to 1.4 times the size, then settles. The second tween starts from the first one's
        // completion, so the two never compete for the scale; the figure's hop below is timed the
        // same way.
        MainBall.TweenScale(scale * 1.4f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => MainBall.TweenScale(scale, 0.1f).SetEase(Ease.Linear));
        Figure.TweenLocalY(entry.Scale + 0.75f, 0.2f).SetEase(Ease.OutBack).OnComplete(() => Figure.TweenLocalY(entry.Scale, 0.1f).SetEase(Ease.Linear));
    }
}

/// <summary>Trails the player like the game's follow camera; every few seconds it visits the podium view.</summary>
internal sealed class DemoCamera : Behaviour
{
    public const float RaceSeconds = 8f;
    public const float PodiumSeconds = 4f;
    /// <summary>
    /// Fixed in world space, so the camera stays on the target's negative Z side however the target
    /// turns.
    /// </summary>
    private static readonly Vector3 Offset = new(0, 8.5f, -12.5f);
    private float clock;
    private bool atPodium;

    public Transform Target { get; set; } = null!;

    public CameraPose? Podium { get; set; }

    protected override void Start() => Place(1f);

    protected override void LateUpdate()
    {
        clock += Runtime.Time.DeltaTime;
        // The cycle lasts 12 seconds: follow from 0 to 8, podium from 8 to 12. Without a podium
        // pose the camera only follows.
        var wantPodium = Podium is not null && clock % (RaceSeconds + PodiumSeconds) >= RaceSeconds;
        if (wantPodium && !atPodium)
        {
            // The flag makes the tweens start once per visit and keeps Place from overwriting them
            // meanwhile.
            atPodium = true;
            var pose = Podium!;
            Transform.TweenPosition(pose.Position, 1f);
            Transform.TweenRotation(Twofold.Engine.Transform.LookRotation(Vector3.Normalize(pose.LookAt - pose.Position), Vector3.UnitY), 1f);
        }
        else if (!wantPodium && atPodium)
        {
            atPodium = false;
            // Tweens are stopped before the snap, so a leftover one can't pull the camera back.
            Runtime.Tweens.Kill(Transform);
            Place(1f);
        }
        else if (!atPodium)
        {
            Place(Math.Clamp(Runtime.Time.DeltaTime * 10f, 0f, 1f));
        }
    }

    /// <summary>
    /// Covers the fraction t of the gap to the goal, 1 being a snap, then aims from the new
    /// position at a point slightly above and ahead of the target.
    /// </summary>
    private void Place(float t)
    {
        var goal = Target.Position + Offset;
        Transform.Position += (goal - Transform.Position) * t;
        var look = Target.Position + new Vector3(0, 1f, 5f) - Transform.Position;
        Transform.Rotation = Twofold.Engine.Transform.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }
}

/// <summary>Throws a ball into the air now and then: a physics body with a trail, gone after a few seconds.</summary>
internal sealed class DemoThrower : Behaviour
{
    private float clock = 0.8f;
    /// <summary>
    /// The fixed seed repeats the same sequence of balls and directions on each run.
    /// </summary>
    private readonly Random random = new(11);

    public IReadOnlyList<BallCatalogueEntry> Balls { get; set; } = [];

    public Vector3 Origin { get; set; }

    protected override void Update()
    {
        clock += Runtime.Time.DeltaTime;
        if (clock < 1.6f || Balls.Count == 0)
        {
            return;
        }

        clock = 0f;
        var entry = Balls[random.Next(Math.Min(4, Balls.Count))];
        var ball = Runtime.CreateObject($"Thrown {entry.Value}");
        ball.Layer = Layers.UncollectableBall;
        ball.Transform.Position = Origin;
        ball.Transform.LocalScale = new Vector3(entry.Scale);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Thrown", entry.Color);
        renderer.CastsShadow = true;
        var label = ball.AddComponent<TextLabel>();
        label.Text = entry.Value.ToString(CultureInfo.InvariantCulture);
        label.Color = entry.TextColor;
        ball.AddComponent<WorldLabel>().Lift = 0.55f;
        var trail = ball.AddComponent<TrailRenderer>();
        trail.Color = entry.Color;
        trail.Lifetime = 0.6f;
        trail.Width = entry.Scale * 0.8f;
        ball.AddComponent<SphereCollider>();
        var body = ball.AddComponent<Rigidbody>();
        // Scaling by mass makes the launch speed independent of it: 9 upward and between -5 and 5
        // on each horizontal axis.
        body.AddForce(new Vector3(((float)random.NextDouble() * 2 - 1) * 5f, 9f, ((float)random.NextDouble() * 2 - 1) * 5f) * body.Mass, ForceMode.Impulse);
        // With 1.6 seconds between throws, a 3 second life keeps about two balls in the air.
        Runtime.Destroy(ball, 3f);
    }
}

/// <summary>Plays its animator state again every few seconds, so short states keep showing.</summary>
internal sealed class DemoReplay : Behaviour
{
    private float clock;

    public string State { get; set; } = "Idle";

    protected override void Update()
    {
        clock += Runtime.Time.DeltaTime;
        if (clock > 4f)
        {
            clock = 0f;
            // An object without an Animator is skipped silently.
            GetComponent<Animator>()?.SetTrigger(State);
        }
    }
}
