using Twofold.Engine;

namespace Twofold.Game.Characters;

/// <summary>Switches the swipe runner of its object on at the first tap; later taps change nothing.</summary>
public sealed class TestGameStart : Behaviour
{
    protected override void Update()
    {
        if (!Runtime.Input.PointerWentDown)
        {
            return;
        }

        var movement = GetComponent<CharacterMovement>();
        if (movement is not null)
        {
            movement.Enabled = true;
        }
    }
}
