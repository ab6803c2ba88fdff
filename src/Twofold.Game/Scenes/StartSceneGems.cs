using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Game.Content;
using Twofold.Game.Presentation;

namespace Twofold.Game.Scenes;

/// <summary>The gems of a level, at its arena's gem positions.</summary>
public static class StartSceneGems
{
    private static readonly Material GemMaterial = new("Gem", new Color(0.45f, 0.85f, 1f));

    /// <summary>Adds one gem per arena gem position under <paramref name="levelRoot"/>.</summary>
    public static void Build(GameRuntime runtime, GameObject levelRoot, ArenaDefinition arena)
    {
        var parent = runtime.CreateObject("Gems", levelRoot.Transform);
        for (var i = 0; i < arena.Gems.Count; i++)
        {
            var gem = runtime.CreateObject($"Gem {i}", parent.Transform);
            gem.Transform.LocalPosition = arena.Gems[i];
            var trigger = gem.AddComponent<SphereCollider>();
            trigger.Radius = 0.6f;
            trigger.IsTrigger = true;
            gem.AddComponent<Gem>();

            // The look pulses on a child, so the trigger's size never changes.
            var look = runtime.CreateObject("Look", gem.Transform);
            look.Transform.LocalScale = new Vector3(0.55f);
            look.Transform.LocalEulerAngles = new Vector3(45f, 0f, 45f);
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Box;
            renderer.Material = GemMaterial;
            var pulse = look.AddComponent<ContinuousScaleAnimation>();
            pulse.scaleFactor = 0.12f;
            pulse.speed = 3f;
        }
    }
}
