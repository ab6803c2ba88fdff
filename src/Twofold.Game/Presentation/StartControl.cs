using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.UI;

namespace Twofold.Game.Presentation;

/// <summary>
/// A full-screen control that starts play on the player's first press. It only watches the press: the element
/// under the pointer (the joystick) still receives it, so the same touch that starts the level also steers.
/// A press that lands on a button is left to the button, and one on a covering graphic is ignored. The
/// <see cref="InputState.Submit"/> button (Space, Enter, W) starts play like a press, unless a covering graphic
/// hides the control.
/// </summary>
public sealed class StartControl : Behaviour
{
    /// <summary>What the first press starts (the scene binds the UI manager's level start).</summary>
    public Action? onFirstPress;

    public bool isPressed;

    protected override void Update()
    {
        var input = Runtime.Input;
        if (isPressed)
        {
            return;
        }

        if (input.GetButtonDown(InputState.Submit) && !Covered())
        {
            isPressed = true;
            onFirstPress?.Invoke();
            return;
        }

        if (!input.PointerWentDown)
        {
            return;
        }

        var position = input.PointerPosition;
        var rect = GetComponent<UIRect>();
        if (rect is not null && !rect.ScreenRect.Contains(position))
        {
            return;
        }

        if (!ReachesPlay(position))
        {
            return;
        }

        isPressed = true;
        onFirstPress?.Invoke();
    }

    // A covering graphic (the loading cover) over the control's centre keeps the start keys from it.
    private bool Covered()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || GetComponent<UIRect>() is not { } rect)
        {
            return false;
        }

        var centre = rect.ScreenRect.Center;
        return canvas.TopmostAt(centre) is not null && canvas.HitTest(centre) is null;
    }

    // A press on open screen or on a handler such as the joystick starts play; one on a button, or blocked by a
    // covering graphic (the loading cover), does not.
    private bool ReachesPlay(System.Numerics.Vector2 position)
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas?.TopmostAt(position) is null)
        {
            return true;
        }

        var target = canvas.HitTest(position);
        return target is not null && target.GetComponent<Button>() is null;
    }
}
