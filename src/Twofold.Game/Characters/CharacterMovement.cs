/*
 * Touch callbacks and the frame update meet in two fields: a drag sets targetPos and
 * swipeSensivity, and Movement reads both on the next update. Start makes the subscriptions, so
 * without a live TouchManager the runner still advances but is not steered. Lifting the finger
 * zeroes swipeSensivity, which ends the slide.
 */
using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>
/// A forward runner steered by horizontal swipes: it advances along world Z and slides sideways toward a
/// limit while the finger drags.
/// </summary>
public sealed class CharacterMovement : Behaviour
{
    public float leftLimit = -2f;
    public float rightLimit = 2f;
    public float forwardSpeed = 8f;
    public float leftRightSpeed = 4f;
    public float swipeSensivity;
    public float maximumSensivity = 100f;
    public Vector3 targetPos;
    public bool lockLeft;
    public bool lockRight;

    protected override void Start()
    {
        var tracker = TouchManager.instance;
        if (!tracker.IsAlive())
        {
            return;
        }

        tracker.onTouchBegan += TouchBegan;
        tracker.onTouchMoved += TouchMoved;
        tracker.onTouchEnded += TouchEnded;
    }

    protected override void Update() => Movement();

    private void TouchBegan(TouchInput touch) => targetPos = Transform.Position;

    private void TouchEnded(TouchInput touch)
    {
        targetPos = Transform.Position;
        swipeSensivity = 0f;
    }

    private void TouchMoved(TouchInput touch)
    {
        var dx = touch.DeltaScreenPosition.X;
        var p = Transform.Position;
        // With the default values a drag of 10 gives 40, and Movement then slides at half that, 20
        // units per second; from 25 on the cap of 100 holds.
        swipeSensivity = MathF.Min(MathF.Abs(dx) * leftRightSpeed, maximumSensivity);
        var step = swipeSensivity / 1000f;
        if (dx > 0)
        {
            targetPos = rightLimit >= p.X - step ? new Vector3(rightLimit, p.Y, p.Z) : new Vector3(p.X + step, p.Y, p.Z);
        }
        else if (dx < 0)
        {
            targetPos = leftLimit <= p.X + step ? new Vector3(leftLimit, p.Y, p.Z) : new Vector3(p.X - step, p.Y, p.Z);
        }
        else
        {
            targetPos = p;
        }
    }

    private void Movement()
    {
        var time = Runtime.Time;
        var p = Transform.Position;
        if ((p.X < targetPos.X && !lockRight) || (p.X > targetPos.X && !lockLeft))
        {
            // Below half time scale the slide runs on unscaled time, so slow motion slows the
            // advance but not the steering.
            var t = time.TimeScale < 0.5f ? time.UnscaledDeltaTime : time.DeltaTime;
            p = MoveTowards(p, targetPos, t * swipeSensivity * 0.5f);
        }

        // The clamp keeps a long frame from advancing more than 1 unit: at speed 8, anything over
        // 0.125 s is cut.
        p.Z += MathF.Min(MathF.Max(time.DeltaTime * forwardSpeed, 0f), 1f);
        Transform.Position = p;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var offset = to - from;
        var distance = offset.Length();
        // Returning the target once it is within reach prevents overshoot.
        return distance <= maxDistance || distance == 0f ? to : from + offset / distance * maxDistance;
    }
}
