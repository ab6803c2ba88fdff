using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Game.Levels;

namespace Twofold.Game.Race;

/// <summary>A trigger volume that notices characters and has no effect.</summary>
public sealed class ActiveGateController : Behaviour
{
    public ReferenceManager? referenceManager;

    protected override void Start() => referenceManager = ReferenceManager.Instance;

    protected override void OnTriggerEnter(Collider other) => _ = other.CompareTag(Tags.PLAYER);
}
