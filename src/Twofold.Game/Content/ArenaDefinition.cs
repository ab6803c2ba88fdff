using System.Numerics;

namespace Twofold.Game.Content;

/// <summary>
/// A stage platform: its centre, its box size (width x, thickness y, length z; platforms are not rotated)
/// and the radius of the border ring around the centre, which must exceed the ball scatter radius.
/// </summary>
public sealed record PlatformDefinition(Vector3 Center, Vector3 Size, float BorderRadius)
{
    /// <summary>True when the point's x and z lie on the platform's footprint.</summary>
    public bool Covers(Vector3 point) =>
        MathF.Abs(point.X - Center.X) <= Size.X / 2f && MathF.Abs(point.Z - Center.Z) <= Size.Z / 2f;
}

/// <summary>
/// The gate ending a stage. <see cref="Facing"/> is a yaw in degrees (0 faces +z, 90 faces +x): characters
/// walk to <see cref="Entry"/> in front of the gate, pass it, and are carried to <see cref="Landing"/>,
/// on the next platform (for the final gate, the finish area before the podium).
/// </summary>
public sealed record GateDefinition(int Order, Vector3 Position, float Facing, Vector3 Entry, Vector3 Landing)
{
    /// <summary>The unit direction the gate faces, on the ground plane.</summary>
    public Vector3 Forward => new(MathF.Sin(Facing * MathF.PI / 180f), 0f, MathF.Cos(Facing * MathF.PI / 180f));
}

/// <summary>A camera position and the point it looks at.</summary>
public sealed record CameraPose(Vector3 Position, Vector3 LookAt);

/// <summary>The podium behind the final gate: first, second and third place, and the ranking camera.</summary>
public sealed record PodiumDefinition(Vector3 Position, IReadOnlyList<Vector3> Places, CameraPose Camera);

/// <summary>An axis-aligned box: centre and full size.</summary>
public sealed record ZoneDefinition(Vector3 Position, Vector3 Size);

/// <summary>The arena a level is played in, as the scene builder needs it.</summary>
/// <param name="Platforms">The three stage platforms, stage 0 first.</param>
/// <param name="Gates">The gate chain: exactly three gates ordered 0, 1, 2; the last is the final gate.</param>
/// <param name="Podium">The podium behind the final gate.</param>
/// <param name="Gems">Gem positions along the course; every gem lies on a platform.</param>
/// <param name="FinishZone">The optional x10 finish zone.</param>
/// <param name="FailZone">The optional fail zone.</param>
/// <param name="RivalNames">The pool rival names are drawn from; unique, at least as many as the level's rivals.</param>
public sealed record ArenaDefinition(
    IReadOnlyList<PlatformDefinition> Platforms,
    IReadOnlyList<GateDefinition> Gates,
    PodiumDefinition Podium,
    IReadOnlyList<Vector3> Gems,
    ZoneDefinition? FinishZone,
    ZoneDefinition? FailZone,
    IReadOnlyList<string> RivalNames);
