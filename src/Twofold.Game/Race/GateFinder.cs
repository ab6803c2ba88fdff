using System.Numerics;
using Twofold.Engine;
using Twofold.Game.Characters;

namespace Twofold.Game.Race;

/// <summary>Keeps its object turned, about the vertical only, toward a character's active gate.</summary>
public sealed class GateFinder : Behaviour
{
    public CharacterProperty? characterProperty;

    protected override void Update()
    {
        var gate = characterProperty?.currentActiveGate;
        if (gate is null)
        {
            return;
        }

        var target = gate.Transform.Position;
        Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z), Vector3.UnitY);
    }
}
