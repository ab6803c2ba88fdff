namespace Twofold.Engine.Physics;

/// <summary>Base of the shapes that take part in physics.</summary>
public abstract class Collider : Component
{
}
