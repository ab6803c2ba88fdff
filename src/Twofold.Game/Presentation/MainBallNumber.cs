using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;

namespace Twofold.Game.Presentation;

/// <summary>Shows a character's value on its main ball's <see cref="BallNumber"/>.</summary>
public sealed class MainBallNumber : Behaviour
{
    public CharacterProperty? character;
    public BallNumber? number;

    // After the frame's grows and shrinks.
    protected override void LateUpdate()
    {
        if (character is not null && number is not null)
        {
            number.Value = character.ballValue;
        }
    }
}
