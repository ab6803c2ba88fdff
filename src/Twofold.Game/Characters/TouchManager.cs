/*
 * Turns the first touch on the device into phase events. Update refreshes _touch through
 * ApplyTouchForCurrentPlatform and then raises the event matching the new phase, so subscribers
 * see that frame's state. _touch is kept between frames because a move is measured against the
 * positions stored before it. Awake lets one live component hold instance.
 */
using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;

namespace Twofold.Game.Characters;

/// <summary>
/// Condenses the first touch on the screen into one <see cref="TouchInput"/> every frame and hands it to
/// subscribers through one event per phase. A held finger raises a move with zero deltas every frame.
/// </summary>
public sealed class TouchManager : Behaviour
{
    public static TouchManager? instance;

    public TouchInput _touch = new() { Phase = TouchPhase.NotActive };

    public bool isActive = true;

    public TouchEvent? onTouchBegan;

    public TouchEvent? onTouchMoved;

    public TouchEvent? onTouchEnded;

    public Action? OnTouch;

    protected override void Awake()
    {
        // IsAlive makes a destroyed registration count as empty, so a later component can take its
        // place.
        if (instance.IsAlive() && instance != this)
        {
            // Only the component goes; the object may carry other things.
            Destroy(this);
            return;
        }

        instance = this;
    }

    protected override void Update()
    {
        if (!isActive || IsDestroyed)
        {
            return;
        }

        ApplyTouchForCurrentPlatform();
        switch (_touch.Phase)
        {
            case TouchPhase.Started:
                onTouchBegan?.Invoke(_touch);
                OnTouch?.Invoke();
                break;
            case TouchPhase.Moved:
                onTouchMoved?.Invoke(_touch);
                break;
            case TouchPhase.Ended:
                onTouchEnded?.Invoke(_touch);
                break;
        }
    }

    private void ApplyTouchForCurrentPlatform()
    {
        var input = Runtime.Input;
        if (input.TouchCount == 0)
        {
            // Only the phase changes here, and Update has no case for NotActive, so an idle frame
            // raises nothing.
            _touch.Phase = TouchPhase.NotActive;
            return;
        }

        var touch = input.FirstTouch;
        var screen = touch.Position;
        var world = WorldOf(screen);
        switch (touch.Phase)
        {
            case PointerPhase.Began:
                _touch.Phase = TouchPhase.Started;
                _touch.FirstScreenPosition = _touch.ScreenPosition = screen;
                _touch.FirstWorldPosition = _touch.WorldPosition = world;
                break;
            case PointerPhase.Moved:
            case PointerPhase.Stationary:
                _touch.Phase = TouchPhase.Moved;
                // The deltas must be taken before the stored positions are overwritten: with x
                // stored as 100 and now 130 the delta is 30, while the reverse order would give 0.
                _touch.DeltaScreenPosition = screen - _touch.ScreenPosition;
                _touch.DeltaWorldPosition = world - _touch.WorldPosition;
                _touch.ScreenPosition = screen;
                _touch.WorldPosition = world;
                break;
            default:
                _touch.Phase = TouchPhase.Ended;
                break;
        }
    }

    private Vector2 WorldOf(Vector2 screen)
    {
        var camera = Runtime.MainCamera;
        if (camera is null)
        {
            // Without a camera the world fields hold screen coordinates, so the world deltas are
            // in screen units too.
            return screen;
        }

        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }
}
