namespace Twofold.Engine.Physics;

/// <summary>What a contact callback learns about the other party.</summary>
public sealed class Collision
{
    /// <summary>The other party's object.</summary>
    public GameObject GameObject { get; internal set; } = null!;
}
