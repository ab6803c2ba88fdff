using System.Numerics;

namespace Twofold.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z) with its up (+Y). Screen coordinates are
/// pixels from the bottom-left corner of <see cref="GameRuntime.Screen"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the camera that <see cref="GameRuntime.MainCamera"/> finds.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Far clip distance.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the host clears the frame with.</summary>
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>
    /// Projects a world point: x and y in pixels from the bottom-left, z the depth in front of the camera
    /// (negative behind it, where x and y come out mirrored through the centre, as the projection gives).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        var (width, height) = (Runtime.Screen.Width, Runtime.Screen.Height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = height == 0 ? 1f : width / (float)height;
        var safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (safeDepth * tan * aspect);
        var ndcY = local.Y / (safeDepth * tan);
        return new Vector3((ndcX + 1f) * 0.5f * width, (ndcY + 1f) * 0.5f * height, depth);
    }

    /// <summary>The world point at screen position (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (width, height) = (Runtime.Screen.Width, Runtime.Screen.Height);
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var aspect = height == 0 ? 1f : width / (float)height;
        var ndcX = width == 0 ? 0f : screen.X / width * 2f - 1f;
        var ndcY = height == 0 ? 0f : screen.Y / height * 2f - 1f;
        var local = new Vector3(ndcX * screen.Z * tan * aspect, ndcY * screen.Z * tan, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }
}
