using System.Numerics;
using Twofold.Engine;
using Twofold.Engine.Input;
using Twofold.Engine.Physics;
using Twofold.Engine.Rendering;
using Twofold.Engine.UI;
using Twofold.Game.Characters;
using Twofold.Game.Content;
using Twofold.Game.Levels;
using Twofold.Game.Race;

namespace Twofold.Game.Scenes;

/// <summary>
/// The arena of one level under its root: platforms with their border rings, the gates, the podium with the
/// ranking and its camera pose, and the characters standing on the first platform.
/// </summary>
public static class ArenaBuilder
{
    private const float StartLineBehindCentre = 8f;
    private const float StartSpacing = 2.5f;

    private static readonly Color PlatformColour = new(0.961f, 0.969f, 0.984f);

    /// <summary>
    /// The scene's joystick: the switchable kind, floating, near the bottom of the screen. Under a canvas it
    /// covers the screen behind the canvas's later children, so a press on open screen reaches it.
    /// </summary>
    public static VariableJoystick BuildJoystick(GameRuntime runtime, Transform? canvas = null)
    {
        var go = runtime.CreateObject("Joystick", canvas);
        if (canvas is not null)
        {
            go.AddComponent<UIRect>().FillParent();
        }

        var joystick = go.AddComponent<VariableJoystick>();
        joystick.BackgroundCenter = new Vector2(runtime.Screen.Width * 0.5f, runtime.Screen.Height * 0.2f);
        joystick.BackgroundRadius = runtime.Screen.Height * 0.12f;
        joystick.SetMode(JoystickType.Floating);
        return joystick;
    }

    /// <summary>The top of a platform: where characters stand and balls roll.</summary>
    public static float GroundY(PlatformDefinition platform) => platform.Center.Y + platform.Size.Y * 0.5f;

    /// <summary>The stage platforms, each a ground box with its border ring.</summary>
    public static PlatformController[] BuildPlatforms(GameRuntime runtime, Transform root, ArenaDefinition arena)
    {
        var platforms = new PlatformController[arena.Platforms.Count];
        for (var i = 0; i < platforms.Length; i++)
        {
            var definition = arena.Platforms[i];
            var platform = runtime.CreateObject($"Platform {i}", root);
            platform.Layer = Layers.Ground;
            platform.Transform.LocalPosition = definition.Center;
            platform.AddComponent<BoxCollider>().Size = definition.Size;
            Visual(runtime, platform.Transform, "Surface", Vector3.Zero, definition.Size, PrimitiveMesh.Box, PlatformColour).AddComponent<ShadowReceiver>();
            ArenaLooks.Floor(runtime, platform.Transform, definition.Size);
            platforms[i] = platform.AddComponent<PlatformController>();
            platforms[i].stageNumber = i;
            BuildBorder(runtime, root, arena, i);
        }

        return platforms;
    }

    /// <summary>The gates in chain order.</summary>
    public static List<GateController> BuildGates(GameRuntime runtime, Transform root, ArenaDefinition arena)
    {
        var gates = new List<GateController>();
        foreach (var definition in arena.Gates)
        {
            var own = PlatformAt(arena, definition.Position) ?? PlatformAt(arena, definition.Entry);
            var landing = PlatformAt(arena, definition.Landing) ?? own;
            var groundY = own is null ? 0f : GroundY(own);
            gates.Add(GatePrefab.Build(runtime, root, definition, groundY, landing is null ? groundY : GroundY(landing)));
        }

        return gates;
    }

    /// <summary>The ranking with the three podium places and the ranking camera pose, and a panel row per character.</summary>
    public static Ranking BuildRanking(GameRuntime runtime, GameObject root, ArenaDefinition arena, int characterCount)
    {
        var ranking = root.AddComponent<Ranking>();
        var podium = runtime.CreateObject("Podium", root.Transform);
        for (var p = 0; p < arena.Podium.Places.Count; p++)
        {
            var place = arena.Podium.Places[p];
            var point = runtime.CreateObject($"Place {p + 1}", podium.Transform);
            point.Transform.Position = root.Transform.TransformPoint(place);
            var height = MathF.Max(place.Y, 0.1f);
            var block = Visual(runtime, podium.Transform, $"Block {p + 1}", new Vector3(place.X, height * 0.5f, place.Z), new Vector3(2.2f, height, 2.2f), PrimitiveMesh.Box, ArenaLooks.PodiumColour(p));
            block.AddComponent<ShadowReceiver>();
            ArenaLooks.PlaceNumber(runtime, podium.Transform, p + 1, new Vector3(place.X, height * 0.5f, place.Z - 1.15f));
            ranking.targetPositions.Add(point.Transform);
        }

        ArenaLooks.PodiumBase(runtime, podium.Transform, arena.Podium.Places);

        var camera = runtime.CreateObject("RankingCamera", root.Transform);
        camera.Transform.Position = root.Transform.TransformPoint(arena.Podium.Camera.Position);
        camera.Transform.Rotation = Transform.LookRotation(arena.Podium.Camera.LookAt - arena.Podium.Camera.Position, Vector3.UnitY);
        ranking.cameraPosition = camera.Transform;

        // Plain rows, hidden until a rank is shown; the interface may lay them out or replace the panel.
        var panel = runtime.CreateObject("RankingPanel", root.Transform);
        for (var r = 0; r < characterCount; r++)
        {
            var row = runtime.CreateObject($"Row {r + 1}", panel.Transform);
            row.AddComponent<TextLabel>();
            row.SetActive(false);
        }

        ranking.rankingPanel = panel;
        return ranking;
    }

