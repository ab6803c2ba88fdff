using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;
using Twofold.Game.Flow;

namespace Twofold.Game.Presentation;

/// <summary>
/// Flashes a character's figure when it bumps into another character or an obstacle: both characters of a
/// bump flash, so a halving shows what caused it.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public FigureLook? figure;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (figure is not null && (other.CompareTag(Tags.OBSTACLE) || other.GetComponent<CharacterProperty>() is not null))
        {
            figure.Flash();
        }
    }
}
