using System.Numerics;
using Twofold.Engine;

namespace Twofold.Game.Levels;

/// <summary>Marks a stage platform and records its local position, the centre that balls scatter around.</summary>
public sealed class PlatformController : Behaviour
{
    public Vector3 platformPosition;

    public int stageNumber;

    protected override void Awake() => platformPosition = Transform.LocalPosition;
}
