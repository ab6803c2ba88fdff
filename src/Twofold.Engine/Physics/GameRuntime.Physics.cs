using Twofold.Engine.Physics;

namespace Twofold.Engine;

public sealed partial class GameRuntime
{
    private PhysicsWorld? physics;

    /// <summary>
    /// The physics world. Created on first use (the first collider or rigid body that takes part creates it) and
    /// registered then as a fixed-step system, so it steps after every <c>FixedUpdate</c> of each fixed step.
    /// </summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (physics is null)
            {
                physics = new PhysicsWorld(this);
                AddFixedStepSystem(physics);
            }

            return physics;
        }
    }

    /// <summary>An object's layer changed: the physics re-checks its colliders before the next step.</summary>
    internal void NotifyLayerChanged(GameObject owner) => physics?.MarkLayerChanged(owner);
}
