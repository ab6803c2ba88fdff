using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Rendering;
using Twofold.Game.Presentation;

namespace Twofold.Game.Scenes;

/// <summary>
/// A level's main camera: behind and above the level's player, following it. Each level root carries its own,
/// so the camera of the one active level is the scene's main camera.
/// </summary>
public static class StartSceneCamera
{
    /// <summary>Where the camera sits relative to the player, and the point ahead of the player it looks at.</summary>
    public static readonly Vector3 Offset = new(0f, 11f, -12f);

    /// <summary>Vertical field of view: wide enough for the course ahead, narrow enough not to stretch the edges.</summary>
    public const float FieldOfView = 52f;

    private const int HillCount = 9;
    private const int CloudCount = 5;

    private static readonly Vector3 LookAhead = new(0f, 0f, 8f);
    private static readonly Color SkyTop = CharacterColours.Hex(0x4FC3F7);
    private static readonly Color SkyHorizon = CharacterColours.Hex(0xD6F3FF);
    private static readonly Color HillColour = CharacterColours.Hex(0x9BE07A);
    private static readonly Color HillShade = CharacterColours.Hex(0x7CCB8A);
    private static readonly Color CloudColour = Color.White;

    /// <summary>Adds the camera to <paramref name="levelRoot"/>; without a player it stays at the arena's start.</summary>
    public static Camera Build(GameRuntime runtime, GameObject levelRoot)
    {
        var player = FindPlayer(levelRoot.Transform);
        var go = runtime.CreateObject("Main Camera", levelRoot.Transform);
        go.Tag = Camera.MainCameraTag;
        var target = player?.Position ?? levelRoot.Transform.Position;
        go.Transform.Position = target + Offset;
        go.Transform.LookAt(target + LookAhead, Vector3.UnitY);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = SkyHorizon;
        var sky = go.AddComponent<SkyLook>();
        sky.Top = SkyTop;
        sky.Horizon = SkyHorizon;
        go.AddComponent<TestCameraFollow>().player = player;

        // From the upper front, over the camera's shoulder, so what faces the camera is lit.
        var light = runtime.CreateObject("Light", levelRoot.Transform).AddComponent<Light>();
        light.Direction = new Vector3(-0.3f, -0.8f, 0.55f);
        light.Ambient = new Color(0.55f, 0.58f, 0.66f);
        Scenery(runtime, levelRoot.Transform, target);
        return camera;
    }

    /// <summary>Soft hills and a few clouds far past the course, so the arena does not float in a void.</summary>
    private static void Scenery(GameRuntime runtime, Transform levelRoot, Vector3 start)
    {
        var centre = start + new Vector3(0f, 0f, 70f);
        var scenery = runtime.CreateObject("Scenery", levelRoot);
        for (var i = 0; i < HillCount; i++)
        {
            var angle = i * MathF.Tau / HillCount + 0.3f;
            var radius = 215f + 25f * MathF.Sin(i * 2.3f);
            var size = 70f + 30f * MathF.Cos(i * 1.7f);
            var position = centre + new Vector3(MathF.Sin(angle) * radius, -38f, MathF.Cos(angle) * radius);
            Blob(runtime, scenery.Transform, "Hill", position, new Vector3(size * 1.4f, size * 0.5f, size), i % 2 == 0 ? HillColour : HillShade);
        }

        for (var i = 0; i < CloudCount; i++)
        {
            var position = centre + new Vector3(-90f + i * 45f, 38f + 8f * MathF.Sin(i * 1.9f), 150f + 20f * MathF.Cos(i * 1.3f));
            Blob(runtime, scenery.Transform, "Cloud", position, new Vector3(28f, 7f, 12f), CloudColour);
            Blob(runtime, scenery.Transform, "Cloud", position + new Vector3(8f, 3f, 0f), new Vector3(16f, 9f, 10f), CloudColour);
        }
    }

    private static void Blob(GameRuntime runtime, Transform parent, string name, Vector3 position, Vector3 size, Color colour)
    {
        var blob = runtime.CreateObject(name, parent);
        blob.Transform.Position = position;
        blob.Transform.LocalScale = size;
        var renderer = blob.AddComponent<MeshRenderer>();
        renderer.Material = new Material(name, colour);
    }

    private static Transform? FindPlayer(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.GameObject.CompareTag(Tags.PLAYER))
            {
                return child;
            }

            var found = FindPlayer(child);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
