using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using EngineColor = Twofold.Engine.Color;
using Transform = Twofold.Engine.Transform;

namespace Twofold.Desktop.Rendering;

/// <summary>
/// Where the frame is seen from: the main camera's pose (plus the shake offset), its frustum and the pixels a
/// world unit covers at depth 1. Without a camera it looks at every mesh from above and behind.
/// </summary>
internal sealed class SceneView
{
    public const float DefaultFieldOfView = 52f;

    public Vector3 Eye;
    public Quaternion Rotation = Quaternion.Identity;
    public Frustum Frustum;
    public float FieldOfView = DefaultFieldOfView;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public float PixelsPerUnit;
    public int Width;
    public int Height;
    public EngineColor Background = new(0.84f, 0.953f, 1f);

    /// <summary>Screen right and up in drawing space (for camera-facing quads).</summary>
    public Vector3 DrawRight;
    public Vector3 DrawUp;

    public void SetUp(GameRuntime runtime, Vector3 offset, int width, int height)
    {
        Width = width;
        Height = height;
        var camera = runtime.MainCamera;
        if (camera is not null)
        {
            Eye = camera.Transform.Position;
            Rotation = camera.Transform.Rotation;
            FieldOfView = camera.FieldOfView;
            NearClip = camera.NearClip;
            FarClip = camera.FarClip;
            Background = camera.Background;
        }
        else
        {
            LookAtEverything(runtime.Renderables.Meshes.Items);
            FieldOfView = DefaultFieldOfView;
            NearClip = 0.3f;
            FarClip = 1000f;
        }

        Eye += offset;
        var aspect = height == 0 ? 1f : width / (float)height;
        PixelsPerUnit = height / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        Frustum = new Frustum(Eye, Rotation, FieldOfView, aspect, NearClip, FarClip);
        DrawRight = Space.ToDraw(Vector3.Transform(Vector3.UnitX, Rotation));
        DrawUp = Space.ToDraw(Vector3.Transform(Vector3.UnitY, Rotation));
    }

    /// <summary>The on-screen radius in pixels of a sphere of <paramref name="radius"/> at <paramref name="centre"/>.</summary>
    public float PixelRadius(Vector3 centre, float radius) => radius * PixelsPerUnit / MathF.Max(Frustum.Depth(centre), NearClip);

    /// <summary>Pixels from the screen's centre (x right, y up) of a point in front of the camera.</summary>
    public Vector2 ToScreen(Vector3 world, out float depth)
    {
        var local = Vector3.Transform(world - Eye, Quaternion.Inverse(Rotation));
        depth = local.Z;
        var z = MathF.Max(depth, 1e-3f);
        return new Vector2(local.X / z * PixelsPerUnit, local.Y / z * PixelsPerUnit);
    }

    /// <summary>The horizon's height in pixels from the top of the screen (where the sky meets the ground).</summary>
    public float HorizonFromTop()
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotation);
        var down = MathF.Asin(Math.Clamp(-forward.Y, -0.99f, 0.99f));
        return Height / 2f - MathF.Tan(down) * PixelsPerUnit;
    }

    private void LookAtEverything(ReadOnlySpan<MeshRenderer> meshes)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var m in meshes)
        {
            var p = m.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (meshes.IsEmpty)
        {
            min = max = Vector3.Zero;
        }

        var centre = (min + max) / 2f;
        var extent = MathF.Max(8f, MathF.Max(max.X - min.X, max.Z - min.Z));
        Eye = centre + new Vector3(0, extent * 0.55f, -extent * 0.75f);
        Rotation = Transform.LookRotation(Vector3.Normalize(centre - Eye), Vector3.UnitY);
    }
}
