namespace Twofold.Engine.Physics;

/// <summary>A static body, its owner's transform and the transform's pose version when the body last followed it.</summary>
internal struct StaticPose(PhysicsBody body, Transform transform, int syncedVersion)
{
    public readonly PhysicsBody Body = body;

    public readonly Transform Transform = transform;

    public int SyncedVersion = syncedVersion;
}
