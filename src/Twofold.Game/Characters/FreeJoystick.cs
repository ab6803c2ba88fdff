using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Rendering;

namespace Twofold.Game.Characters;

/// <summary>
/// The game's joystick: it appears where the finger goes down and sends the run and idle animations to the first
/// character's first child.
/// </summary>
public sealed class FreeJoystick : Joystick
{
    public GameObject? fatman;

    protected override void Start()
    {
        base.Start();
        BackgroundVisible = false;
        var first = Runtime.FindObjectOfType<PlayerController>();
        fatman = first is not null && first.Transform.ChildCount > 0 ? first.Transform.GetChild(0).GameObject : null;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        Trigger("Run");
        BackgroundCenter = eventData.Position;
        BackgroundVisible = true;
        base.OnPointerDown(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        Trigger("Idle");
        BackgroundVisible = false;
        base.OnPointerUp(eventData);
    }

    private void Trigger(string trigger) => fatman?.GetComponent<Animator>()?.SetTrigger(trigger);
}
