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

    private static readonly Vector3 LookAhead = new(0f, 0f, 5f);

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
        go.AddComponent<TestCameraFollow>().player = player;
        return camera;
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
