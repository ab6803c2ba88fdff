using System.Diagnostics.CodeAnalysis;

namespace Twofold.Engine;

/// <summary>
/// Base of everything the runtime owns and can destroy: scene objects and their components.
/// </summary>
/// <remarks>
/// Liveness: <see cref="IsDestroyed"/> turns true at the moment <see cref="GameRuntime.Destroy"/> is called
/// (or its delay has run out), even though the runtime removes the object only at the end of the frame.
/// A destroyed object receives no further callbacks except <c>OnDisable</c> and <c>OnDestroy</c> at removal.
/// Use <see cref="EngineObjectExtensions.IsAlive"/> to test a reference that may be null or destroyed.
/// </remarks>
public abstract class EngineObject
{
    private static int nextInstanceId;

    /// <summary>Creates an object with a fresh, process-wide unique, increasing id.</summary>
    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>Unique id in creation order; stable for the object's life. Used for deterministic sorting.</summary>
    public int InstanceId { get; internal set; }

    /// <summary>True from the moment the object was destroyed; the object then reads as gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Gives a copy the id it would have had if created now (used by instantiation).</summary>
    internal void AssignNewInstanceId() => InstanceId = Interlocked.Increment(ref nextInstanceId);

    /// <summary>Uses up the id a new object would take now (a renewed copy lacking one of its template's components).</summary>
    internal static void SkipInstanceId() => Interlocked.Increment(ref nextInstanceId);
}

/// <summary>Liveness helpers for engine objects.</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// True when <paramref name="obj"/> is not null and has not been destroyed. This is the one way the game
    /// tests whether a stored reference (for example a singleton's registration) still stands.
    /// </summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is { IsDestroyed: false };
}