    /// <summary>The player and the rivals in a row on the first platform, the player first.</summary>
    public static void PlaceCharacters(GameRuntime runtime, Transform root, ArenaDefinition arena, int rivals, GameObject template, Joystick? joystick, float playerSpeed = ContentRules.DefaultPlayerSpeed)
    {
        var first = arena.Platforms.Count > 0 ? arena.Platforms[0] : null;
        var start = first is null ? Vector3.Zero : first.Center with { Y = GroundY(first) };
        for (var i = 0; i <= rivals; i++)
        {
            var offset = new Vector3((i - rivals / 2f) * StartSpacing, 0f, -StartLineBehindCentre);
            var character = CharacterPrefab.Place(runtime, template, root, i == 0, root.TransformPoint(start + offset), joystick, i);
            if (i > 0)
            {
                character.Name = $"Rival {i}";
            }
            else
            {
                // The level's authored speed; a rival's own comes from its difficulty on its first frame.
                character.GetComponent<PlayerController>()!.speed = playerSpeed;
            }
        }
    }

    private static void BuildBorder(GameRuntime runtime, Transform root, ArenaDefinition arena, int index)
    {
        var platform = arena.Platforms[index];
        var openings = new List<ArenaMeshes.Opening>();
        foreach (var o in ArenaGeometry.Openings(arena, index))
        {
            openings.Add(new ArenaMeshes.Opening(o.Direction, o.HalfWidth, o.Length, o.Closed));
        }

        var border = runtime.CreateObject($"Border {index}", root);
        border.Tag = Tags.BORDER;
        border.Layer = Layers.Default;
        border.Transform.LocalPosition = platform.Center;
        var segments = ArenaMeshes.BorderSegments(platform.BorderRadius, openings);
        var bottom = platform.Size.Y * 0.5f;
        foreach (var (a, b) in segments)
        {
            var middle = new Vector3((a.X + b.X) * 0.5f, bottom + GatePrefab.WallHeight * 0.5f, (a.Y + b.Y) * 0.5f);
            var along = b - a;
            var size = new Vector3(ArenaGeometry.WallThickness, GatePrefab.WallHeight, along.Length());
            var rotation = Transform.LookRotation(new Vector3(along.X, 0f, along.Y), Vector3.UnitY);
            var wall = Visual(runtime, border.Transform, "Wall", middle, size, PrimitiveMesh.Box, ArenaLooks.WallColour(index));
            wall.Transform.LocalRotation = rotation;
            ArenaLooks.WallCap(runtime, border.Transform, middle, size, rotation, index);

            // A solid box per wall is far cheaper to collide with than a triangle mesh of the ring. It sits on a
            // child at the ring's centre, turned like its wall, so a contact still names the border and its origin.
            var solid = runtime.CreateObject("Wall Collider", border.Transform);
            solid.Tag = Tags.BORDER;
            solid.Layer = Layers.Default;
            solid.Transform.LocalRotation = rotation;
            var box = solid.AddComponent<BoxCollider>();
            box.Size = size;
            box.Center = Vector3.Transform(middle, Quaternion.Inverse(rotation));
        }
    }

    private static PlatformDefinition? PlatformAt(ArenaDefinition arena, Vector3 point)
    {
        foreach (var platform in arena.Platforms)
        {
            if (platform.Covers(point))
            {
                return platform;
            }
        }

        return null;
    }

    internal static GameObject Visual(GameRuntime runtime, Transform parent, string name, Vector3 localPosition, Vector3 size, PrimitiveMesh mesh, Color colour)
    {
        var visual = runtime.CreateObject(name, parent);
        visual.Transform.LocalPosition = localPosition;
        visual.Transform.LocalScale = size;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name, colour);
        return visual;
    }
}
