using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Characters;

namespace Twofold.Game.Presentation;

/// <summary>
/// Flashes a character's figure and knocks it back, away from what it bumped into (another character or an
/// obstacle): both characters of a bump show it, so a halving shows what caused it.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public FigureLook? figure;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (figure is not null && (other.CompareTag(Tags.OBSTACLE) || other.GetComponent<CharacterProperty>() is not null))
        {
            figure.Flash(Transform.Position - other.Transform.Position);
        }
    }
}
