namespace Twofold.Engine.Physics;

/// <summary>
/// Movements a <see cref="Rigidbody"/> may not make, along or about the world axes. Combine flags freely. A frozen
/// axis keeps its position (or angle) under contacts, gravity and forces; velocity along it reads zero. Moving the
/// transform by hand still moves the body.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    /// <summary>Free movement.</summary>
    None = 0,

    /// <summary>No movement along world X.</summary>
    FreezePositionX = 1 << 1,

    /// <summary>No movement along world Y.</summary>
    FreezePositionY = 1 << 2,

    /// <summary>No movement along world Z.</summary>
    FreezePositionZ = 1 << 3,

    /// <summary>No rotation about world X.</summary>
    FreezeRotationX = 1 << 4,

    /// <summary>No rotation about world Y.</summary>
    FreezeRotationY = 1 << 5,

    /// <summary>No rotation about world Z.</summary>
    FreezeRotationZ = 1 << 6,

    /// <summary>No movement along any axis.</summary>
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,

    /// <summary>No rotation about any axis.</summary>
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Neither movement nor rotation.</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
